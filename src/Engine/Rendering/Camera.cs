using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Engine.Rendering;

/// <summary>
/// An orthographic camera. Screen points are pixels with the origin at the bottom-left and y up.
/// <see cref="OrthographicSize"/> is half the visible height in world units.
/// </summary>
public sealed class Camera : Component
{
    [Authored] public float OrthographicSize = 20f;
    [Authored] public float NearClip = 0.1f;
    [Authored] public float FarClip = 300f;
    [Authored] public Color BackgroundColor = new(0.55f, 0.72f, 0.86f);

    public int PixelWidth => World.Screen.Width;
    public int PixelHeight => World.Screen.Height;
    public float Aspect => World.Screen.Aspect;

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => 2f * OrthographicSize / PixelHeight;

    /// <summary>The ray from the near plane through a screen point, along the view direction.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var t = Transform;
        float h = OrthographicSize;
        float w = h * Aspect;
        float sx = (screenPoint.X / PixelWidth - 0.5f) * 2f * w;
        float sy = (screenPoint.Y / PixelHeight - 0.5f) * 2f * h;
        var forward = t.Forward;
        var origin = t.Position + t.Right * sx + t.Up * sy + forward * NearClip;
        return new Ray(origin, forward);
    }

    /// <summary>Screen pixels (x, y) of a world point, and its depth along the view in z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var t = Transform;
        var rel = world - t.Position;
        float h = OrthographicSize;
        float w = h * Aspect;
        float x = Vector3.Dot(rel, t.Right) / (2f * w) + 0.5f;
        float y = Vector3.Dot(rel, t.Up) / (2f * h) + 0.5f;
        return new Vector3(x * PixelWidth, y * PixelHeight, Vector3.Dot(rel, t.Forward));
    }

    /// <summary>The world point at a screen point, <paramref name="screen"/>.Z units along the view from the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var t = Transform;
        float h = OrthographicSize;
        float w = h * Aspect;
        float sx = (screen.X / PixelWidth - 0.5f) * 2f * w;
        float sy = (screen.Y / PixelHeight - 0.5f) * 2f * h;
        return t.Position + t.Right * sx + t.Up * sy + t.Forward * screen.Z;
    }

    /// <summary>
    /// Renders the world once through this camera into a picture of the given size (the window's
    /// by default); null when there is no drawing backend (headless runs).
    /// </summary>
    public Texture2D? RenderToTexture(int width = 0, int height = 0)
    {
        var backend = World.Cameras.Backend;
        if (backend is null) return null;
        return backend.RenderCamera(this, width > 0 ? width : PixelWidth, height > 0 ? height : PixelHeight);
    }

    internal override void OnEnterWorld() => World.Cameras.Add(this);

    internal override void OnLeaveWorld() => World.Cameras.Remove(this);
}

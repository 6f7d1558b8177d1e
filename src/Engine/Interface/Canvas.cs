using System.Numerics;
using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Interface;

/// <summary>
/// The root of a screen interface. Its elements are laid out in canvas units that scale with the
/// window from <see cref="ReferenceResolution"/>: <see cref="MatchWidthOrHeight"/> 0 follows the
/// width, 1 the height, values between blend them (logarithmically, so halving one and doubling
/// the other cancel out). Canvases draw in <see cref="SortOrder"/>, higher on top.
/// </summary>
public sealed class Canvas : Component
{
    [Authored] public Vector2 ReferenceResolution = new(1280f, 720f);
    [Authored] public float MatchWidthOrHeight = 0.5f;

    /// <summary>False keeps one canvas unit per pixel (times <see cref="ConstantScale"/>).</summary>
    [Authored] public bool ScaleWithScreen = true;

    [Authored] public float ConstantScale = 1f;
    [Authored] public int SortOrder;

    /// <summary>False lets touches pass through everything on this canvas.</summary>
    [Authored] public bool BlocksRaycasts = true;

    /// <summary>Screen pixels per canvas unit for the current window.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = World.Screen;
            if (!ScaleWithScreen || ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f) return MathF.Max(ConstantScale, 1e-4f);
            float lw = MathF.Log2(screen.Width / ReferenceResolution.X);
            float lh = MathF.Log2(screen.Height / ReferenceResolution.Y);
            float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, lw + (lh - lw) * match);
        }
    }

    /// <summary>The canvas's size in canvas units (the window divided by the scale factor).</summary>
    public Vector2 Size
    {
        get
        {
            float s = ScaleFactor;
            return new Vector2(World.Screen.Width / s, World.Screen.Height / s);
        }
    }

    /// <summary>A canvas with no canvas above it; nested canvases lay out as plain elements of their parent.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>Canvas units to screen pixels, and the canvas's rectangle in its own units (pivot at the origin).</summary>
    public void GetRootFrame(out Matrix3x2 toScreen, out UiRect rect)
    {
        var pivot = SceneObject.GetComponent<RectTransform>()?.Pivot ?? new Vector2(0.5f, 0.5f);
        float s = ScaleFactor;
        var size = new Vector2(World.Screen.Width / s, World.Screen.Height / s);
        rect = new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        toScreen = Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(pivot.X * World.Screen.Width, pivot.Y * World.Screen.Height);
    }

    internal override void OnEnterWorld() => World.Interface.Add(this);

    internal override void OnLeaveWorld() => World.Interface.Remove(this);
}

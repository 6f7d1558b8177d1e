using System.Numerics;
using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Desktop.Rendering;

/// <summary>
/// The orthographic camera's view as a box along its right and up axes: whether a world-space box can
/// show on screen, and how many pixels it covers, so a frame skips what is off screen and draws what is
/// only a few pixels tall with fewer triangles.
/// </summary>
internal struct ViewCuller
{
    private Vector3 _position, _right, _up;
    private float _halfWidth, _halfHeight;

    /// <summary>Pixels per world unit across the screen.</summary>
    public float PixelsPerUnit { get; private set; }

    public void Set(Vector3 position, Vector3 right, Vector3 up, float orthographicSize, int width, int height)
    {
        _position = position;
        _right = right;
        _up = up;
        _halfHeight = orthographicSize;
        _halfWidth = orthographicSize * (height > 0 ? (float)width / height : 1f);
        PixelsPerUnit = orthographicSize > 0f ? height / (2f * orthographicSize) : 0f;
    }

    /// <summary>True when the box's bounding sphere reaches into the view (conservative: never hides what shows).</summary>
    public readonly bool Sees(in Bounds bounds, out float radius)
    {
        radius = bounds.Extents.Length();
        var d = bounds.Center - _position;
        return MathF.Abs(Vector3.Dot(d, _right)) <= _halfWidth + radius
            && MathF.Abs(Vector3.Dot(d, _up)) <= _halfHeight + radius;
    }
}

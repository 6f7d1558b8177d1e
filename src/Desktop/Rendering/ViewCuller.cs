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
    // raylib's clip distances, a little inside them.
    private const float NearClip = 0.05f, FarClip = 990f;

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

    /// <summary>
    /// True when a level rectangle (the ground, given by its flat bounds) fills the whole view: every corner of
    /// the screen, followed along the view direction <paramref name="forward"/>, lands on it.
    /// </summary>
    public readonly bool IsCoveredBy(in Bounds flat, Vector3 forward)
    {
        if (forward.Y > -1e-3f) return false; // looking level or up, the view reaches past any ground
        for (int corner = 0; corner < 4; corner++)
        {
            var origin = _position + _right * ((corner & 1) == 0 ? -_halfWidth : _halfWidth) + _up * ((corner & 2) == 0 ? -_halfHeight : _halfHeight);
            float along = (flat.Center.Y - origin.Y) / forward.Y;
            // GL clips what lies before its near plane or past its far one.
            if (along < NearClip || along > FarClip) return false;
            var hit = origin + forward * along;
            if (hit.X < flat.Min.X || hit.X > flat.Max.X || hit.Z < flat.Min.Z || hit.Z > flat.Max.Z) return false;
        }
        return true;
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

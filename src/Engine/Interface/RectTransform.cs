using System.Numerics;
using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Interface;

/// <summary>
/// The rectangle of an interface element, relative to its parent's rectangle: the anchors are
/// fractions of the parent (equal anchors pin a point, different ones stretch), the pivot is the
/// fraction of this rectangle that sits at <see cref="AnchoredPosition"/> from the anchors, and
/// <see cref="SizeDelta"/> is the size beyond what the anchors span. Scale and rotation come from
/// the object's transform (local scale and rotation), so tweens that scale or spin an object work
/// on interface elements too; a negative x scale mirrors the element. Everything is in canvas
/// units, y up; nothing here needs a window.
/// </summary>
public sealed class RectTransform : Component
{
    [Authored] public Vector2 AnchorMin = new(0.5f, 0.5f);
    [Authored] public Vector2 AnchorMax = new(0.5f, 0.5f);
    [Authored] public Vector2 Pivot = new(0.5f, 0.5f);
    [Authored] public Vector2 SizeDelta = new(100f, 100f);
    [Authored] public Vector2 AnchoredPosition;

    /// <summary>Pins both anchors to one point of the parent.</summary>
    public void SetAnchor(Vector2 anchor)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
    }

    /// <summary>Fills the parent, less <paramref name="inset"/> canvas units on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
    }

    /// <summary>This element's size for a parent of the given size.</summary>
    public Vector2 SizeFor(Vector2 parentSize) => (AnchorMax - AnchorMin) * parentSize + SizeDelta;

    /// <summary>This element's rectangle in its own units (the pivot at the origin), for a parent of the given size.</summary>
    public UiRect RectFor(Vector2 parentSize)
    {
        var size = SizeFor(parentSize);
        return new UiRect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>This element's units to its parent's units, for the parent's rectangle.</summary>
    public Matrix3x2 LocalMatrixFor(UiRect parentRect)
    {
        var anchorPoint = parentRect.Min + (AnchorMin + (AnchorMax - AnchorMin) * Pivot) * parentRect.Size;
        var origin = anchorPoint + AnchoredPosition;
        var rotation = Transform.LocalRotation;
        var scale = Transform.LocalScale;
        var ax = Vector3.Transform(new Vector3(scale.X, 0f, 0f), rotation);
        var ay = Vector3.Transform(new Vector3(0f, scale.Y, 0f), rotation);
        return new Matrix3x2(ax.X, ax.Y, ay.X, ay.Y, origin.X, origin.Y);
    }

    /// <summary>
    /// This element's units to screen pixels and its own rectangle; false when it is not under a
    /// canvas (every ancestor up to the canvas must carry a rectangle) or is part of a template.
    /// </summary>
    public bool TryGetFrame(out Matrix3x2 toScreen, out UiRect rect)
    {
        if (SceneObject.IsTemplate)
        {
            // A template has no screen to lay out on.
            toScreen = Matrix3x2.Identity;
            rect = default;
            return false;
        }
        var canvas = SceneObject.GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRoot)
        {
            canvas.GetRootFrame(out toScreen, out rect);
            return true;
        }
        if (!TryGetParentFrame(out var parentToScreen, out var parentRect))
        {
            toScreen = Matrix3x2.Identity;
            rect = default;
            return false;
        }
        rect = RectFor(parentRect.Size);
        toScreen = LocalMatrixFor(parentRect) * parentToScreen;
        return true;
    }

    private bool TryGetParentFrame(out Matrix3x2 toScreen, out UiRect rect)
    {
        var parent = Transform.Parent?.SceneObject;
        if (parent is not null)
        {
            var parentRect = parent.GetComponent<RectTransform>();
            if (parentRect is not null) return parentRect.TryGetFrame(out toScreen, out rect);
            var canvas = parent.GetComponent<Canvas>();
            if (canvas is not null && canvas.IsRoot)
            {
                canvas.GetRootFrame(out toScreen, out rect);
                return true;
            }
        }
        toScreen = Matrix3x2.Identity;
        rect = default;
        return false;
    }

    /// <summary>This element's rectangle in its own units (pivot at the origin); empty when not under a canvas.</summary>
    public UiRect Rect => TryGetFrame(out _, out var rect) ? rect : default;

    /// <summary>The four corners in screen pixels: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs room for four corners.", nameof(corners));
        if (!TryGetFrame(out var m, out var r))
        {
            corners[..4].Clear();
            return;
        }
        corners[0] = Vector2.Transform(r.Min, m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        corners[2] = Vector2.Transform(r.Max, m);
        corners[3] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
    }

    /// <summary>The axis-aligned box around the element on screen, in pixels (y up).</summary>
    public UiRect ScreenBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return UiRect.FromMinMax(min, max);
        }
    }

    /// <summary>The screen pixel under the element's pivot.</summary>
    public Vector2 ScreenPosition => TryGetFrame(out var m, out _) ? Vector2.Transform(Vector2.Zero, m) : Vector2.Zero;

    /// <summary>The element's centre in screen pixels.</summary>
    public Vector2 ScreenCenter => TryGetFrame(out var m, out var r) ? Vector2.Transform(r.Center, m) : Vector2.Zero;

    /// <summary>A screen point in this element's own units; false when the element is collapsed or not under a canvas.</summary>
    public bool TryScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        if (!TryGetFrame(out var m, out _) || !Matrix3x2.Invert(m, out var inverse)) return false;
        local = Vector2.Transform(screenPoint, inverse);
        return true;
    }

    /// <summary>True when a screen point lies on the element (rotation, scale and mirroring included).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        TryGetFrame(out var m, out var r) && ContainsScreenPoint(m, r, screenPoint);

    internal static bool ContainsScreenPoint(in Matrix3x2 toScreen, in UiRect rect, Vector2 screenPoint)
    {
        if (!Matrix3x2.Invert(toScreen, out var inverse)) return false;
        return rect.Contains(Vector2.Transform(screenPoint, inverse));
    }
}

/*
 * Assembles interface widgets out of scene objects and components, keeping no state between calls.
 * Element methods go through CreateRect or CreateStretched, which make a child object on the UI
 * layer and lay out its RectTransform; graphics and behaviour components are then added to that
 * object. Composite widgets nest further elements under their first one and hand references to the
 * behaviour component. Touches are tested against graphics and then climb from the hit object to
 * the nearest handler, so decorative children switch RaycastTarget off to let the widget's own
 * graphic be hit.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Rendering;

namespace BattleSandbox.Engine.Interface;

/// <summary>
/// Builds interface elements with the game's look: rounded, shadowed, touch-sized. Positions and
/// sizes are canvas units; the pivot defaults to the anchor, so a position measures from that
/// corner or edge inwards. Under a live parent the objects are live; under a template they are
/// part of the template.
/// </summary>
public static class InterfaceBuilder
{
    public static readonly Color PanelColor = new(0.11f, 0.13f, 0.18f, 0.88f);
    public static readonly Color ButtonColor = new(0.2f, 0.52f, 0.96f);
    public static readonly Color TextColor = new(0.98f, 0.98f, 1f);
    public static readonly Color TrackColor = new(1f, 1f, 1f, 0.18f);
    public static readonly Color TextShadow = new(0f, 0f, 0f, 0.45f);

    /// <summary>
    /// Anchors and pivots are fractions of a rectangle with y up, so 1 in the second component is
    /// the top edge and 0 the bottom.
    /// </summary>
    public static Vector2 Center => new(0.5f, 0.5f);
    public static Vector2 TopLeft => new(0f, 1f);
    public static Vector2 TopRight => new(1f, 1f);
    public static Vector2 BottomLeft => new(0f, 0f);
    public static Vector2 BottomRight => new(1f, 0f);
    public static Vector2 TopCenter => new(0.5f, 1f);
    public static Vector2 BottomCenter => new(0.5f, 0f);

    /// <summary>A screen canvas that scales from <paramref name="referenceResolution"/> (1280×720 by default).</summary>
    public static Canvas CreateCanvas(ISceneObjectFactory world, string name, Vector2? referenceResolution = null, float matchWidthOrHeight = 0.5f, int sortOrder = 0)
    {
        var obj = world.CreateObject(name);
        obj.Layer = Layers.UI;
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.ReferenceResolution = referenceResolution ?? new Vector2(1280f, 720f);
        canvas.MatchWidthOrHeight = matchWidthOrHeight;
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty element (a group or a layout box).</summary>
    public static RectTransform CreateRect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = CreateObject(parent, name);
        var rt = obj.AddComponent<RectTransform>();
        rt.SetAnchor(anchor);
        // With the pivot equal to the anchor, matching corners are what the position separates:
        // anchor (1, 1), position (-20, -20) and size (100, 50) put the element's top right corner
        // 20 units in from the parent's.
        rt.Pivot = pivot ?? anchor;
        rt.AnchoredPosition = position;
        // Equal anchors span nothing of the parent, so SizeDelta is the whole size here.
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>An element that fills its parent, less <paramref name="inset"/> on every side.</summary>
    public static RectTransform CreateStretched(Transform parent, string name, float inset = 0f)
    {
        var obj = CreateObject(parent, name);
        var rt = obj.AddComponent<RectTransform>();
        // The even margin relies on the pivot keeping its default of (0.5, 0.5): an inset of 8 in
        // a 200×60 parent gives 184×44 around the parent's centre. Another pivot would shift it.
        rt.Stretch(inset);
        return rt;
    }

    /// <summary>
    /// No pivot is passed on, so it equals the anchor; a caller that needs another sets it on the
    /// returned image's RectTransform.
    /// </summary>
    public static Image CreateImage(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, Sprite? sprite = null, float cornerRadius = 0f)
    {
        var rt = CreateRect(parent, name, anchor, position, size);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>A dark rounded panel with a soft shadow (menus, windows, bars).</summary>
    public static Image CreatePanel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = CreateImage(parent, name, anchor, position, size, PanelColor, null, 18f);
        image.ShadowSize = 14f;
        image.ShadowOffset = new Vector2(0f, -5f);
        return image;
    }

    public static Label CreateLabel(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 32f, Color? color = null, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var rt = CreateRect(parent, name, anchor, position, size);
        return AddLabel(rt.SceneObject, text, fontSize, color, alignment);
    }

    /// <summary>A label that fills its parent (a button's caption, a panel's title row).</summary>
    public static Label CreateFillLabel(Transform parent, string name, string text, float fontSize = 32f, Color? color = null,
        TextAlignment alignment = TextAlignment.MiddleCenter, float inset = 8f)
    {
        var rt = CreateStretched(parent, name, inset);
        return AddLabel(rt.SceneObject, text, fontSize, color, alignment);
    }

    /// <summary>A rounded button with an optional caption and icon; wire it through <see cref="Button.OnClick"/>.</summary>
    public static Button CreateButton(Transform parent, string name, string? text, Vector2 anchor, Vector2 position, Vector2 size,
        Color? color = null, Sprite? icon = null, float fontSize = 30f)
    {
        // The radius is 30% of the shorter side up to 18: a 200×40 button gets 12, and from a
        // shorter side of 60 on it stays at 18.
        var image = CreateImage(parent, name, anchor, position, size, color ?? ButtonColor, null, MathF.Min(18f, MathF.Min(size.X, size.Y) * 0.3f));
        image.ShadowSize = 8f;
        image.ShadowOffset = new Vector2(0f, -4f);
        var button = image.SceneObject.AddComponent<Button>();
        if (icon is not null)
        {
            float side = MathF.Min(size.X, size.Y) * 0.7f;
            var iconImage = CreateImage(image.Transform, "Icon", Center, Vector2.Zero, new Vector2(side, side), Color.White, icon);
            // The raycast skips the icon and finds the button's image behind it.
            iconImage.RaycastTarget = false;
        }
        // Null or empty text creates no caption object, which leaves an icon-only button.
        if (!string.IsNullOrEmpty(text)) CreateFillLabel(image.Transform, "Text", text, fontSize);
        return button;
    }

    /// <summary>A horizontal slider with a track, a fill and a round handle.</summary>
    public static Slider CreateSlider(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        float min, float max, bool wholeNumbers, float value, Color? fill = null)
    {
        var track = CreateImage(parent, name, anchor, position, size, TrackColor, null, size.Y * 0.5f);
        var fillRt = CreateStretched(track.Transform, "Fill");
        // Pulling the right anchor back to the left edge leaves full height and zero width. The
        // fill's width is AnchorMax.X times the track's, so 0.25 on a 400-unit track would show
        // 100.
        fillRt.AnchorMax = new Vector2(0f, 1f);
        var fillImage = fillRt.SceneObject.AddComponent<Image>();
        fillImage.Color = fill ?? ButtonColor;
        fillImage.CornerRadius = size.Y * 0.5f;
        fillImage.RaycastTarget = false;
        float knob = size.Y * 1.7f;
        var handle = CreateImage(track.Transform, "Handle", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(knob, knob), Color.White, null, knob * 0.5f);
        // CreateImage left the pivot on the handle's left edge; centring it puts the knob's middle
        // on the anchor point. On a 20-unit track the knob is 34 wide and would otherwise sit 17
        // too far right.
        handle.RectTransform!.Pivot = Center;
        handle.ShadowSize = 6f;
        handle.ShadowOffset = new Vector2(0f, -2f);
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.TargetGraphic = handle;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        slider.FillRect = fillRt;
        slider.HandleRect = handle.RectTransform;
        // The value goes in after the range, the whole-number flag and both rectangles, so none of
        // them is still at its default when it is applied.
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A check box with a caption to its right.</summary>
    public static Toggle CreateToggle(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, bool isOn)
    {
        var row = CreateRect(parent, name, anchor, position, size);
        // A bare rectangle catches no touches, since the raycast looks only at graphics; it
        // ignores their colour, so a transparent one works.
        var hit = row.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear; // the whole row takes the tap
        float side = size.Y;
        var box = CreateImage(row.Transform, "Box", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(side, side), new Color(1f, 1f, 1f, 0.92f), null, side * 0.25f);
        box.RaycastTarget = false;
        var check = CreateImage(box.Transform, "Check", Center, Vector2.Zero, new Vector2(side * 0.56f, side * 0.56f), ButtonColor, null, side * 0.14f);
        check.RaycastTarget = false;
        // The caption takes what the box and a 16-unit gap leave: in a 300×40 row it starts at 56,
        // is 244 wide and uses a font size of 24.
        var caption = CreateLabel(row.Transform, "Text", text, new Vector2(0f, 0.5f), new Vector2(side + 16f, 0f), new Vector2(size.X - side - 16f, size.Y),
            size.Y * 0.6f, null, TextAlignment.MiddleLeft);
        caption.RectTransform!.Pivot = new Vector2(0f, 0.5f);
        var toggle = row.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Checkmark = check;
        // Set once the check mark is assigned, so the initial state has a graphic to act on.
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>An on-screen joystick: a translucent ring with a knob.</summary>
    public static Joystick CreateJoystick(Transform parent, string name, Vector2 anchor, Vector2 position, float diameter)
    {
        var ring = CreateImage(parent, name, anchor, position, new Vector2(diameter, diameter), new Color(1f, 1f, 1f, 0.12f), null, diameter * 0.5f);
        ring.BorderWidth = 4f;
        ring.BorderColor = new Color(1f, 1f, 1f, 0.55f);
        float knob = diameter * 0.42f;
        var handle = CreateImage(ring.Transform, "Handle", Center, Vector2.Zero, new Vector2(knob, knob), new Color(1f, 1f, 1f, 0.9f), null, knob * 0.5f);
        // Touches land on the ring instead, wherever the knob has moved to.
        handle.RaycastTarget = false;
        handle.ShadowSize = 8f;
        // The stick measures the finger against the RectTransform on its own object, so it belongs
        // on the ring and not on the knob.
        var stick = ring.SceneObject.AddComponent<Joystick>();
        stick.Handle = handle.RectTransform;
        // For a diameter of 200, a full push moves the knob's centre 75 units; with its radius of
        // 42 it reaches 117, a little past the ring's edge at 100.
        stick.HandleRange = 0.75f;
        return stick;
    }

    /// <summary>
    /// Expects an object that already has its RectTransform. Label's constructor turns
    /// RaycastTarget off, so captions never take a touch from the widget behind them.
    /// </summary>
    private static Label AddLabel(SceneObject obj, string text, float fontSize, Color? color, TextAlignment alignment)
    {
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? TextColor;
        label.Alignment = alignment;
        label.ShadowColor = TextShadow;
        return label;
    }

    /// <summary>
    /// Sets the UI layer on each child explicitly, as CreateCanvas does for the root.
    /// </summary>
    private static SceneObject CreateObject(Transform parent, string name)
    {
        var obj = parent.SceneObject.CreateChild(name);
        obj.Layer = Layers.UI;
        return obj;
    }
}

using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Input;

namespace BattleSandbox.Engine.Interface;

/// <summary>
/// Canvases, widgets and the event system that hands touches to them. Each frame, right after
/// the input snapshot, every touch is tested against the graphics of the active canvases (top
/// first); a finger going down on one presses the nearest widget above it, its moves drag that
/// widget, and its lift releases it and clicks it when it is still over the same widget.
/// Inactive canvases and objects catch nothing. Layout needs no window, so all of this runs headless.
/// </summary>
public sealed class InterfaceSystem
{
    private readonly InputSystem _input;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<InterfaceDrawItem> _items = new();
    private readonly List<PointerState> _pointers = new();

    internal InterfaceSystem(InputSystem input) => _input = input;

    /// <summary>Every canvas in the world, active or not, in creation order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Add(Canvas canvas) => _canvases.Add(canvas);

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>True when the finger is on the screen this frame and over an element that catches touches.</summary>
    public bool IsPointerOverGameObject(int fingerId)
    {
        foreach (var p in _pointers)
            if (p.FingerId == fingerId) return p.Seen && p.Over;
        return false;
    }

    /// <summary>The same for finger 0 (the mouse on the desktop).</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(0);

    /// <summary>The topmost graphic that catches touches at a screen point (pixels, y up), or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        Collect(_items);
        return RaycastCollected(screenPoint);
    }

    public bool IsScreenPointOverInterface(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    /// <summary>
    /// Fills <paramref name="into"/> with every visible graphic in drawing order (canvases by sort
    /// order, then parents before children, siblings in order); the backend draws them as listed.
    /// </summary>
    public void CollectDrawList(List<InterfaceDrawItem> into) => Collect(into);

    internal void ProcessInput()
    {
        foreach (var p in _pointers) p.Seen = false;
        var touches = _input.Touches;
        if (touches.Count > 0)
        {
            Collect(_items);
            for (int i = 0; i < touches.Count; i++) Handle(touches[i]);
        }
        _pointers.RemoveAll(p => !p.Seen);
    }

    private void Handle(Touch touch)
    {
        var p = Pointer(touch.FingerId);
        p.Seen = true;
        var hit = RaycastCollected(touch.Position);
        p.Over = hit is not null;
        var e = p.Event;
        e.Position = touch.Position;
        e.Delta = touch.DeltaPosition;
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                p.ClearPress();
                e.PressPosition = touch.Position;
                if (hit is null) break;
                e.PressedObject = hit.SceneObject;
                p.Down = FindHandler<IPointerDownHandler>(hit);
                p.Up = FindHandler<IPointerUpHandler>(hit);
                p.Click = FindHandler<IPointerClickHandler>(hit);
                p.BeginDrag = FindHandler<IBeginDragHandler>(hit);
                p.Drag = FindHandler<IDragHandler>(hit);
                p.EndDrag = FindHandler<IEndDragHandler>(hit);
                if (Live(p.Down)) p.Down!.OnPointerDown(e);
                break;
            case TouchPhase.Moved:
                if (p.Drag is null && p.BeginDrag is null) break;
                if (!e.Dragging)
                {
                    e.Dragging = true;
                    if (Live(p.BeginDrag)) p.BeginDrag!.OnBeginDrag(e);
                }
                if (Live(p.Drag)) p.Drag!.OnDrag(e);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                if (e.Dragging && Exists(p.EndDrag)) p.EndDrag!.OnEndDrag(e);
                // The release goes to the pressed widget even when it was hidden meanwhile, so it never stays pressed.
                if (Exists(p.Up)) p.Up!.OnPointerUp(e);
                if (touch.Phase == TouchPhase.Ended && p.Click is not null && hit is not null
                    && ReferenceEquals(FindHandler<IPointerClickHandler>(hit), p.Click) && Live(p.Click))
                    p.Click.OnPointerClick(e);
                p.ClearPress();
                break;
        }
    }

    private PointerState Pointer(int fingerId)
    {
        foreach (var p in _pointers)
            if (p.FingerId == fingerId) return p;
        var state = new PointerState(fingerId);
        _pointers.Add(state);
        return state;
    }

    private static bool Live(object? handler) => handler is Component c && c.IsActiveAndEnabled;

    private static bool Exists(object? handler) => handler is Component c && c.Exists();

    /// <summary>The nearest enabled component of type T on the hit object or above it, up to its canvas.</summary>
    private static T? FindHandler<T>(Graphic hit) where T : class
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            foreach (var c in obj.Components)
                if (c is T handler && c.IsActiveAndEnabled) return handler;
            if (obj.GetComponent<Canvas>() is { } canvas && canvas.IsRoot) break;
        }
        return null;
    }

    private Graphic? RaycastCollected(Vector2 screenPoint)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            var g = item.Graphic;
            if (!g.RaycastTarget) continue;
            if (RectTransform.ContainsScreenPoint(item.ToScreen, item.Rect, screenPoint)) return g;
        }
        return null;
    }

    // PERF: the lists are reused; the walk allocates nothing per frame.
    private void Collect(List<InterfaceDrawItem> into)
    {
        into.Clear();
        _sorted.Clear();
        foreach (var c in _canvases)
        {
            if (!c.IsActiveAndEnabled || !c.IsRoot) continue;
            int at = _sorted.Count;
            while (at > 0 && _sorted[at - 1].SortOrder > c.SortOrder) at--;
            _sorted.Insert(at, c);
        }
        bool forRaycast = ReferenceEquals(into, _items);
        foreach (var canvas in _sorted)
        {
            if (forRaycast && !canvas.BlocksRaycasts) continue;
            canvas.GetRootFrame(out var toScreen, out var rect);
            Visit(canvas.SceneObject, toScreen, rect, into);
        }
    }

    private static void Visit(SceneObject obj, Matrix3x2 toScreen, UiRect rect, List<InterfaceDrawItem> into)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.IsActiveAndEnabled)
                into.Add(new InterfaceDrawItem(g, toScreen, rect));
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveInHierarchy) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt is null || !rt.Enabled) continue;
            var childToScreen = rt.LocalMatrixFor(rect) * toScreen;
            Visit(child, childToScreen, rt.RectFor(rect.Size), into);
        }
    }
}

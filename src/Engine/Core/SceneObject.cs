namespace BattleSandbox.Engine.Core;

/// <summary>
/// A node of the scene: name, tag, layer, active flag, a transform and components.
/// Built without a world it is a template (nothing of it runs); instantiating it, or creating it
/// through <see cref="World.CreateObject"/>, makes a live object that the world steps.
/// </summary>
public sealed class SceneObject
{
    internal List<Component> ComponentList { get; } = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private int _layer;

    public SceneObject(string name = "SceneObject")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = Tags.Untagged;
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            StateChanged();
        }
    }
    public Transform Transform { get; }

    /// <summary>The world that runs this object; null for templates.</summary>
    public World? World { get; internal set; }

    public bool IsTemplate => World is null;
    public bool IsDestroyed { get; private set; }

    /// <summary>Kept when another scene loads.</summary>
    public bool KeepAcrossScenes { get; internal set; }

    /// <summary>Creation order in its world; gives deterministic stepping and stable query order.</summary>
    public long Id { get; internal set; }

    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>True until destroyed; false from the moment Destroy is called.</summary>
    public bool Exists() => !IsDestroyed;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive(Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);
    }

    internal void OnParentChanged() => RefreshActive(Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);

    /// <summary>Tells the components that the object's layer or activity changed (colliders re-read them at the next sync).</summary>
    private void StateChanged()
    {
        var list = ComponentList;
        for (int i = 0; i < list.Count; i++) list[i].OnStateChanged();
    }

    // PERF: the parent's activity is handed down, not read back from each child's parent (pooled bullets toggle often).
    private void RefreshActive(bool parentActive)
    {
        bool now = _activeSelf && parentActive;
        bool changed = now != _activeInHierarchy;
        _activeInHierarchy = now;
        if (changed)
        {
            World?.OnActiveChanged(this, now);
            StateChanged();
        }
        if (changed && now) World?.OnBecameActive(this);
        // PERF: an index loop; a foreach over the read-only list allocates, and pooled objects toggle often.
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.RefreshActive(ActiveInHierarchy); // read anew: a hook may change it
    }

    internal void MarkDestroyed()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        foreach (var c in ComponentList) c.MarkDestroyed();
        // PERF: by index; a foreach over the read-only children boxes an enumerator per object.
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.MarkDestroyed();
    }

    // ---- components ----

    /// <summary>Adds a component. On a live, active object its creation-time work runs at once.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type) => AddComponent(type, beforeAwake: null);

    internal Component AddComponent(Type type, Action<Component>? beforeAwake)
    {
        var component = (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Cannot create {type}"));
        Attach(component);
        beforeAwake?.Invoke(component);
        World?.OnComponentAdded(component);
        return component;
    }

    internal void Attach(Component component)
    {
        component.SceneObject = this;
        ComponentList.Add(component);
        ComponentsVersion++;
    }

    internal void DetachComponent(Component component)
    {
        ComponentList.Remove(component);
        ComponentsVersion++;
    }

    /// <summary>
    /// Changes whenever a component is added, destroyed or removed, so a lookup's answer may be kept while
    /// it stands still (PERF: a search made every frame need not walk the list again).
    /// </summary>
    public int ComponentsVersion { get; internal set; }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>First match on this object or its descendants, depth first; skips inactive objects unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>First match on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>A new empty child: live under a live object, part of the template under a template.</summary>
    public SceneObject CreateChild(string name)
    {
        if (World is { } world) return world.CreateObject(name, Transform);
        var child = new SceneObject(name);
        child.Transform.SetParent(Transform, worldPositionStays: false);
        return child;
    }

    /// <summary>This object and all descendants, parents first.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in Transform.Children)
            foreach (var d in child.SceneObject.SelfAndDescendants())
                yield return d;
    }

    /// <summary>Adds this object and its descendants to <paramref name="into"/> in the order of <see cref="SelfAndDescendants"/>, without an iterator per node.</summary>
    internal void CollectSelfAndDescendants(List<SceneObject> into)
    {
        into.Add(this);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.CollectSelfAndDescendants(into);
    }

    public override string ToString() => $"SceneObject({Name})";
}

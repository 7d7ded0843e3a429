using System.Numerics;

namespace Gearfall.Platform;

/// <summary>A named node of the scene: tag, layer, active flag, a transform and components in the order they were added.</summary>
public sealed class SceneObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    // Kept up to date by SetActive and by the transform when the parent changes: every update of every component reads it.
    bool _activeInHierarchy = true;

    public SceneObject(string name = "Object", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        Runtime = Runtime.Current;
        Runtime.OnObjectCreated(this);
        if (parent != null) Transform.SetParent(parent, keepWorld: false);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    internal Runtime Runtime { get; }

    int _layer;
    /// <summary>Physics and query layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value));
            if (_layer == value) return;
            _layer = value;
            foreach (var c in _components) c.OnLayerChanged();
        }
    }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The same list without the interface (the physics world walks it for thousands of tiles a frame).</summary>
    internal List<Component> ComponentList => _components;

    /// <summary>Kept when another scene is loaded.</summary>
    public bool KeptAcrossScenes { get; private set; }

    internal bool MarkedForDestroy { get; set; }
    internal bool Destroyed { get; set; }

    /// <summary>False once destroyed or marked to be destroyed at the end of this frame.</summary>
    public bool Exists => !Destroyed && !MarkedForDestroy;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || Destroyed) return;
        bool before = ActiveInHierarchy;
        _activeSelf = active;
        RefreshActiveInHierarchy();
        Runtime.OnActivityChanged(this, before);
    }

    /// <summary>Active itself and under an active parent; what is below changes only when this does.</summary>
    internal void RefreshActiveInHierarchy()
    {
        bool active = _activeSelf && (Transform.Parent?.Owner._activeInHierarchy ?? true);
        if (active == _activeInHierarchy) return;
        _activeInHierarchy = active;
        foreach (var child in Transform.Children) child.Owner.RefreshActiveInHierarchy();
    }

    public void KeepAcrossScenes()
    {
        if (Transform.Parent != null) Transform.SetParent(null);
        KeptAcrossScenes = true;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Owner != null) throw new InvalidOperationException("component already belongs to an object");
        component.Owner = this;
        _components.Add(component);
        Runtime.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) yield return t;
    }

    /// <summary>This object's component, else the first found depth-first among its (active) children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.Owner.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public void CollectInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) into.Add(t);
        foreach (var child in Transform.Children) child.Owner.CollectInChildren(into, includeInactive);
    }

    /// <summary>The nearest component of this type on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.Owner.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>A child by name or path ("Body/Cards/Positions").</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.Owner;

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal void OnParentChanged(bool wasActive)
    {
        foreach (var c in _components) c.OnHierarchyChanged();
        foreach (var child in Transform.Children) child.Owner.NotifyHierarchyChanged();
        Runtime.OnActivityChanged(this, wasActive);
    }

    void NotifyHierarchyChanged()
    {
        foreach (var c in _components) c.OnHierarchyChanged();
        foreach (var child in Transform.Children) child.Owner.NotifyHierarchyChanged();
    }

    public override string ToString() => Name;

    // Scene-wide operations, as game code calls them.

    /// <summary>Builds a template; every creation hook of the new tree has run when this returns.</summary>
    public static SceneObject Instantiate(Template template, Transform? parent = null) =>
        Runtime.Current.Instantiate(template, null, null, parent);

    public static SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Runtime.Current.Instantiate(template, position, rotation, parent);

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj != null) obj.Runtime.MarkForDestroy(obj);
    }

    public static void Destroy(SceneObject? obj, float delaySeconds)
    {
        if (obj != null) obj.Runtime.DestroyLater(obj, delaySeconds);
    }

    public static void Destroy(Component? component)
    {
        if (component != null) component.Owner.Runtime.MarkForDestroy(component);
    }

    /// <summary>The first live object with this name anywhere in the scene, or null.</summary>
    public static SceneObject? FindByName(string name) => Runtime.Current.FindByName(name);

    public static T? FindFirst<T>() where T : Component => Runtime.Current.FindFirst<T>();
}

/*
 * Models one node of a scene's object tree with its components. Active state, opacity and path are
 * worked out on each read by walking up the parents, so a change to an ancestor shows at once.
 * AddComponent and SetActive change this object first, then tell the engine, which runs the
 * components' callbacks.
 */
namespace Rupawira.Engine;

/// A named object of a scene: an active flag, a rectangle, children and components.
public sealed class GameObject
{
    private readonly List<GameObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal GameObject(Scene scene, string name, GameObject? parent)
    {
        Scene = scene;
        Name = name;
        Parent = parent;
        Rect = new RectTransform(this);
    }

    public string Name { get; set; }
    public Scene Scene { get; }
    public GameEngine Engine => Scene.Engine;
    public GameObject? Parent { get; private set; }
    public RectTransform Rect { get; }
    public IReadOnlyList<GameObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    /// Opacity of this object and its children, multiplied down the tree.
    public float Alpha { get; set; } = 1f;

    /// Effective opacity after the parents'.
    public float WorldAlpha => (Parent?.WorldAlpha ?? 1f) * Alpha;

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// A set flag is not enough: a child switched on under a hidden parent stays inactive.
    /// Unloading the scene sets Destroyed, which overrides the flags.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && (Parent?.ActiveInHierarchy ?? true) && !Destroyed;

    internal bool Destroyed { get; set; }

    /// The path from the scene root, names joined by "/".
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public GameObject CreateChild(string name) => Scene.CreateObject(name, this);

    internal void AddChildInternal(GameObject child) => _children.Add(child);

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        // Callbacks run only when the effective state flips. Under a hidden parent both reads give
        // false and nothing is sent; showing the parent later reaches this object through the
        // engine's walk.
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) Scene.Engine.OnHierarchyActiveChanged(this, isActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        // Attach and listing come before the engine call, because Awake and OnEnable may run
        // inside it and use GameObject or GetComponent. During a scene build they wait until the
        // build ends.
        component.Attach(this);
        _components.Add(component);
        Scene.Engine.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var c in _components)
            if (c is T t) found.Add(t);
        return found.ToArray();
    }

    /// The first component of the kind on this object or, depth first, on its descendants.
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// A descendant by name, depth first.
    public GameObject? FindChild(string name)
    {
        foreach (var child in _children)
        {
            // A child's whole branch is searched before its next sibling, so a deep match there
            // wins over a later direct child.
            if (child.Name == name) return child;
            var found = child.FindChild(name);
            if (found is not null) return found;
        }
        return null;
    }

    public override string ToString() => Name;
}

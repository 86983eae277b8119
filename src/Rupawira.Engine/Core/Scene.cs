namespace Rupawira.Engine;

/// A loaded scene: a tree of named objects.
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    internal readonly List<GameObject> AllObjects = new();

    internal Scene(GameEngine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
    }

    public GameEngine Engine { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public IReadOnlyList<GameObject> Roots => _roots;

    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var go = new GameObject(this, name, parent);
        if (parent is null) _roots.Add(go);
        else parent.AddChildInternal(go);
        AllObjects.Add(go);
        return go;
    }

    /// The object of that name: an active one if there is one, else an inactive one, else null.
    public GameObject? Find(string name)
    {
        GameObject? inactive = null;
        foreach (var go in AllObjects)
        {
            if (go.Name != name || go.Destroyed) continue;
            if (go.ActiveInHierarchy) return go;
            inactive ??= go;
        }
        return inactive;
    }

    /// Visits the active objects in draw order (parents before children, earlier siblings first).
    public void VisitActive(Action<GameObject> visit)
    {
        foreach (var root in _roots) Visit(root, visit);
    }

    private static void Visit(GameObject go, Action<GameObject> visit)
    {
        if (!go.ActiveSelf || go.Destroyed) return;
        visit(go);
        foreach (var child in go.Children) Visit(child, visit);
    }
}

/// The scenes an app can load, in build order: the index in this list is the build index.
public sealed class SceneCatalog
{
    private readonly List<(string Name, Action<Scene> Build)> _scenes = new();

    public SceneCatalog Add(string name, Action<Scene> build)
    {
        _scenes.Add((name, build));
        return this;
    }

    public int Count => _scenes.Count;

    internal bool TryGet(int buildIndex, out string name, out Action<Scene> build)
    {
        if (buildIndex >= 0 && buildIndex < _scenes.Count)
        {
            (name, build) = _scenes[buildIndex];
            return true;
        }
        name = ""; build = _ => { };
        return false;
    }

    internal int IndexOf(string name) => _scenes.FindIndex(s => s.Name == name);
}

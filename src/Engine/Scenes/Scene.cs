namespace Glimvector.Engine;

/// <summary>A loaded scene: an ordered list of root objects. Objects of a scene that is still building get no calls.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(Runtime runtime, string name, bool live)
    {
        Runtime = runtime;
        Name = name;
        IsLive = live;
    }

    public string Name { get; }

    public Runtime Runtime { get; }

    /// <summary>False while a builder is still filling the scene; its objects wake when it goes live.</summary>
    public bool IsLive { get; private set; }

    public bool IsUnloaded { get; internal set; }

    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Creates an object in this scene, under <paramref name="parent"/> when given.</summary>
    public GameObject Create(string name, Transform? parent = null, bool active = true)
    {
        if (IsUnloaded)
        {
            throw new InvalidOperationException($"Scene '{Name}' is unloaded.");
        }
        var go = new GameObject(parent?.GameObject.Scene ?? this, name);
        if (!active)
        {
            go.SetActive(false);
        }
        if (parent is null)
        {
            go.Scene._roots.Add(go);
            go.RefreshActive();
        }
        else
        {
            go.Transform.SetParent(parent, keepWorld: false);
        }
        return go;
    }

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go))
        {
            _roots.Add(go);
        }
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal void MoveRootToEnd(GameObject go)
    {
        if (_roots.Remove(go))
        {
            _roots.Add(go);
        }
    }

    internal void GoLive()
    {
        IsLive = true;
        // A snapshot: an Awake may move its object to the persistent scene or destroy it, which would shift the
        // list under an index loop. Roots an Awake creates wake as they are made.
        foreach (var root in _roots.ToArray())
        {
            root.GoLive();
        }
    }

    public override string ToString() => Name;
}

namespace Glimvector.Engine;

/// <summary>
/// A scene object: name, tag, layer, transform, its own active flag and components.
/// Showing or hiding an object is <see cref="SetActive"/>; a component's <see cref="Component.Enabled"/> is separate.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private int _layer;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Layer 0 to 31, used by ray-cast masks.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0 to 31.");
    }

    public Transform Transform { get; }

    /// <summary>The scene the object belongs to (the persistent scene once marked to survive loads).</summary>
    public Scene Scene { get; internal set; }

    public Runtime Runtime => Scene.Runtime;

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its parents are active and the object is alive.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }
        _activeSelf = active;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' is destroyed.");
        }
        c.Bind(this);
        _components.Add(c);
        Runtime.Register(c);
        if (ActiveInHierarchy && Scene.IsLive)
        {
            c.WakeIfNeeded();
            c.RefreshEffective();
        }
    }

    internal void Detach(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>This object's or a descendant's first component of the type, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            child.GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>The names from the scene down to this object, for log lines: "MainScene/LevelHud/MainCanvas".</summary>
    public string Path
    {
        get
        {
            var names = new List<string>();
            for (var t = Transform; t is not null; t = t.Parent)
            {
                names.Add(t.GameObject.Name);
            }
            names.Add(Scene.Name);
            names.Reverse();
            return string.Join('/', names);
        }
    }

    public override string ToString() => Name;

    internal void OnParentChanged()
    {
        var parent = Transform.Parent;
        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            Scene.RemoveRoot(this);
            if (parent.GameObject.Scene != Scene)
            {
                MoveToScene(parent.GameObject.Scene);
            }
        }
        RefreshActive();
        NotifyParentChanged();
    }

    /// <summary>Tells every component of the subtree that an ancestor changed (colliders re-find their rigid body).</summary>
    private void NotifyParentChanged()
    {
        for (int i = 0; i < _components.Count; i++)
        {
            _components[i].OnParentChanged();
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GameObject.NotifyParentChanged();
        }
    }

    private void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children)
        {
            c.GameObject.MoveToScene(scene);
        }
    }

    /// <summary>Recomputes the hierarchy flag for this subtree and runs the lifecycle calls it implies.</summary>
    internal void RefreshActive()
    {
        bool parentActive = Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy;
        bool now = _activeSelf && parentActive && !IsDestroyed;
        if (now == ActiveInHierarchy)
        {
            return;
        }
        ActiveInHierarchy = now;
        if (Scene.IsLive)
        {
            if (now)
            {
                // Wake the whole object first, then enable: a component's OnEnable may rely on a sibling's Awake.
                for (int i = 0; i < _components.Count; i++)
                {
                    _components[i].WakeIfNeeded();
                    _components[i].RefreshEffective();
                }
            }
            else
            {
                for (int i = 0; i < _components.Count; i++)
                {
                    _components[i].RefreshEffective();
                    _components[i].OnDeactivated();
                }
            }
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GameObject.RefreshActive();
        }
    }

    /// <summary>Called when the scene goes live: the hierarchy flag is computed and Awake/OnEnable run in hierarchy order.</summary>
    internal void GoLive()
    {
        bool parentActive = Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy;
        ActiveInHierarchy = _activeSelf && parentActive && !IsDestroyed;
        if (ActiveInHierarchy)
        {
            for (int i = 0; i < _components.Count; i++)
            {
                _components[i].WakeIfNeeded();
                _components[i].RefreshEffective();
            }
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GameObject.GoLive();
        }
    }

    /// <summary>Marks the subtree dead: no further calls reach it; the runtime drops it at the end of the frame.</summary>
    internal void MarkDestroyed()
    {
        if (IsDestroyed)
        {
            return;
        }
        var children = Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            children[i].GameObject.MarkDestroyed();
        }
        bool wasActive = ActiveInHierarchy;
        IsDestroyed = true;
        ActiveInHierarchy = false;
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (wasActive && Scene.IsLive)
            {
                c.RefreshEffective();
                c.OnDeactivated();
            }
            c.MarkDestroyed(Scene.IsLive && c.IsAwake);
        }
    }
}

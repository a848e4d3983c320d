using System.Diagnostics;

namespace Glimvector.Engine;

/// <summary>
/// Scenes by name. A builder fills a new scene; it may yield its progress (0..1) between stages so that a
/// background load can spread the work over frames. Loads take effect at the end of the frame.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "(persistent)";

    private readonly Runtime _runtime;
    private readonly Dictionary<string, Func<Scene, IEnumerable<float>>> _builders = new(StringComparer.Ordinal);
    private readonly HashSet<string> _tags = new(StringComparer.Ordinal) { GameObject.Untagged, "MainCamera", "Respawn", "Finish", "EditorOnly", "GameController" };
    private readonly List<Scene> _loaded = [];
    private readonly List<SceneLoad> _background = [];
    private string? _pendingSingle;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        Persistent = new Scene(runtime, PersistentSceneName, live: true);
    }

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene Persistent { get; }

    /// <summary>The scene loaded last by a single load; background loads do not change it.</summary>
    public Scene? Active { get; private set; }

    public IReadOnlyList<Scene> Loaded => _loaded;

    /// <summary>Seconds of real time a background load may spend per frame; 0 runs one stage a frame.</summary>
    public double BackgroundBudgetSeconds { get; set; } = 0.004;

    /// <summary>Raised after a scene goes live.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised when a loaded scene goes, after its objects were destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    public IEnumerable<string> Names => _builders.Keys;

    public void Register(string name, Action<Scene> build) => _builders[name] = s => Once(build, s);

    public void Register(string name, Func<Scene, IEnumerable<float>> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public void DeclareTag(string tag) => _tags.Add(tag);

    public bool IsTagDeclared(string tag) => _tags.Contains(tag);

    /// <summary>Replaces every loaded scene with <paramref name="name"/> at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            _runtime.Log.Warn($"Scene '{name}' is not registered; staying in the current scene.");
            return;
        }
        _pendingSingle = name;
    }

    /// <summary>Builds <paramref name="name"/> over the coming frames and adds it to the loaded scenes.</summary>
    public SceneLoad LoadSceneAdditiveAsync(string name)
    {
        var load = new SceneLoad(name);
        if (!_builders.TryGetValue(name, out var build))
        {
            _runtime.Log.Warn($"Scene '{name}' is not registered; nothing loads.");
            load.Progress = 1;
            load.IsDone = true;
            return load;
        }
        var scene = new Scene(_runtime, name, live: false);
        load.Scene = scene;
        load.Stages = build(scene).GetEnumerator();
        _background.Add(load);
        return load;
    }

    /// <summary>Reloads the active scene (the one a single load made).</summary>
    public void ReloadActiveScene()
    {
        if (Active is not null)
        {
            LoadScene(Active.Name);
        }
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }
        var rootObject = root.GameObject;
        if (rootObject.Scene == Persistent)
        {
            return;
        }
        rootObject.Scene.RemoveRoot(rootObject);
        MoveTo(rootObject, Persistent);
        Persistent.AddRoot(rootObject);
    }

    public bool HasPendingLoad => _pendingSingle is not null || _background.Count > 0;

    /// <summary>The first component of the type on an active object, in hierarchy order (persistent objects last).</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        for (int s = 0; s <= _loaded.Count; s++)
        {
            var roots = SceneAt(s)?.Roots;
            for (int i = 0; roots is not null && i < roots.Count; i++)
            {
                var found = roots[i].GetComponentInChildren<T>();
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>Collects every active object with the tag, in hierarchy order. False (and nothing collected) for an undeclared tag.</summary>
    public bool FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        if (!_tags.Contains(tag))
        {
            return false;
        }
        for (int s = 0; s <= _loaded.Count; s++)
        {
            var roots = SceneAt(s)?.Roots;
            for (int i = 0; roots is not null && i < roots.Count; i++)
            {
                Collect(roots[i], tag, null, results);
            }
        }
        return true;
    }

    public GameObject? FindWithTag(string tag) => _tags.Contains(tag) ? First(tag, null) : null;

    /// <summary>The first active object with this name, in hierarchy order.</summary>
    public GameObject? Find(string name) => First(null, name);

    /// <summary>Live scenes in load order, then the persistent one.</summary>
    public IEnumerable<Scene> AllScenes()
    {
        for (int s = 0; s <= _loaded.Count; s++)
        {
            if (SceneAt(s) is { } scene)
            {
                yield return scene;
            }
        }
    }

    private Scene? SceneAt(int index)
    {
        if (index == _loaded.Count)
        {
            return Persistent;
        }
        var s = _loaded[index];
        return s.IsLive ? s : null;
    }

    private GameObject? First(string? tag, string? name)
    {
        for (int s = 0; s <= _loaded.Count; s++)
        {
            var roots = SceneAt(s)?.Roots;
            for (int i = 0; roots is not null && i < roots.Count; i++)
            {
                var found = Collect(roots[i], tag, name, null);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>Depth-first walk of the active part of a subtree: collects matches, or returns the first when no list is given.</summary>
    private static GameObject? Collect(GameObject go, string? tag, string? name, List<GameObject>? results)
    {
        if (!go.ActiveInHierarchy)
        {
            return null;
        }
        if ((tag is null || go.Tag == tag) && (name is null || go.Name == name))
        {
            if (results is null)
            {
                return go;
            }
            results.Add(go);
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = Collect(children[i].GameObject, tag, name, results);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Starts the first scene right away (before the first frame).</summary>
    public void LoadFirst(string name)
    {
        LoadScene(name);
        ApplyPending();
    }

    /// <summary>End-of-frame work: a requested single load, then background stages within the budget.</summary>
    internal void ApplyPending()
    {
        if (_pendingSingle is { } name)
        {
            _pendingSingle = null;
            foreach (var load in _background)
            {
                load.Scene!.IsUnloaded = true;
                foreach (var root in load.Scene.Roots.ToArray())
                {
                    _runtime.DestroyImmediate(root);
                }
            }
            _background.Clear();
            foreach (var s in _loaded.ToArray())
            {
                Unload(s);
            }
            _loaded.Clear();
            var scene = new Scene(_runtime, name, live: false);
            using (var stages = _builders[name](scene).GetEnumerator())
            {
                while (stages.MoveNext())
                {
                }
            }
            _loaded.Add(scene);
            Active = scene;
            scene.GoLive();
            SceneLoaded?.Invoke(scene);
        }
        if (_background.Count > 0)
        {
            RunBackground();
        }
    }

    private void RunBackground()
    {
        var load = _background[0];
        long start = Stopwatch.GetTimestamp();
        do
        {
            if (!load.Stages!.MoveNext())
            {
                load.Stages.Dispose();
                _background.RemoveAt(0);
                _loaded.Add(load.Scene!);
                load.Scene!.GoLive();
                load.Progress = 1f;
                load.IsDone = true;
                SceneLoaded?.Invoke(load.Scene);
                return;
            }
            load.Progress = 0.9f * Math.Clamp(load.Stages.Current, 0f, 1f);
        }
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < BackgroundBudgetSeconds);
    }

    private void Unload(Scene s)
    {
        foreach (var root in s.Roots.ToArray())
        {
            _runtime.DestroyImmediate(root);
        }
        s.IsUnloaded = true;
        SceneUnloaded?.Invoke(s);
    }

    private static void MoveTo(GameObject go, Scene scene)
    {
        go.Scene = scene;
        foreach (var c in go.Transform.Children)
        {
            MoveTo(c.GameObject, scene);
        }
    }

    private static IEnumerable<float> Once(Action<Scene> build, Scene scene)
    {
        build(scene);
        yield return 1f;
    }
}

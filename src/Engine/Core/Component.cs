namespace Glimvector.Engine;

/// <summary>
/// A part of a scene object. A component is effective while it is enabled, its object is active in the
/// hierarchy, and its scene is live. Colliders, renderers, canvases and behaviours all share this rule.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => GameObject.Transform;

    public Runtime Runtime => GameObject.Runtime;

    public bool IsAwake { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>True while enabled, on an object active in the hierarchy, in a live scene.</summary>
    public bool IsEffective { get; private set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (_gameObject is not null && GameObject.Scene.IsLive)
            {
                RefreshEffective();
            }
        }
    }

    public string Tag => GameObject.Tag;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    internal void Bind(GameObject go) => _gameObject = go;

    internal void WakeIfNeeded()
    {
        if (IsAwake || IsDestroyed)
        {
            return;
        }
        IsAwake = true;
        OnAwakeInternal();
    }

    internal void RefreshEffective()
    {
        bool now = _enabled && !IsDestroyed && _gameObject is not null && GameObject.ActiveInHierarchy && GameObject.Scene.IsLive;
        if (now == IsEffective)
        {
            return;
        }
        IsEffective = now;
        if (now)
        {
            OnBecameEffective();
        }
        else
        {
            OnBecameIneffective();
        }
    }

    internal void MarkDestroyed(bool notify)
    {
        if (IsDestroyed)
        {
            return;
        }
        IsDestroyed = true;
        if (notify)
        {
            OnDestroyedInternal();
        }
    }

    /// <summary>Once, when the object is first active in a live scene.</summary>
    private protected virtual void OnAwakeInternal()
    {
    }

    private protected virtual void OnBecameEffective()
    {
    }

    private protected virtual void OnBecameIneffective()
    {
    }

    /// <summary>The object left the hierarchy's active part (hidden or destroyed).</summary>
    internal virtual void OnDeactivated()
    {
    }

    private protected virtual void OnDestroyedInternal()
    {
    }

    /// <summary>This object or one of its ancestors was moved to another parent.</summary>
    internal virtual void OnParentChanged()
    {
    }
}

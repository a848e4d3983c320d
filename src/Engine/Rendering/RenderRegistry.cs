using System.Runtime.InteropServices;

namespace Glimvector.Engine.Rendering;

/// <summary>Lets the registry remove a component in constant time.</summary>
internal interface IRenderRegistered
{
    int RegistryIndex { get; set; }
}

/// <summary>
/// Everything the renderer draws, kept current as components become effective or stop being so (shown, hidden,
/// enabled, disabled, destroyed, scene loads). Reading it allocates nothing; the spans are valid until the next
/// change. The static set's <see cref="StaticVersion"/> (and <see cref="InstancedVersion"/>) move whenever their
/// membership, meshes or materials change, so the renderer merges or regroups only then.
/// </summary>
public sealed class RenderRegistry
{
    private readonly RenderSettings _defaultSettings = new();

    private readonly Listing<MeshRenderer> _static = new();
    private readonly Listing<MeshRenderer> _instanced = new();
    private readonly Listing<MeshRenderer> _dynamic = new();
    private readonly Listing<Camera> _cameras = new(ordered: true);
    private readonly Listing<DirectionalLight> _lights = new(ordered: true);
    private readonly Listing<Billboard> _billboards = new();
    private readonly Listing<BubbleEmitter> _emitters = new();
    private readonly List<RenderSettings> _settings = [];
    private bool _camerasSorted = true;

    internal RenderRegistry()
    {
    }

    /// <summary>Renderers that never move, to be merged per material.</summary>
    public ReadOnlySpan<MeshRenderer> StaticRenderers => _static.Items;

    /// <summary>Renderers marked as repeated props, to be drawn in batches per mesh and material.</summary>
    public ReadOnlySpan<MeshRenderer> InstancedRenderers => _instanced.Items;

    /// <summary>Renderers drawn one by one with their world matrices.</summary>
    public ReadOnlySpan<MeshRenderer> DynamicRenderers => _dynamic.Items;

    public int StaticVersion { get; private set; }

    public int InstancedVersion { get; private set; }

    /// <summary>Effective cameras, lowest depth first (stable for equal depths).</summary>
    public ReadOnlySpan<Camera> Cameras
    {
        get
        {
            if (!_camerasSorted)
            {
                SortCameras();
            }
            return _cameras.Items;
        }
    }

    /// <summary>The first camera in depth order on an object tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in Cameras)
            {
                if (c.GameObject.CompareTag(Camera.MainCameraTag))
                {
                    return c;
                }
            }
            return null;
        }
    }

    public ReadOnlySpan<DirectionalLight> Lights => _lights.Items;

    /// <summary>The light the lit shader uses: the first effective one, or null.</summary>
    public DirectionalLight? MainLight => _lights.Count > 0 ? _lights.Items[0] : null;

    public ReadOnlySpan<Billboard> Billboards => _billboards.Items;

    public ReadOnlySpan<BubbleEmitter> BubbleEmitters => _emitters.Items;

    /// <summary>The most recently effective scene settings, or the defaults.</summary>
    public RenderSettings Settings => _settings.Count > 0 ? _settings[^1] : _defaultSettings;

    internal void Add(MeshRenderer r)
    {
        switch (r.Group)
        {
            case RenderGroup.Static:
                _static.Add(r);
                StaticVersion++;
                break;
            case RenderGroup.Instanced:
                _instanced.Add(r);
                InstancedVersion++;
                break;
            default:
                _dynamic.Add(r);
                break;
        }
    }

    internal void Remove(MeshRenderer r)
    {
        if (_static.Remove(r))
        {
            StaticVersion++;
        }
        else if (_instanced.Remove(r))
        {
            InstancedVersion++;
        }
        else
        {
            _dynamic.Remove(r);
        }
    }

    internal void OnRendererChanged(MeshRenderer r)
    {
        if (_static.Holds(r))
        {
            StaticVersion++;
        }
        else if (_instanced.Holds(r))
        {
            InstancedVersion++;
        }
    }

    internal void Add(Camera c)
    {
        _cameras.Add(c);
        _camerasSorted = false;
    }

    internal void Remove(Camera c)
    {
        if (_cameras.Remove(c))
        {
            _camerasSorted = false;
        }
    }

    internal void OnCameraOrderChanged() => _camerasSorted = false;

    internal void Add(DirectionalLight l) => _lights.Add(l);

    internal void Remove(DirectionalLight l) => _lights.Remove(l);

    internal void Add(Billboard b) => _billboards.Add(b);

    internal void Remove(Billboard b) => _billboards.Remove(b);

    internal void Add(BubbleEmitter e) => _emitters.Add(e);

    internal void Remove(BubbleEmitter e) => _emitters.Remove(e);

    internal void Add(RenderSettings s)
    {
        _settings.Remove(s);
        _settings.Add(s);
    }

    internal void Remove(RenderSettings s) => _settings.Remove(s);

    private void SortCameras()
    {
        // Insertion sort: few cameras, and equal depths keep the order they joined in.
        var items = _cameras.Mutable;
        for (int i = 1; i < items.Length; i++)
        {
            var key = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].Depth > key.Depth)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = key;
        }
        _cameras.Reindex();
        _camerasSorted = true;
    }

    /// <summary>
    /// A set that finds its members through their stored index: removal swaps the last member in (constant
    /// time), or, when <c>ordered</c>, closes the gap so members keep the order they joined in.
    /// </summary>
    private sealed class Listing<T>(bool ordered = false) where T : class, IRenderRegistered
    {
        private readonly List<T> _items = [];

        public int Count => _items.Count;

        public ReadOnlySpan<T> Items => CollectionsMarshal.AsSpan(_items);

        public Span<T> Mutable => CollectionsMarshal.AsSpan(_items);

        public bool Holds(T item)
        {
            int i = item.RegistryIndex;
            return i >= 0 && i < _items.Count && ReferenceEquals(_items[i], item);
        }

        public void Add(T item)
        {
            if (Holds(item))
            {
                return;
            }
            item.RegistryIndex = _items.Count;
            _items.Add(item);
        }

        public bool Remove(T item)
        {
            if (!Holds(item))
            {
                return false;
            }
            int i = item.RegistryIndex;
            int last = _items.Count - 1;
            if (ordered)
            {
                _items.RemoveAt(i);
                for (int k = i; k < last; k++)
                {
                    _items[k].RegistryIndex = k;
                }
            }
            else
            {
                if (i != last)
                {
                    _items[i] = _items[last];
                    _items[i].RegistryIndex = i;
                }
                _items.RemoveAt(last);
            }
            item.RegistryIndex = -1;
            return true;
        }

        public void Reindex()
        {
            for (int i = 0; i < _items.Count; i++)
            {
                _items[i].RegistryIndex = i;
            }
        }
    }
}

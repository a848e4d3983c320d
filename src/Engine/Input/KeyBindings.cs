namespace Glimvector.Engine.Input;

/// <summary>
/// The keys bound to each action now: an action the player has not rebound has its own defaults. Two slots an
/// action (a key and an alternate, "W" and "Up"); a slot may be empty. Lookups do not allocate.
/// </summary>
public sealed class KeyBindings
{
    public const int Slots = 2;

    private readonly Dictionary<InputAction, Key[]> _bound = [];

    // Read from the settings by id before any behaviour asked for the action; taken over at its first lookup.
    private readonly Dictionary<string, Key[]> _byId = new(StringComparer.Ordinal);

    /// <summary>Grows with every change, so what shows a key can tell when to redraw.</summary>
    public int Version { get; private set; }

    /// <summary>The actions bound to other keys than their defaults.</summary>
    public IEnumerable<InputAction> Rebound => _bound.Keys;

    /// <summary>The action's keys, one per slot; <see cref="Key.None"/> marks an empty slot.</summary>
    public ReadOnlySpan<Key> KeysOf(InputAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (_bound.TryGetValue(action, out var keys))
        {
            return keys;
        }
        if (_byId.Remove(action.Id, out keys))
        {
            _bound[action] = keys;
            return keys;
        }
        return action.DefaultKeys;
    }

    /// <summary>
    /// Takes the bindings a settings file holds, by action id (slots beyond <see cref="Slots"/> dropped). Ids no
    /// action of this run has are kept, so they are saved again as they were.
    /// </summary>
    public void Load(IReadOnlyDictionary<string, Key[]> byId)
    {
        ArgumentNullException.ThrowIfNull(byId);
        _bound.Clear();
        _byId.Clear();
        foreach (var (id, keys) in byId)
        {
            var slots = new Key[Slots];
            keys.AsSpan(0, Math.Min(keys.Length, Slots)).CopyTo(slots);
            _byId[id] = slots;
        }
        Version++;
    }

    /// <summary>Every binding that differs from its action's defaults, by action id: what a settings file keeps.</summary>
    public Dictionary<string, Key[]> Export()
    {
        var all = new Dictionary<string, Key[]>(_byId, StringComparer.Ordinal);
        foreach (var (action, keys) in _bound)
        {
            all[action.Id] = (Key[])keys.Clone();
        }
        return all;
    }

    /// <summary>The key in <paramref name="slot"/>, or <see cref="Key.None"/>.</summary>
    public Key KeyOf(InputAction action, int slot = 0) =>
        (uint)slot < Slots ? KeysOf(action)[slot] : Key.None;

    /// <summary>The first key bound, for texts that name one ("press Enter"); <see cref="Key.None"/> when unbound.</summary>
    public Key MainKey(InputAction action)
    {
        foreach (var key in KeysOf(action))
        {
            if (key != Key.None)
            {
                return key;
            }
        }
        return Key.None;
    }

    public bool IsBound(InputAction action, Key key) => key != Key.None && KeysOf(action).Contains(key);

    /// <summary>
    /// Puts <paramref name="key"/> (or <see cref="Key.None"/> to empty it) in the slot. The action's other slot
    /// holding the same key is emptied, so a key is bound once an action.
    /// </summary>
    public void Bind(InputAction action, int slot, Key key)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)slot, (uint)Slots, nameof(slot));
        if (key is < Key.None or >= Key.Count || key == Key.Back)
        {
            throw new ArgumentOutOfRangeException(nameof(key), key, "not a key of the keyboard");
        }
        var keys = KeysOf(action).ToArray();
        if (keys[slot] == key)
        {
            return;
        }
        keys[slot] = key;
        if (key != Key.None)
        {
            for (int i = 0; i < keys.Length; i++)
            {
                if (i != slot && keys[i] == key)
                {
                    keys[i] = Key.None;
                }
            }
        }
        Set(action, keys);
    }

    /// <summary>Binds the action's slots to <paramref name="keys"/> in order (missing slots empty); false when a key is no key.</summary>
    public bool TrySet(InputAction action, ReadOnlySpan<Key> keys)
    {
        ArgumentNullException.ThrowIfNull(action);
        var slots = new Key[Slots];
        for (int i = 0; i < keys.Length && i < Slots; i++)
        {
            if (keys[i] is < Key.None or >= Key.Count || keys[i] == Key.Back)
            {
                return false;
            }
            slots[i] = Array.IndexOf(slots, keys[i], 0, i) >= 0 ? Key.None : keys[i];
        }
        Set(action, slots);
        return true;
    }

    /// <summary>Gives the action its own keys back.</summary>
    public void Restore(InputAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (_bound.Remove(action))
        {
            Version++;
        }
    }

    /// <summary>Every action back to its own keys (those of actions this run does not have stay as they are).</summary>
    public void RestoreAll()
    {
        if (_bound.Count > 0)
        {
            _bound.Clear();
            Version++;
        }
    }

    private void Set(InputAction action, Key[] keys)
    {
        if (keys.AsSpan().SequenceEqual(action.DefaultKeys))
        {
            Restore(action);
            return;
        }
        _bound[action] = keys;
        Version++;
    }
}

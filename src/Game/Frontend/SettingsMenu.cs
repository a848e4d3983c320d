using Glimvector.Engine;
using Glimvector.Engine.Input;
using Glimvector.Engine.UI;
using Glimvector.Game.Common;

namespace Glimvector.Game.Frontend;

/// <summary>
/// The settings screen, over the main menu or the pause panel: the volumes (heard at once), music, full screen,
/// vsync and the frame-rate overlay, then a page of keys for each mode where a key is rebound by pressing it,
/// and the gamepad's layout. A key bound twice where both of its actions are live is shown in red on both, and
/// the screen cannot be left until it is resolved. Whatever changes here is in the game at once; the settings
/// file follows by itself.
/// </summary>
public sealed class SettingsMenu : Behaviour
{
    public const string CaptureHint = "Press the new key. Esc cancels, Backspace empties the slot.";
    public const string CaptureBackHint = "Press the new key (Esc too). Click anywhere else to cancel.";

    private int _version = -1;
    private long _openedFrame = -1;
    private long _closedFrame = -1;
    private long _captureFrame = -1;
    private KeySlot? _capturing;
    private List<(InputAction First, InputAction Second, Key Key)> _conflicts = [];
    private string _status = "";
    private bool _statusIsWarning;

    /// <summary>The screen: a full-screen panel with its card.</summary>
    public GameObject Panel = null!;

    /// <summary>Its pages in tab order: sound and display, one per key group, the gamepad.</summary>
    public GameObject[] Pages = [];

    /// <summary>The tabs' looks, in page order.</summary>
    public Image[] Tabs = [];

    public Slider MasterVolume = null!;
    public Slider MusicVolume = null!;
    public Slider EffectsVolume = null!;

    /// <summary>The "ON"/"OFF" of music, full screen, vsync and the overlay.</summary>
    public Label MusicState = null!;
    public Label FullScreenState = null!;
    public Label VSyncState = null!;
    public Label OverlayState = null!;

    /// <summary>Every key slot's button, on every key page.</summary>
    public List<KeySlot> Slots = [];

    /// <summary>What the screen says at its foot: the capture's hint, a conflict, or nothing.</summary>
    public Label Status = null!;

    /// <summary>RESTORE DEFAULTS, shown on the key pages.</summary>
    public GameObject Restore = null!;

    public HowToPlay HowToPlay = null!;

    /// <summary>The page shown.</summary>
    public int Page { get; private set; }

    public bool IsOpen => Panel.ActiveSelf;

    /// <summary>The slot waiting for its new key, or null.</summary>
    public KeySlot? Capturing => _capturing;

    /// <summary>The keys bound twice where both actions are live, as they stand.</summary>
    public IReadOnlyList<(InputAction First, InputAction Second, Key Key)> Conflicts => _conflicts;

    /// <summary>
    /// Whether the settings or the how-to-play pages have the keys now (open, or closed this very frame), so the
    /// screen under them leaves the back and pause keys alone.
    /// </summary>
    public bool HoldsKeys
    {
        get
        {
            long frame = Time.FrameCount;
            return IsOpen || _closedFrame == frame || HowToPlay.IsOpen || HowToPlay.ClosedFrame == frame;
        }
    }

    /// <summary>SETTINGS: opens on the sound and display page.</summary>
    public void Open()
    {
        Panel.SetActive(true);
        _openedFrame = Time.FrameCount;
        SyncSliders();
        ShowPage(0);
        _version = -1;
        Refresh();
    }

    /// <summary>BACK (and the back key): closes, unless a key is bound twice; then it shows where.</summary>
    public void Close()
    {
        EndCapture();
        Refresh();
        if (_conflicts.Count > 0)
        {
            var (first, second, key) = _conflicts[0];
            Say($"{KeyNames.Display(key)} is bound to both {first.Label} and {second.Label}: give one of them another key first.", warning: true);
            ShowPage(PageOf(first));
            return;
        }
        Panel.SetActive(false);
        _closedFrame = Time.FrameCount;
    }

    /// <summary>Shows page <paramref name="index"/> and lights its tab.</summary>
    public void ShowPage(int index)
    {
        Page = Math.Clamp(index, 0, Pages.Length - 1);
        for (int i = 0; i < Pages.Length; i++)
        {
            Pages[i].SetActive(i == Page);
            // A tab is a framed button: the one shown is filled gold with dark lettering.
            var tab = Tabs[i].Transform;
            if (tab.Find("Fill")?.GameObject.GetComponent<Image>() is { } fill)
            {
                fill.Color = i == Page ? Scenes.UiArt.Gold : Scenes.UiArt.PanelHeader;
            }
            if (tab.Find("Caption")?.GameObject.GetComponent<Label>() is { } caption)
            {
                caption.Color = i == Page ? Scenes.UiArt.Ink : Scenes.UiArt.Gold;
            }
        }
        bool keys = Slots.Exists(s => Under(s.Transform, Pages[Page].Transform));
        Restore.SetActive(keys);
        if (!_statusIsWarning || _conflicts.Count == 0)
        {
            Say("", warning: false);
        }
    }

    public void ToggleMusic()
    {
        var audio = Runtime.Audio;
        audio.MusicMuted = !audio.MusicMuted;
        Changed("music", !audio.MusicMuted);
    }

    public void ToggleFullScreen()
    {
        var app = Runtime.App;
        if (app.FullScreen)
        {
            app.SetResolution(app.WindowSize.Width, app.WindowSize.Height, fullScreen: false);
        }
        else
        {
            app.SetResolution(app.DisplayWidth, app.DisplayHeight, fullScreen: true);
        }
        Changed("full_screen", app.FullScreen);
    }

    public void ToggleVSync()
    {
        Runtime.App.VSync = !Runtime.App.VSync;
        Changed("vsync", Runtime.App.VSync);
    }

    public void ToggleOverlay()
    {
        Runtime.App.ShowFrameRate = !Runtime.App.ShowFrameRate;
        Changed("frame_rate", Runtime.App.ShowFrameRate);
    }

    private void Changed(string setting, bool on)
    {
        Runtime.Trace.Event("setting", "name", setting, "value", on);
        Refresh();
    }

    /// <summary>RESTORE DEFAULTS: every action's own keys again.</summary>
    public void RestoreDefaults()
    {
        EndCapture();
        foreach (var entry in GameKeys.All)
        {
            Input.Bindings.Restore(entry.Action);
        }
        Say("Every key is as it came.", warning: false);
        Refresh();
    }

    /// <summary>HOW TO PLAY: the tutorial's pages, over this screen.</summary>
    public void ShowHowToPlay() => HowToPlay.Open();

    /// <summary>A key slot was pressed: the next key pressed goes in it.</summary>
    public void BeginCapture(KeySlot slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        _capturing = slot;
        _captureFrame = Time.FrameCount;
        Input.CaptureNextKey();
        Say(slot.Action == GameKeys.Back ? CaptureBackHint : CaptureHint, warning: false);
        _version = -1;
        Refresh();
    }

    protected override void Update()
    {
        if (!IsOpen)
        {
            return;
        }
        var audio = Runtime.Audio;
        audio.MasterVolume = MasterVolume.Value;
        audio.MusicVolume = MusicVolume.Value;
        audio.EffectsVolume = EffectsVolume.Value;

        var input = Input;
        if (_capturing is { } slot)
        {
            Key key = input.CapturedKey;
            if (key != Key.None)
            {
                Take(slot, key);
            }
            else if (input.CaptureCancelled || (input.PointerWentDown && Time.FrameCount != _captureFrame))
            {
                EndCapture();
                Say("", warning: false);
            }
        }
        else if (input.GetKeyDown(Key.Back) && Time.FrameCount != _openedFrame && !HowToPlay.IsOpen && HowToPlay.ClosedFrame != Time.FrameCount)
        {
            Close();
        }
        Refresh();
    }

    protected override void OnDisable() => EndCapture();

    private void Take(KeySlot slot, Key key)
    {
        EndCapture();
        if (key == Key.Escape && slot.Action != GameKeys.Back)
        {
            Say("", warning: false);
            return;
        }
        var bindings = Input.Bindings;
        var bound = key == Key.Backspace ? Key.None : key;
        bindings.Bind(slot.Action, slot.Slot, bound);
        Runtime.Trace.Event("key_bound", "action", slot.Action.Id, "slot", slot.Slot, "key", bound.ToString());
        _conflicts = GameKeys.Conflicts(bindings);
        var clash = _conflicts.FirstOrDefault(c => c.First == slot.Action || c.Second == slot.Action);
        if (clash.First is not null)
        {
            var other = clash.First == slot.Action ? clash.Second : clash.First;
            Say($"{KeyNames.Display(clash.Key)} is also {other.Label}: give one of them another key.", warning: true);
        }
        else
        {
            Say(key == Key.Backspace ? $"{slot.Action.Label}: slot emptied." : $"{slot.Action.Label}: {KeyNames.Display(key)}.", warning: false);
        }
    }

    private void EndCapture()
    {
        if (_capturing is null)
        {
            return;
        }
        _capturing = null;
        Input.StopCapture();
        _version = -1;
    }

    private void SyncSliders()
    {
        var audio = Runtime.Audio;
        MasterVolume.Value = audio.MasterVolume;
        MusicVolume.Value = audio.MusicVolume;
        EffectsVolume.Value = audio.EffectsVolume;
    }

    private void Say(string text, bool warning)
    {
        _status = text;
        _statusIsWarning = warning && text.Length > 0;
        Status.Text = text;
        Status.Color = _statusIsWarning ? Scenes.UiArt.Warning : Scenes.UiArt.TextSoft;
    }

    private int PageOf(InputAction action)
    {
        foreach (var slot in Slots)
        {
            if (slot.Action == action)
            {
                for (int i = 0; i < Pages.Length; i++)
                {
                    if (Under(slot.Transform, Pages[i].Transform))
                    {
                        return i;
                    }
                }
            }
        }
        return Page;
    }

    private static bool Under(Transform item, Transform root)
    {
        for (var t = item; t is not null; t = t.Parent)
        {
            if (t == root)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The toggles' words, the slots' keys and the conflicts, redone when the bindings change.</summary>
    private void Refresh()
    {
        var app = Runtime.App;
        MusicState.Text = Runtime.Audio.MusicMuted ? "OFF" : "ON";
        FullScreenState.Text = app.FullScreen ? "ON" : "OFF";
        VSyncState.Text = app.VSync ? "ON" : "OFF";
        OverlayState.Text = app.ShowFrameRate ? "ON" : "OFF";

        var bindings = Input.Bindings;
        if (bindings.Version == _version)
        {
            return;
        }
        _version = bindings.Version;
        _conflicts = GameKeys.Conflicts(bindings);
        foreach (var slot in Slots)
        {
            var key = bindings.KeyOf(slot.Action, slot.Slot);
            bool clash = key != Key.None && _conflicts.Exists(c => c.Key == key && (c.First == slot.Action || c.Second == slot.Action));
            slot.Show(slot == _capturing ? "…" : key == Key.None ? "—" : KeyNames.Display(key), clash, slot == _capturing);
        }
        if (_conflicts.Count == 0 && _statusIsWarning)
        {
            Say("", warning: false);
        }
    }
}

/// <summary>One key slot of one action on the settings screen: pressed, it waits for the new key.</summary>
public sealed class KeySlot : Behaviour
{
    public SettingsMenu Menu = null!;

    public InputAction Action = null!;

    /// <summary>0 for the action's key, 1 for its alternate.</summary>
    public int Slot;

    public Image Fill = null!;

    public Label Text = null!;

    public void Rebind() => Menu.BeginCapture(this);

    /// <summary>Shows the key (or the wait for one), red when it clashes.</summary>
    public void Show(string text, bool clash, bool waiting)
    {
        Text.Text = text;
        Fill.Color = clash ? Scenes.UiArt.Warning : waiting ? Scenes.UiArt.Gold : Scenes.UiArt.KeyCapFill;
    }
}

/// <summary>A tab of the settings screen: pressed, it shows its page.</summary>
public sealed class SettingsTab : Behaviour
{
    public SettingsMenu Menu = null!;

    public int Page;

    public void Select() => Menu.ShowPage(Page);
}

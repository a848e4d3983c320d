using Glimvector.Engine;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Input;
using Glimvector.Engine.Platform;
using Glimvector.Engine.UI;

namespace Glimvector.Game.Tests.Frontend;

/// <summary>A front-end scene started headless, and the player's hands on it.</summary>
internal sealed class Front
{
    private Front(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public IPersistedStore Store => Host.Runtime.Store;

    /// <param name="beforeStart">Runs after the scene is built and before its first frame.</param>
    /// <param name="earlierInRun">Runs before the scene is built: what the run did before (its process-wide flags).</param>
    /// <param name="settings">The settings file of the run, or none.</param>
    public static Front Start(string scene, IPersistedStore? store = null, Action<Front>? beforeStart = null, Action? earlierInRun = null,
        string? settings = null)
    {
        var front = new Front(GameHost.Create(store, settings));
        earlierInRun?.Invoke();
        front.Host.Load(scene);
        beforeStart?.Invoke(front);
        front.Host.Frame();
        return front;
    }

    /// <summary>A store of a player who has accepted the consent panel, with these entries.</summary>
    public static MemoryStore Consented(params (string Key, int Value)[] entries)
    {
        var store = new MemoryStore();
        store.SetInt("PrivacyPolicy", 1);
        foreach (var (key, value) in entries)
        {
            store.SetInt(key, value);
        }
        return store;
    }

    public T Find<T>() where T : class => Runtime.Scenes.FindObjectOfType<T>()!;

    /// <summary>The shown, clickable button of that name (as a script's click finds it).</summary>
    public Button Button(string name) =>
        Runtime.Components.OfType<Button>().Single(b => b.GameObject.Name == name && Runtime.Ui.IsClickable(b));

    /// <summary>Clicks the button of that name through the UI and runs the frame after.</summary>
    public void Click(string name)
    {
        Assert.True(Runtime.Ui.Click(Button(name)), name);
        Host.Frame();
    }

    /// <summary>Holds the key for <paramref name="frames"/> frames, then lets go for one.</summary>
    public void Hold(Key key, int frames = 6)
    {
        Runtime.Input.ReportKey(key, true);
        Host.RunFrames(frames);
        Runtime.Input.ReportKey(key, false);
        Host.Frame();
    }

    public bool IsShown(string panel) => Runtime.Ui.ShownPanels.Any(p => p.Name == panel);

    public string ActiveScene => Runtime.Scenes.Active!.Name;
}

using Glimvector.Engine;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Platform;
using Glimvector.Engine.UI;
using Glimvector.Game.Frontend;
using Glimvector.Game.Level;
using Glimvector.Game.Scenes;

namespace Glimvector.Game.Tests.Level;

/// <summary>The level scene started headless: the store as given, the vehicle chosen, the first frame run.</summary>
internal sealed class LevelScene
{
    private LevelScene(HeadlessHost host, GameManager gm)
    {
        Host = host;
        Gm = gm;
    }

    public HeadlessHost Host { get; }

    public GameManager Gm { get; }

    public float TimeScale => Host.Runtime.Time.TimeScale;

    public Tutorials Tutorial => Gm.GetComponent<Tutorials>()!;

    /// <param name="beforeStart">Runs after the scene is built and before its first frame, when the level controller starts.</param>
    public static LevelScene Start(IPersistedStore? store = null, int vehicle = 0, Action<GameManager>? beforeStart = null)
    {
        var host = GameHost.Create(store);
        gameplay.count = vehicle;
        host.Load(GameScenes.MainScene);
        var gm = host.Runtime.Scenes.FindObjectOfType<GameManager>()!;
        beforeStart?.Invoke(gm);
        host.Frame();
        return new LevelScene(host, gm);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed since the scene started.</summary>
    public void RunUntilGameTime(double seconds)
    {
        for (int frames = 0; Host.Runtime.Time.GameTime + 1e-9 < seconds; frames++)
        {
            Assert.True(frames < 100_000, "game time stands still");
            Host.Frame();
        }
    }

    /// <summary>Runs to the moment START takes presses and presses it: the first frame of play comes next.</summary>
    public void StartPlay()
    {
        RunUntilGameTime(Host.Runtime.Time.GameTime + 1.0);
        Press(Gm.LvlInfoOk_button.GetComponent<Button>()!);
    }

    /// <summary>Clicks <paramref name="button"/> as the pointer would, after a frame that shows the panels as they stand now.</summary>
    public void Press(Button button)
    {
        Host.Frame();
        Assert.True(Host.Runtime.Ui.Click(button), $"{button.GameObject.Path} is not clickable");
    }

    /// <summary>The button named <paramref name="name"/> on <paramref name="panel"/>.</summary>
    public static Button ButtonIn(Component panel, string name) => ButtonIn(panel.GameObject, name);

    public static Button ButtonIn(GameObject panel, string name)
    {
        var buttons = new List<Button>();
        panel.GetComponentsInChildren(buttons, includeInactive: true);
        return buttons.Single(b => b.GameObject.Name == name);
    }

    /// <summary>Empty stand-ins for the scenes the level leads to, where the game has none yet; the level's own scene stays.</summary>
    public void StandInScenes()
    {
        foreach (string name in new[] { GameManager.LevelSelectScene, GameManager.MainMenuScene })
        {
            if (!Host.Runtime.Scenes.IsRegistered(name))
            {
                Host.Register(name, _ => { });
            }
        }
    }

    /// <summary>The scene active after the frame that carries out a requested load.</summary>
    public string SceneAfterLoad()
    {
        Host.Frame();
        return Host.Runtime.Scenes.Active!.Name;
    }

    /// <summary>The level controller of the scene loaded anew (after a restart).</summary>
    public LevelScene Reloaded()
    {
        Host.Frame();
        var gm = Host.Runtime.Scenes.FindObjectOfType<GameManager>()!;
        Assert.NotSame(Gm, gm);
        Host.Frame();
        return new LevelScene(Host, gm);
    }

    /// <summary>A store with the tutorial already seen and the given level stored.</summary>
    public static MemoryStore Seen(int level)
    {
        var store = new MemoryStore();
        store.SetInt(SavedKeys.Tutorial, 0);
        store.SetInt(SavedKeys.Level, level);
        return store;
    }
}

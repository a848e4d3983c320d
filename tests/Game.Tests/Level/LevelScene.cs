using Glimvector.Engine.Hosting;
using Glimvector.Engine.Platform;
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

    /// <summary>A store with the tutorial already seen and the given level stored.</summary>
    public static MemoryStore Seen(int level)
    {
        var store = new MemoryStore();
        store.SetInt(SavedKeys.Tutorial, 0);
        store.SetInt(SavedKeys.Level, level);
        return store;
    }
}

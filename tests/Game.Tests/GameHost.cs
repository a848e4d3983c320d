using Glimvector.Engine.Hosting;
using Glimvector.Engine.Platform;
using Glimvector.Game.Common;
using Glimvector.Game;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Glimvector.Game.Tests;

/// <summary>A headless host with the game's scenes registered and the game's statics reset.</summary>
internal static class GameHost
{
    public static HeadlessHost Create(IPersistedStore? store = null)
    {
        GameStatics.ResetForTests();
        var host = new HeadlessHost(store);
        GameSetup.Install(host.Runtime);
        return host;
    }
}

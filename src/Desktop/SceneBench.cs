using System.Diagnostics;
using Glimvector.Engine.Hosting;
using Glimvector.Game;

namespace Glimvector.Desktop;

/// <summary>
/// Every scene's build time as a run first meets it: each scene built whole, once, in a headless host of its own
/// (what a visit pays before its first frame; the loading screen's level comes over frames and counts as its own).
/// </summary>
internal static class SceneBench
{
    public static List<(string Scene, double Ms)> Run()
    {
        var probe = new HeadlessHost();
        GameSetup.Install(probe.Runtime);
        var times = new List<(string, double)>();
        foreach (string name in probe.Runtime.Scenes.Names.ToList())
        {
            var host = new HeadlessHost();
            GameSetup.Install(host.Runtime);
            GameSetup.LevelDrive.Prepare?.Invoke(host.Runtime.Store);
            long t0 = Stopwatch.GetTimestamp();
            host.Load(name);
            times.Add((name, Stopwatch.GetElapsedTime(t0).TotalMilliseconds));
        }
        return times;
    }
}

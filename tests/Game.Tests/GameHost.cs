using System.Globalization;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Platform;
using Glimvector.Game.Common;
using Glimvector.Game;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Glimvector.Game.Tests;

/// <summary>A headless host with the game's scenes registered and the game's statics reset.</summary>
internal static class GameHost
{
    /// <param name="settings">The settings file a test keeps (none: the defaults in memory).</param>
    public static HeadlessHost Create(IPersistedStore? store = null, string? settings = null)
    {
        GameStatics.ResetForTests();
        var host = new HeadlessHost(store, settings: settings is null ? null : log => new SettingsFile(settings, log));
        GameSetup.Install(host.Runtime);
        return host;
    }

    /// <summary>How many times <paramref name="line"/> was logged, its folded repeats counted in.</summary>
    public static long Logged(this HeadlessHost host, string line)
    {
        host.Runtime.Log.Flush();
        string folded = line + " … repeated ";
        long n = 0;
        foreach (string l in host.LogLines)
        {
            if (l == line)
            {
                n++;
            }
            else if (l.StartsWith(folded, StringComparison.Ordinal))
            {
                n += long.Parse(l.AsSpan(folded.Length, l.IndexOf(' ', folded.Length) - folded.Length), CultureInfo.InvariantCulture);
            }
        }
        return n;
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Xunit.Abstractions;

namespace Glimvector.Engine.Tests.Platform;

/// <summary>
/// A child process writes through the store and is killed (SIGKILL) at random moments, from its first
/// instruction to the middle of its saves; after every kill the save must parse and hold at least the last
/// value the child said was saved, and the next start must find it and leave no temporary file behind.
/// GLIMVECTOR_STORE_KILLS sets how many kills (200 by default).
/// </summary>
public sealed class StoreKillTests(ITestOutputHelper output)
{
    private const string ChildName = "Glimvector.StoreTorture.dll";

    [Fact]
    public async Task SavesSurviveKillsAtRandomMoments()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("GLIMVECTOR_STORE_KILLS"), CultureInfo.InvariantCulture, out int n)
            ? n : 200;
        int workers = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
        using var temp = new TempFolder();
        Task<Tally>[] runs = [.. Enumerable.Range(0, workers).Select(w => Task.Run(() =>
            Torture(Path.Combine(temp.Path, "w" + w), kills / workers + (w < kills % workers ? 1 : 0), new Random(1000 + w))))];

        Tally[] tallies = await Task.WhenAll(runs);

        output.WriteLine($"{tallies.Sum(t => t.Kills)} kills over {workers} folders: {tallies.Sum(t => t.KillsWhileSaving)} "
            + $"while saving, the highest value acknowledged {tallies.Max(t => t.Acknowledged)}; no save unparseable, "
            + "no acknowledged value lost, no temporary file left");
        Assert.Equal(kills, tallies.Sum(t => t.Kills));
        // The kills landed in the middle of saving, not only before the first save.
        Assert.True(tallies.Sum(t => t.KillsWhileSaving) >= kills / 2, $"{tallies.Sum(t => t.KillsWhileSaving)} of {kills} kills came while saving");
    }

    private sealed record Tally(int Kills, int KillsWhileSaving, int Acknowledged);

    private static Tally Torture(string folder, int kills, Random random)
    {
        int acknowledged = 0;
        int whileSaving = 0;
        for (int kill = 0; kill < kills; kill++)
        {
            using var child = new Child(folder);
            if (random.Next(4) == 0)
            {
                // Anywhere in start-up: the runtime, the lock, reading the save, clearing stale files.
                Thread.Sleep(random.Next(120));
            }
            else
            {
                Assert.True(child.Started.Wait(TimeSpan.FromSeconds(20)), "the child did not start");
                Thread.Sleep(random.Next(40));
            }

            child.Kill();
            CheckStart(child, acknowledged);
            if (child.StartLine is not null)
            {
                // It had read the save and was in its loop of saves.
                whileSaving++;
            }

            acknowledged = Math.Max(acknowledged, child.LastAck);
            CheckOnDisk(folder, acknowledged);
        }

        // A last start that ends by itself: it finds everything and clears what the killed ones left.
        using (var check = new Child(folder, "check"))
        {
            Assert.True(check.Process.WaitForExit(TimeSpan.FromSeconds(20)), "the check did not end");
            check.Process.WaitForExit();
            Assert.Equal(0, check.Process.ExitCode);
            CheckStart(check, acknowledged);
        }

        // Nothing was ever found damaged, copied aside or left over: the store logs nothing when all is well.
        string[] left = [.. Directory.EnumerateFileSystemEntries(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];
        Assert.Equal(["glimvector.lock", "prefs.json", "prefs.json.bak"], left);
        return new Tally(kills, whileSaving, acknowledged);
    }

    /// <summary>What a start read: never less than was acknowledged, the text never ahead of the counter.</summary>
    private static void CheckStart(Child child, int acknowledged)
    {
        if (child.StartLine is not string line)
        {
            return;
        }

        string[] parts = line.Split(' ', 3);
        int n = int.Parse(parts[1], CultureInfo.InvariantCulture);
        Assert.True(n >= acknowledged, $"start read {n} after {acknowledged} was acknowledged");
        string text = parts.Length > 2 ? parts[2] : string.Empty;
        // The counter and its text are two saves: a kill between them leaves the text behind, never ahead, and
        // never behind what was acknowledged.
        int m = text.Length == 0 ? 0 : int.Parse(text.AsSpan(6), CultureInfo.InvariantCulture);
        Assert.True(m >= acknowledged && m <= n, $"start read {n} with '{text}' after {acknowledged} was acknowledged");
    }

    private static void CheckOnDisk(string folder, int acknowledged)
    {
        foreach (string name in new[] { "prefs.json", "prefs.json.bak" })
        {
            string file = Path.Combine(folder, name);
            if (!File.Exists(file))
            {
                Assert.True(name == "prefs.json.bak" || acknowledged == 0, $"{name} is missing after {acknowledged} was acknowledged");
                continue;
            }

            using var document = JsonDocument.Parse(File.ReadAllBytes(file));
            if (name == "prefs.json")
            {
                int n = document.RootElement.GetProperty("ints").GetProperty("n").GetInt32();
                Assert.True(n >= acknowledged, $"the file holds {n} after {acknowledged} was acknowledged");
            }
        }
    }

    private sealed class Child : IDisposable
    {
        private readonly ManualResetEventSlim _started = new();
        private int _lastAck;

        public Child(string folder, string? mode = null)
        {
            var info = new ProcessStartInfo(DotnetHost())
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("exec");
            info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, ChildName));
            info.ArgumentList.Add(folder);
            if (mode is not null)
            {
                info.ArgumentList.Add(mode);
            }

            Process = new Process { StartInfo = info };
            Process.OutputDataReceived += (_, e) => Read(e.Data);
            Process.ErrorDataReceived += (_, e) => Errors += e.Data;
            Process.Start();
            Process.BeginOutputReadLine();
            Process.BeginErrorReadLine();
        }

        public Process Process { get; }

        public ManualResetEventSlim Started => _started;

        public string? StartLine { get; private set; }

        public int LastAck => Volatile.Read(ref _lastAck);

        public string Errors { get; private set; } = string.Empty;

        public void Kill()
        {
            try
            {
                Process.Kill();
            }
            catch (InvalidOperationException)
            {
                // It ended on its own: that is a failure the checks below will show.
            }

            // Waits for the end of its output too, so every acknowledgement it wrote has been read.
            Process.WaitForExit();
            Assert.True(Errors.Length == 0, Errors);
        }

        public void Dispose()
        {
            Process.Dispose();
            _started.Dispose();
        }

        private static string DotnetHost()
        {
            string? self = Environment.ProcessPath;
            return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        }

        private void Read(string? line)
        {
            if (line is null)
            {
                return;
            }

            if (line.StartsWith("start ", StringComparison.Ordinal))
            {
                StartLine = line;
                _started.Set();
            }
            else if (line.StartsWith("ack ", StringComparison.Ordinal))
            {
                Volatile.Write(ref _lastAck, int.Parse(line.AsSpan(4), CultureInfo.InvariantCulture));
            }
        }
    }
}

using System.Globalization;
using Glimvector.Engine.Platform;

// Opens the data folder as the game does, then saves a counter, a text that names it and a pad of changing
// length, and says "ack N" once each save of N has returned. With "check" it only opens, reports and exits.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Glimvector.StoreTorture FOLDER [check]");
    return 2;
}

using DataFolder? data = DataFolder.Open(args[0], false, Console.Error, out string? refusal);
if (data is null)
{
    Console.Error.WriteLine("Glimvector: " + refusal);
    return 2;
}

IPersistedStore store = data.Store;
int n = store.GetInt("n");
Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start {n} {store.GetString("s")}"));
Console.Out.Flush();
if (args.Length > 1 && args[1] == "check")
{
    return 0;
}

while (true)
{
    n++;
    store.SetInt("n", n);
    store.SetString("s", string.Create(CultureInfo.InvariantCulture, $"value {n}"));
    store.SetString("pad", new string('x', n * 37 % 700));
    Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ack {n}"));
    Console.Out.Flush();
}

using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Storage;

// Usage: StoreProbe <store path> <key count>
// Every save writes the same counter into every key (ints and texts), so a store that mixes two
// saves, or lost one half-way, is visible at once. Prints "ready" after its first completed save.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: StoreProbe <store path> <key count>");
    return 2;
}

Log.SetSinks(new ConsoleLogSink { MinimumLevel = LogLevel.Error });
int keyCount = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
using var store = SqliteSettingsBackend.Open(args[0]);
int counter = store.GetInt("counter", 0);
// A long text makes each save span several pages, so kills land inside page writes too.
string padding = new('x', 3000);
bool announced = false;
while (true)
{
    counter++;
    store.SetInt("counter", counter);
    for (int i = 0; i < keyCount; i++)
    {
        store.SetInt("int_" + i, counter);
        store.SetString("text_" + i, counter + ":" + (i % 8 == 0 ? padding : ""));
    }
    if (!store.Save()) return 1;
    if (!announced)
    {
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        announced = true;
    }
}

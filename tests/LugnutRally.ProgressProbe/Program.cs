using System.Globalization;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Storage;
using LugnutRally.Game.Progress;

// Usage: ProgressProbe <store path> <step>...
// Opens the store, loads the inventory as the menu does, runs the steps in order and exits
// without any save of its own: only what the inventory saved reaches the file.
// Steps:
//   add-lugnuts N | add-gems N | temp-lugnuts N | temp-gems N | award
//   spend-lugnuts N | spend-gems N | add-magnets N | spend-magnets N
//   unlock CAR | add-blueprints CAR N | spend-blueprints CAR N | save
//   print                    one "name=value" line per field, then "locked:CAR=bool" and "blueprints:CAR=N"
//   transfer-loop            moves one gem into lugnuts per spend, forever; prints "ready" after the first
//   eor-box LEVEL LUGNUTS GEMS  the level's end-of-race box in a headless race scene: prints "received-before" and
//                            stops when that level's box was received, else prints "ready" once the reveal waits
//                            for its first tap and then runs frames forever
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: ProgressProbe <store path> <step>...");
    return 2;
}

Log.SetSinks(new ConsoleLogSink { MinimumLevel = LogLevel.Error });
using SqliteSettingsBackend store = SettingsStore.UseDefaultFile(args[0]);
Inventory.LoadInventory();
Inventory.SetDefaultLocks();

int at = 1;
string Next() => at < args.Length ? args[at++] : throw new ArgumentException("step " + args[at - 1] + " needs an argument");
int NextInt() => int.Parse(Next(), CultureInfo.InvariantCulture);

while (at < args.Length)
{
    string step = args[at++];
    switch (step)
    {
        case "add-lugnuts": Inventory.AddLugnuts(NextInt()); break;
        case "add-gems": Inventory.AddLightningBolts(NextInt()); break;
        case "temp-lugnuts": Inventory.AddTemporaryLugnuts(NextInt()); break;
        case "temp-gems": Inventory.AddTemporaryLightningBolts(NextInt()); break;
        case "award": Inventory.AwardTemporaryLugnuts(); Inventory.AwardTemporaryLightningBolts(); break;
        case "spend-lugnuts": Console.Out.WriteLine("spent=" + Inventory.SpendLugnuts(NextInt())); break;
        case "spend-gems": Console.Out.WriteLine("spent=" + Inventory.SpendLightningBolts(NextInt())); break;
        case "add-magnets": Inventory.AddMagnetBoosts(NextInt()); break;
        case "spend-magnets": Console.Out.WriteLine("spent=" + Inventory.SpendMagnetBoosts(NextInt())); break;
        case "unlock": Inventory.UnlockCharacter(Next()); break;
        case "add-blueprints": { string car = Next(); Inventory.AddBlueprints(car, NextInt()); break; }
        case "spend-blueprints": { string car = Next(); Inventory.SpendBlueprints(car, NextInt()); break; }
        case "save": if (!Inventory.SaveInventory()) return 1; break;
        case "print": Print(); break;
        case "transfer-loop": TransferLoop(); break;
        case "eor-box": { int level = NextInt(); int lug = NextInt(); EorBox(level, lug, NextInt()); break; }
        default: Console.Error.WriteLine("unknown step " + step); return 2;
    }
}
Console.Out.Flush();
return 0;

static void Print()
{
    Console.Out.WriteLine("lugnuts=" + Inventory.lugnuts);
    Console.Out.WriteLine("lightningBolts=" + Inventory.lightningBolts);
    Console.Out.WriteLine("magnetBoosts=" + Inventory.magnetBoosts);
    Console.Out.WriteLine("pickupBoosts=" + Inventory.pickupBoosts);
    Console.Out.WriteLine("nosBoosts=" + Inventory.nosBoosts);
    Console.Out.WriteLine("stars=" + Inventory.stars);
    Console.Out.WriteLine("fuel=" + Inventory.fuel);
    foreach (string car in SettingsKeys.AllCarKeys)
    {
        Console.Out.WriteLine("locked:" + car + "=" + Inventory.IsCharacterLocked(car));
        Console.Out.WriteLine("blueprints:" + car + "=" + Inventory.BlueprintCount(car));
    }
}

// Each spend saves; a kill at any moment must leave lugnuts + gems unchanged in the file.
static void TransferLoop()
{
    bool announced = false;
    while (true)
    {
        Inventory.AddLugnuts(1);
        if (!Inventory.SpendLightningBolts(1)) Environment.Exit(3);
        if (!announced)
        {
            Console.Out.WriteLine("ready");
            Console.Out.Flush();
            announced = true;
        }
    }
}

// The reveal is left waiting for taps; a kill at any moment must find the box credited exactly once.
static void EorBox(int level, int lugnuts, int gems)
{
    if (SettingsKeys.receivedGachasLevel.Get(level) != 0)
    {
        Console.Out.WriteLine("received-before");
        return;
    }
    var host = new LugnutRally.Engine.Headless.HeadlessHost();
    LugnutRally.Game.Authoring.GachaSceneTemplate.Register();
    LugnutRally.Game.GameState.Global.CurrentLevelInfo = new LugnutRally.Game.GameState.LevelInfo { levelIndex = level, gachaLugnuts = lugnuts, gachaLightning = gems };
    host.RegisterScene("Race", _ => LugnutRally.Engine.Objects.EngineObject.Instantiate(LugnutRally.Game.Rewards.GachaHandler.GetGachaScene()!));
    host.LoadScene("Race");
    host.Run(60);
    if (LugnutRally.Game.Rewards.GachaHandler.instance is not { Running: true }) Environment.Exit(4);
    Console.Out.WriteLine("ready");
    Console.Out.Flush();
    while (true) host.Step();
}

using System.Diagnostics;
using Nokra.Engine.Host;
using Nokra.Game.Adventure;
using Nokra.Game.Audio;
using Nokra.Game.Battle;
using Nokra.Game.Core;

// One minute of battle, headless: 1,200 frames at 20 fps of the real battle screen beside the real
// character window, with the player attacking whenever the gauge is full, using the skill whenever
// it is ready and eating now and then. Every Player and Enemy property goes to the stores at each
// access, so this measures what the stores cost a running battle.
//
//   dotnet run -c Release --project bench/BattleBench [-- --rounds N]
//
// It runs the minute twice per round: with the data folder on the disk and with it on a memory file
// system (/dev/shm), and prints the CPU time of each and its share of the minute it simulates.

const int Frames = 1200;
const int Fps = 20;
int rounds = 5;
for (int i = 0; i < args.Length - 1; i++) if (args[i] == "--rounds") rounds = int.Parse(args[i + 1]);
// --table: the two figures as rows of the window benchmark's table, beside their goals
bool table = args.Contains("--table");

var content = FindContent();
// --prepare DIR: writes two data folders for the window benchmark, DIR/story (a living character on
// the first story node) and DIR/battle (the same character in a long fight), then ends
for (int i = 0; i < args.Length - 1; i++)
    if (args[i] == "--prepare") { Prepare(content, args[i + 1]); return; }
var diskRoot = Path.Combine(Path.GetTempPath(), "nokra-battlebench");
var memRoot = Directory.Exists("/dev/shm") ? "/dev/shm/nokra-battlebench" : null;
if (memRoot == null) Console.WriteLine("no /dev/shm here: the memory run is skipped");

RunMinute(content, Path.Combine(diskRoot, "warmup"), out _); // JIT and content caches

var disk = new List<double>();
var mem = new List<double>();
var allocated = new List<double>();
for (int r = 0; r < rounds; r++)
{
    disk.Add(RunMinute(content, Path.Combine(diskRoot, "r" + r), out var frames));
    if (memRoot != null) mem.Add(RunMinute(content, Path.Combine(memRoot, "r" + r), out _, allocated));
    if (frames != Frames) throw new InvalidOperationException("the battle ended early");
}
if (table)
{
    Console.WriteLine("| What | CPU for the minute | Share of the minute | Goal |");
    Console.WriteLine("|---|---|---|---|");
    if (mem.Count > 0) Row("headless battle minute, stores in memory", mem, "≤ 50 ms");
    Row("headless battle minute, stores on disk", disk, "≤ 0.3 % of the minute");
}
else
{
    Report("on disk  ", disk);
    if (mem.Count > 0) Report("in memory", mem);
    if (allocated.Count > 0)
    {
        allocated.Sort();
        Console.WriteLine($"allocated: {allocated[allocated.Count / 2] / 1024:F0} KiB in the minute in memory (median), {allocated[allocated.Count / 2] / Frames / 1024:F2} KiB a frame");
    }
}
try { Directory.Delete(diskRoot, true); } catch (IOException) { }
if (memRoot != null) try { Directory.Delete(memRoot, true); } catch (IOException) { }

static void Report(string what, List<double> cpuSeconds)
{
    cpuSeconds.Sort();
    var median = cpuSeconds[cpuSeconds.Count / 2];
    var minute = Frames / (double)Fps;
    Console.WriteLine($"{what}: CPU {median * 1000:F1} ms for {Frames} frames (median of {cpuSeconds.Count}; min {cpuSeconds[0] * 1000:F1}, max {cpuSeconds[^1] * 1000:F1}); " +
                      $"{median / minute * 100:F3} % of the {minute:F0} s it simulates; {median / Frames * 1e6:F0} µs a frame");
}

static void Row(string what, List<double> cpuSeconds, string goal)
{
    cpuSeconds.Sort();
    var median = cpuSeconds[cpuSeconds.Count / 2];
    var minute = Frames / (double)Fps;
    Console.WriteLine($"| {what} | {median * 1000:F1} ms ({cpuSeconds[0] * 1000:F1}–{cpuSeconds[^1] * 1000:F1}, n={cpuSeconds.Count}) | {median / minute * 100:F3} % | {goal} |");
}

static double RunMinute(string content, string dataDir, out int framesRun, List<double>? allocated = null)
{
    if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
    Directory.CreateDirectory(dataDir);
    using var host = new GameHost(new GameHostOptions { DataDir = dataDir, ContentRoot = content, Seed = 11, EchoLog = false });
    host.Clock.TargetFrameRate = Fps;
    host.World.RegisterScene("Bench", w =>
    {
        var root = w.CreateRoot("GameScene");
        root.Place(0, 0, 540, 960);
        AudioManager.Build(root);
        CharaWindowManager.Build(root);
        root.AddChild("BattleParent").Place(0, 0, 540, 960);
    });
    host.StartScene("Bench");

    Player.job = Job.無職;
    Player.STR = 12; Player.DEX = 11; Player.INT = 9; Player.LUK = 8; Player.CON = 4000; Player.POW = 5;
    Player.maxBaseHp = 100;
    Player.CurrentHp = Player.MaxHp;
    Player.Weapon = new Weapon { weaponBase = new WeaponBase(new WeaponInfo { Name = "ベンチの剣", Type = WeaponType.Sword, BaseAtk = 12, RandomAtk = 5, MaxPowerGage = 1000 }) };
    for (int i = 0; i < 20; i++) Inventory.addItem(new Item(ItemInfo.Load("potion1")!));
    var foe = EnemyInfo.Load("ookami")!;
    foe.hp = 10_000_000;
    Enemy.setEnemy(foe);
    Enemy.backEventKey = "bench";
    host.Step();
    host.Save.Flush();

    var proc = Process.GetCurrentProcess();
    proc.Refresh();
    var cpu0 = proc.TotalProcessorTime;
    var bm = BattleScreen.Create(host.World.Find("BattleParent")!);
    framesRun = 0;
    var bytes0 = GC.GetAllocatedBytesForCurrentThread();
    for (int f = 0; f < Frames; f++)
    {
        host.Step();
        framesRun++;
        if (!bm.isBattle) break;
        if (bm.AP >= WeaponManager.getWeaponMaxPowerGage(bm.weapon)) bm.pushAttackButton();
        if (Player.Mp == (int)bm.maxSkillGageValue) bm.pushSkill01Button();
        if (f % 200 == 100) { bm.pushPotionButton(); bm.usePotion(1); bm.pushPotionButton(); }
    }
    allocated?.Add(GC.GetAllocatedBytesForCurrentThread() - bytes0);
    host.Save.Flush();
    host.Settings.Flush();
    proc.Refresh();
    return (proc.TotalProcessorTime - cpu0).TotalSeconds;
}

static void Prepare(string content, string dir)
{
    foreach (var fight in new[] { false, true })
    {
        var data = Path.Combine(dir, fight ? "battle" : "story");
        if (Directory.Exists(data)) Directory.Delete(data, true);
        Directory.CreateDirectory(data);
        using var host = new GameHost(new GameHostOptions { DataDir = data, ContentRoot = content, Seed = 11, EchoLog = false });
        Nokra.Game.GameApp.Install(host);
        Player.job = Job.無職;
        Player.STR = 10; Player.DEX = 10; Player.INT = 10; Player.LUK = 10; Player.CON = 4000; Player.POW = 10;
        Player.maxBaseHp = 79;
        Player.CurrentHp = Player.MaxHp;
        Player.Gold = 500;
        // a later life: the morning at the camp, with the menu
        Nokra.Engine.Storage.SettingsStore.Current.SetInt("isCampTrue", 1);
        host.StartScene("Game");
        host.Step();
        if (fight)
        {
            var gm = host.World.FindIncludingInactive("GameManager")!.Get<GameManager>()!;
            var foe = EnemyInfo.Load("ookami")!;
            foe.hp = 10_000_000;
            gm.goBattle(foe, "opening/0");
            host.Step();
        }
        host.Save.Flush();
        host.Settings.Flush();
    }
}

static string FindContent()
{
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Nokra.slnx"))) dir = dir.Parent;
    return dir == null ? throw new InvalidOperationException("run from inside the repository") : Path.Combine(dir.FullName, "content");
}

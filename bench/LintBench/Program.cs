using System.Diagnostics;
using System.Globalization;
using System.Text;
using Nokra.Engine.Content;
using Nokra.Game;
using Nokra.Game.Adventure;
using Nokra.Game.Authoring;

// Lints generated story packs of 1,000 and 10,000 nodes beside the game's own load of the same packs
// (reading and checking every story file, as the game does when it starts), alternating the runs so
// machine load hits all alike, and prints medians, per-node times and the two ratios that matter:
// lint(10,000) / lint(1,000) and lint / load, with what one run allocates.
//
// --pack CONTENT OUT NODES: writes a copy of the story pack CONTENT with NODES generated nodes
// added under Events/generated (naming the pack's own pictures and enemies), for the window
// benchmark's start and memory with a large story, then ends.
if (args.Length == 4 && args[0] == "--pack")
{
    var nodes = int.Parse(args[3], CultureInfo.InvariantCulture);
    CopyTree(args[1], args[2]);
    WriteChapters(args[2], "Events/generated", nodes, back: "forest", enemy: "ookami", keyPrefix: "gen");
    return;
}
int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 7;
var sizes = new[] { 1000, 10000 };
var root = Path.Combine(Path.GetTempPath(), "nokra-lintbench-" + Guid.NewGuid().ToString("N"));
try
{
    var packs = sizes.ToDictionary(n => n, n => Generate(Path.Combine(root, n.ToString(CultureInfo.InvariantCulture)), n));
    var counts = sizes.ToDictionary(n => n, n => StoryLint.Run(packs[n]).Nodes);
    // warm-up rounds first, so that the measured ones run the code as the runtime finally compiles it
    // (it starts with quickly compiled code and recompiles what runs often, in the background)
    for (int w = 0; w < 10; w++)
        foreach (var n in sizes) { Load(packs[n]); Lint(packs[n]); }
    // what one run allocates: past the first collection, every live node is copied, so this is what makes a large pack dearer per node
    var loadMb = sizes.ToDictionary(n => n, n => Allocated(() => Load(packs[n])));
    var lintMb = sizes.ToDictionary(n => n, n => Allocated(() => Lint(packs[n])));
    var load = sizes.ToDictionary(n => n, _ => new List<double>());
    var lint = sizes.ToDictionary(n => n, _ => new List<double>());
    int findings = 0;
    for (int r = 0; r < rounds; r++)
        foreach (var n in sizes)
        {
            load[n].Add(Time(() => Load(packs[n])));
            lint[n].Add(Time(() => findings = Lint(packs[n])));
        }
    Console.WriteLine($"lint benchmark, {rounds} rounds, medians (findings in the 10,000-node pack: {findings})");
    foreach (var n in sizes)
    {
        var lo = Median(load[n]); var li = Median(lint[n]);
        var c = counts[n];
        Console.WriteLine(FormattableString.Invariant($"  {c,6} nodes: game's load {lo,8:0.0} ms ({lo * 1000 / c:0.0} µs/node, {loadMb[n]:0.0} MB), lint {li,8:0.0} ms ({li * 1000 / c:0.0} µs/node, {lintMb[n]:0.0} MB), lint/load {li / lo:0.00}"));
    }
    Console.WriteLine(FormattableString.Invariant($"  lint of the large pack / lint of the small one: {Median(lint[sizes[1]]) / Median(lint[sizes[0]]):0.00}, load: {Median(load[sizes[1]]) / Median(load[sizes[0]]):0.00} (linear would be {(double)counts[sizes[1]] / counts[sizes[0]]:0.0})"));
}
finally { try { Directory.Delete(root, true); } catch (IOException) { } }

// each run starts from a collected heap, so one run's garbage is not charged to the next
static double Time(Action a) { GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect(); var sw = Stopwatch.StartNew(); a(); return sw.Elapsed.TotalMilliseconds; }
static double Allocated(Action a) { GC.Collect(); var before = GC.GetAllocatedBytesForCurrentThread(); a(); return (GC.GetAllocatedBytesForCurrentThread() - before) / 1e6; }
static double Median(List<double> xs) { var s = xs.Order().ToList(); return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2; }
static void Load(string dir) => _ = EventStore.For(new ContentStore(dir)).Keys.Count();
static int Lint(string dir) => StoryLint.Run(dir).Findings.Count;

// exactly `nodes` nodes: the keys the game asks for, then chapters of shown nodes with choices and
// flag branches, stat checks, random forks and battles, linked into one story from the openings
static string Generate(string dir, int nodes)
{
    Directory.CreateDirectory(dir);
    foreach (var a in ProgramAssets.All) Write(dir, a.Path + a.Extensions[0], a.Extensions[0] == ".json" ? "{}" : "x");
    Write(dir, "Back/field.png", "x");
    Write(dir, "_RpgElement/Enemy/wolf.json", """{ "EnemyName": "狼", "texture": "wolf", "hp": 20 }""");
    Write(dir, "Enemy/wolf.png", "x");
    // the keys the game asks for, leading into the generated story
    var asked = new[] { "opening/0", "opening/0_1", "opening/0_2", "opening/0_3", "_error", "next", "vip/city" }
        .Concat(Enumerable.Range(0, 7).SelectMany(g => new[] { "vip/city" + g, "vip/city_reward" + g }))
        .Concat(new[] { "s/on", "s/off", "s/601/d_op", "s/601/d_cl", "s/601/d_l", "s/601/d_r", "ajito/storage/0_puchased", "city/office/1", "ce/gc/clear", "ce/gc/dead", "ce/7/mon", "ce/7/end" })
        .ToList();
    var sys = new StringBuilder("{\n");
    foreach (var k in asked) sys.Append($"  \"{k}\": {{ \"text\": \"x\", \"btnList\": [ \"ch0/0\" ] }},\n");
    sys.Append("  \"_gameover\": { \"text\": \"x\", \"btnList\": [ \"_\" ] },\n  \"_\": { \"text\": \"x\", \"SpecialKey\": \"gameover\", \"btnList\": [ \"_\" ] },\n}\n");
    Write(dir, "Events/system.json", sys.ToString());
    WriteChapters(dir, "Events", nodes - asked.Count - 2, back: "field", enemy: "wolf", keyPrefix: "ch");
    return dir;
}

static void Write(string dir, string rel, string text)
{
    var f = Path.Combine(dir, rel);
    Directory.CreateDirectory(Path.GetDirectoryName(f)!);
    File.WriteAllText(f, text);
}

// chapters of 100 keys (240 nodes with the flag branches' "on" and "off"): 30 checks, forks and
// battles and 70 shown nodes, each chapter leading into the next; the last one is cut short so that
// there are exactly `nodes` nodes (its last shown nodes without a flag branch when fewer than three are left)
static void WriteChapters(string dir, string folder, int nodes, string back, string enemy, string keyPrefix)
{
    // for each chapter, for each key: whether it is a shown node with its flag branch (three nodes)
    var plan = new List<List<bool>>();
    for (int left = Math.Max(1, nodes); left > 0;)
    {
        var keys = new List<bool>();
        for (int i = 0; i < 100 && left > 0; i++)
        {
            var branch = i % 10 is not (3 or 5 or 7) && left >= 3;
            keys.Add(branch);
            left -= branch ? 3 : 1;
        }
        plan.Add(keys);
    }
    int chapters = plan.Count;
    for (int c = 0; c < chapters; c++)
    {
        var sb = new StringBuilder("{\n");
        int count = plan[c].Count;
        for (int i = 0; i < count; i++)
        {
            string K(int j) => $"{keyPrefix}{c}/{j}";
            var next = i < count - 1 ? K(i + 1) : c + 1 < chapters ? $"{keyPrefix}{c + 1}/0" : $"{keyPrefix}0/0";
            var key = K(i);
            switch (i % 10)
            {
                case 3:
                    sb.Append($"  \"{key}\": {{ \"useHantei\": true, \"hantei\": {{ \"basePercent\": 40, \"tips\": [ {{ \"type\": \"DEX\", \"bai\": 2 }} ], \"successEvent\": \"{next}\", \"failEvent\": \"{K(Math.Max(0, i - 1))}\" }} }},\n");
                    break;
                case 5:
                    sb.Append($"  \"{key}\": {{ \"randomEvent\": [ \"{next}\", \"{K(Math.Max(0, i - 2))}\" ] }},\n");
                    break;
                case 7:
                    sb.Append($"  \"{key}\": {{ \"Enemies\": [ \"{enemy}\" ], \"SpecialKey\": \"{next}\" }},\n");
                    break;
                default:
                    if (!plan[c][i])
                    {
                        sb.Append($"  \"{key}\": {{ \"back\": \"{back}\", \"chara\": \"旅人\", \"text\": \"第{c}章の{i}。\", \"btnList\": [ \"{next}\" ] }},\n");
                        break;
                    }
                    sb.Append($"  \"{key}\": {{ \"back\": \"{back}\", \"chara\": \"旅人\", \"text\": \"第{c}章の{i}。道はまだ続いている。\\n風が冷たい。\", \"Flag\": \"{c * 100 + i + 1000}\", ");
                    sb.Append($"\"eventList\": [ {{ \"eventType\": \"MONEY\", \"value\": 5 }} ], \"btnList\": [ {{ \"text\": \"進む\", \"key\": \"{next}\" }}, {{ \"text\": \"戻る\", \"key\": \"{K(Math.Max(0, i - 1))}\", \"needStats\": {{ \"type\": \"STR\", \"val\": 5 }} }}, \"{key}/{c * 100 + i + 1000}/@\" ] }},\n");
                    sb.Append($"  \"{key}/{c * 100 + i + 1000}/on\": {{ \"text\": \"既に見た\", \"btnList\": [ \"{next}\" ] }},\n");
                    sb.Append($"  \"{key}/{c * 100 + i + 1000}/off\": {{ \"text\": \"初めて\", \"btnList\": [ \"{next}\" ] }},\n");
                    break;
            }
        }
        sb.Append("}\n");
        Write(dir, $"{folder}/{keyPrefix}{c:D3}.json", sb.ToString());
    }
}

static void CopyTree(string from, string to)
{
    foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
    {
        var target = Path.Combine(to, Path.GetRelativePath(from, file));
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(file, target, overwrite: true);
    }
}

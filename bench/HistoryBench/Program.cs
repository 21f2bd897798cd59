using System.Diagnostics;
using Nokra.Engine.Host;
using Nokra.Engine.Storage;
using Nokra.Engine.Ui;
using Nokra.Game.Adventure;
using Nokra.Game.Core;

// The story's history open over the game screen, with a short life's log (50 texts) and a long
// one's (5,000), side by side: two games in one process, stepped in alternating rounds so machine
// load hits both alike. Each frame scrolls the list one line (down, then back up), as a wheel would,
// and walks what the window would draw (the draw order, every label laid out), so the figure holds
// the list's refill and the renderer's share of the work, not only the frame's behaviours.
//
//   dotnet run -c Release --project bench/HistoryBench [-- --rounds N --frames N]
//
// It prints the median time of a frame for each log (min–max, n rounds), the ratio long ÷ short, the
// number of nodes each screen holds, and the time the history took to open.

int rounds = 21, frames = 400;
for (int i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--rounds") rounds = int.Parse(args[i + 1]);
    if (args[i] == "--frames") frames = int.Parse(args[i + 1]);
}
var content = FindContent();
var root = Path.Combine(Path.GetTempPath(), "nokra-historybench");
if (Directory.Exists(root)) Directory.Delete(root, true);

var sizes = new[] { 50, 5000 };
var games = sizes.Select(n => Prepare(content, Path.Combine(root, n.ToString(System.Globalization.CultureInfo.InvariantCulture)), n)).ToArray();
foreach (var g in games) Run(g, frames); // JIT and caches

var perFrame = sizes.Select(_ => new List<double>()).ToArray();
for (int r = 0; r < rounds; r++)
    for (int k = 0; k < games.Length; k++)
    {
        // alternate which goes first, so neither always runs on a warmer machine
        int i = r % 2 == 0 ? k : games.Length - 1 - k;
        perFrame[i].Add(Run(games[i], frames));
    }

Console.WriteLine($"history open over the story, {frames} frames a round, {rounds} rounds (median, min–max, µs a frame):");
var medians = new double[sizes.Length];
for (int i = 0; i < sizes.Length; i++)
{
    var l = perFrame[i].OrderBy(x => x).ToList();
    medians[i] = l[l.Count / 2];
    var g = games[i];
    Console.WriteLine($"  {sizes[i],5} entries: {medians[i],8:F1} µs ({l[0]:F1}–{l[^1]:F1}, n={l.Count}); " +
                      $"{g.Lines} lines, {g.Host.World.Roots.Sum(x => x.Descendants().Count() + 1)} nodes; opened in {g.OpenMs:F1} ms");
}
Console.WriteLine($"  ratio {sizes[^1]} ÷ {sizes[0]}: {medians[^1] / medians[0]:F2}");
foreach (var g in games) g.Host.Dispose();
try { Directory.Delete(root, true); } catch (IOException) { }

static Game Prepare(string content, string data, int entries)
{
    Directory.CreateDirectory(data);
    var host = new GameHost(new GameHostOptions { DataDir = data, ContentRoot = content, Seed = 11, EchoLog = false });
    Nokra.Game.GameApp.Install(host);
    Player.job = Job.無職;
    Player.STR = 10; Player.DEX = 10; Player.INT = 10; Player.LUK = 10; Player.CON = 10; Player.POW = 10;
    Player.maxBaseHp = 79;
    Player.CurrentHp = Player.MaxHp;
    SettingsStore.Current.SetInt("isCampTrue", 1);
    host.StartScene("Game");
    host.RunFrames(40);
    // a life's worth of texts: lines of the shipped story's length, a speaker now and then, a choice after each
    StoreJournal.Current.Run(() =>
    {
        for (int i = 0; i < entries; i++)
        {
            StoryHistory.Add(i % 3 == 0 ? "伝説の映画監督" : "",
                $"{i + 1}番目の文。焚き火の爆ぜる音が、遠くで聞こえる。\nノクラは、あなたをまだ手放さない。<color=#FF0000FF>１２</color>の傷が痛む。");
            StoryHistory.Choose("先へ進む");
        }
    });
    host.Save.Flush();
    var sw = Stopwatch.StartNew();
    var panel = HistoryPanel.Open(host)!;
    var openMs = sw.Elapsed.TotalMilliseconds;
    host.Step();
    return new Game(host, panel, panel.lines.Count, openMs);
}

static double Run(Game g, int frames)
{
    var host = g.Host;
    var list = g.Panel.list;
    var sw = Stopwatch.StartNew();
    long drawn = 0;
    for (int f = 0; f < frames; f++)
    {
        list.View.ScrollBy(f < frames / 2 ? -list.RowHeight : list.RowHeight);
        host.Step();
        // what the window draws: every item in drawing order, each label's text laid out
        foreach (var item in UiTree.DrawOrder(host.World))
            if (item.Node.Get<Label>() is { } label)
                drawn += TextLayout.Layout(label.text, label.fontSize, label.wrap ? item.Node.Size.X : null, host.TextMeasurer).Count;
    }
    GC.KeepAlive(drawn);
    return sw.Elapsed.TotalMilliseconds * 1000 / frames;
}

static string FindContent()
{
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Nokra.slnx"))) dir = dir.Parent;
    return dir == null ? throw new InvalidOperationException("run from inside the repository") : Path.Combine(dir.FullName, "content");
}

sealed record Game(GameHost Host, HistoryPanel Panel, int Lines, double OpenMs);

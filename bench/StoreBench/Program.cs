// Save-store timings beside the bare cost of an atomic file replacement.
//   dotnet run -c Release --project bench/StoreBench [-- rounds]
// Each case runs a warm-up, then `rounds` timed operations; the median and the 90th percentile are printed
// in microseconds, with each store write's ratio to a bare write-temp-and-rename of the same bytes (the two
// take turns operation by operation).
using System.Diagnostics;
using Nokra.Engine.Storage;

int rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 3000;
var root = Path.Combine(Path.GetTempPath(), "nokra-storebench-" + Environment.ProcessId);
Directory.CreateDirectory(root);
try
{
    var store = new SaveStore(root);
    const string secret = "NokraData?encrypt=true&password=wexlid&tag=dt_now";
    var screen = "{\"state\":0,\"bashoText\":null,\"mainText\":\"森の奥で、古い祠を見つけた。\",\"nameText\":\"\",\"bgm\":\"forest\",\"btnList\":[{\"text\":\"調べる\",\"key\":\"forest/3\",\"needStats\":{\"type\":0,\"val\":0},\"Color\":0}]}";
    for (int i = 0; i < 60; i++) store.Save(1, "Flagment?tag=" + (400 + i));
    store.Save(screen, secret);
    int n = 0;

    var results = new List<(string name, double median, double p90)>();
    void Measure(string name, Action op)
    {
        for (int i = 0; i < Math.Min(300, rounds); i++) op();
        var t = new double[rounds];
        for (int i = 0; i < rounds; i++)
        {
            long a = Stopwatch.GetTimestamp();
            op();
            t[i] = Stopwatch.GetElapsedTime(a).TotalMicroseconds;
        }
        Array.Sort(t);
        results.Add((name, t[rounds / 2], t[rounds * 9 / 10]));
    }

    // the bytes each store write puts on disk, written the bare way
    byte[] BytesOf(string file) => File.ReadAllBytes(store.PathOf(file));
    store.Save(123456, "GOLD");
    var goldBytes = BytesOf("GOLD");
    var flagBytes = BytesOf("Flagment");
    var secretBytes = BytesOf("NokraData");
    string bare = Path.Combine(root, "bare.bin");
    void BareWrite(byte[] bytes)
    {
        var tmp = bare + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            fs.Write(bytes);
        File.Move(tmp, bare, overwrite: true);
    }

    // a store write and the bare write of its bytes take turns, so that a busy machine slows both alike
    void MeasurePair(string bareName, Action bareOp, string storeName, Action storeOp)
    {
        for (int i = 0; i < Math.Min(300, rounds); i++) { bareOp(); storeOp(); }
        var a = new double[rounds];
        var b = new double[rounds];
        for (int i = 0; i < rounds; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            bareOp();
            a[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            t0 = Stopwatch.GetTimestamp();
            storeOp();
            b[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        Array.Sort(a);
        Array.Sort(b);
        results.Add((bareName, a[rounds / 2], a[rounds * 9 / 10]));
        results.Add((storeName, b[rounds / 2], b[rounds * 9 / 10]));
    }

    MeasurePair("bare write+rename, int file", () => BareWrite(goldBytes), "store write, int file", () => store.Save(++n, "GOLD"));
    MeasurePair("bare write+rename, 60-flag file", () => BareWrite(flagBytes), "store write, one flag of 60", () => store.Save(++n, "Flagment?tag=401"));
    MeasurePair("bare write+rename, enciphered screen", () => BareWrite(secretBytes), "store write, enciphered screen", () => store.Save(screen, secret));
    Measure("store read, int", () => store.Load<int>("GOLD"));
    Measure("store exists, flag", () => store.Exists("Flagment?tag=450"));
    Measure("store read, enciphered screen", () => store.Load<string>(secret));
    Measure("bare read of the int file", () => File.ReadAllBytes(store.PathOf("GOLD")));
    Measure("store first read after start, int", () => new SaveStore(root).Load<int>("GOLD"));
    Measure("store flush after one write", () => { store.Save(++n, "GOLD"); store.Flush(); });

    // a node's changes (gold, hit points, experience, an item list, a flag, Culta, the screen and its window
    // flag): the writes one by one as before the journal, against the same writes as one commit
    var nodeDir = Path.Combine(root, "node");
    Directory.CreateDirectory(nodeDir);
    var journal = new StoreJournal(nodeDir);
    var inCommit = new SaveStore(nodeDir, journal);
    var inCommitSettings = new SettingsStore(nodeDir, journal);
    var aloneDir = Path.Combine(root, "alone");
    Directory.CreateDirectory(aloneDir);
    var alone = new SaveStore(aloneDir);
    var aloneSettings = new SettingsStore(aloneDir);
    var items = "[{\"id\":\"potion1\",\"Name\":\"焼きまんじゅう\",\"Type\":1,\"BuyValue\":10,\"SellValue\":5,\"effectValue\":30,\"explainText\":\"\"}]";
    void Node(SaveStore s, SettingsStore set, int k)
    {
        s.Save(100 + k, "GOLD");
        s.Save(50 + k % 7, "CurrentHp");
        s.Save(k, "EXP");
        s.Save(items, "aitemu");
        s.Save(1, "Flagment?tag=" + (400 + k % 60));
        set.SetInt("VipCulta", k % 9);
        s.Save(screen, secret);
        s.Save(k % 2, "NokraData?encrypt=true&password=wexlid&tag=dt_charaHidden");
    }
    MeasurePair("a node's writes one by one (8 writes)", () => Node(alone, aloneSettings, ++n),
        "a node's writes as one commit", () => journal.Run(() => Node(inCommit, inCommitSettings, ++n)));

    Console.WriteLine($"{rounds} rounds each; microseconds");
    Console.WriteLine($"{"case",-40} {"median",10} {"p90",10}");
    foreach (var (name, median, p90) in results) Console.WriteLine($"{name,-40} {median,10:F1} {p90,10:F1}");
    double M(string name) => results.First(x => x.name == name).median;
    Console.WriteLine();
    Console.WriteLine($"int write / bare:         {M("store write, int file") / M("bare write+rename, int file"):F2}");
    Console.WriteLine($"flag write / bare:        {M("store write, one flag of 60") / M("bare write+rename, 60-flag file"):F2}");
    Console.WriteLine($"enciphered write / bare:  {M("store write, enciphered screen") / M("bare write+rename, enciphered screen"):F2}");
    Console.WriteLine($"int read / bare read:     {M("store read, int") / M("bare read of the int file"):F4}");
    Console.WriteLine($"node commit / one by one: {M("a node's writes as one commit") / M("a node's writes one by one (8 writes)"):F2}");
    store.Dispose();
}
finally
{
    try { Directory.Delete(root, true); } catch (IOException) { }
}

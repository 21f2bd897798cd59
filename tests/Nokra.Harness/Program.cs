using Nokra.Harness;

// The reliability harnesses, run by hand for long runs (docs/DEVELOPING.md) and in short by the tests.
//   kill [--kills N] [--jobs J] [--seed S]           kills the real game during scripted play on the shipped story
//   save-fuzz [--cases N] [--jobs J] [--seed S]      starts the game on damaged data folders
//   content-fuzz [--cases N] [--jobs J] [--seed S]   starts the game on damaged copies of the story
// Options for all: --content DIR (default: the repository's content/), --binary PATH (the desktop build),
// --work DIR (where folders are made; default: a fresh temporary folder); the fuzzers also start the real
// binary on every n-th case (--binary-every N, default 20, 0: never).
if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine("usage: kill|save-fuzz|content-fuzz [--kills N | --cases N] [--jobs J] [--seed S] [--content DIR] [--binary PATH] [--work DIR]");
    return args.Length == 0 ? 2 : 0;
}
string? Opt(string name) { var i = Array.IndexOf(args, name); return i >= 0 && i + 1 < args.Length ? args[i + 1] : null; }
int Int(string name, int dflt) => int.TryParse(Opt(name), out var v) ? v : dflt;
var content = Path.GetFullPath(Opt("--content") ?? Path.Combine(GameProcess.RepoRoot(), "content"));
var work = Opt("--work") ?? Path.Combine(Path.GetTempPath(), "nokra-harness-" + Guid.NewGuid().ToString("N")[..8]);
Directory.CreateDirectory(work);
var jobs = Math.Clamp(Int("--jobs", 4), 1, 16);
var seed = Int("--seed", 1);
Console.WriteLine($"work folder: {work}");
var started = DateTime.UtcNow;
// the fuzzers also start the real binary on every n-th damaged folder (--binary-every N, 0: never)
GameProcess? Smoker() => Int("--binary-every", 20) > 0 ? new GameProcess { Binary = Opt("--binary") ?? GameProcess.FindBinary(), Content = content, Seed = seed } : null;
int failures;
switch (args[0])
{
    case "kill":
    {
        var h = new KillHarness
        {
            Game = new GameProcess { Binary = Opt("--binary") ?? GameProcess.FindBinary(), Content = content, Seed = seed },
            WorkDir = work,
            Progress = Console.WriteLine,
        };
        var r = h.Run(Int("--kills", 100), jobs, seed);
        foreach (var f in r.Failures.Take(5)) Console.WriteLine(f);
        Console.WriteLine(r);
        failures = r.Inconsistent;
        break;
    }
    case "save-fuzz":
    {
        var r = new SaveFuzzer { Content = content, WorkDir = work, Progress = Console.WriteLine, Binary = Smoker(), BinaryEvery = Int("--binary-every", 20) }.Run(Int("--cases", 500), jobs, seed);
        foreach (var f in r.Failures.Take(5)) Console.WriteLine(f);
        Console.WriteLine(r);
        failures = r.Crashes + r.Lost;
        break;
    }
    case "content-fuzz":
    {
        var r = new ContentFuzzer { Content = content, WorkDir = work, Progress = Console.WriteLine, Binary = Smoker(), BinaryEvery = Int("--binary-every", 20) }.Run(Int("--cases", 200), jobs, seed);
        foreach (var f in r.Failures.Take(5)) Console.WriteLine(f);
        Console.WriteLine(r);
        failures = r.Crashes;
        break;
    }
    default:
        Console.Error.WriteLine($"unknown harness '{args[0]}'");
        return 2;
}
Console.WriteLine($"took {(DateTime.UtcNow - started).TotalSeconds:F0} s");
return failures == 0 ? 0 : 1;

using Nokra.Engine.Storage;

// Modes:
//   save <dir>  takes the folder's lock, then saves round after round, every key of KillKeys getting the
//               round's number (and its text form), printing "done N" after round N has been saved. It
//               starts again at the highest round found, which a kill may have cut short. The round's
//               last write is a settings-store integer.
//   commit <dir> the same rounds, each round one commit of the journal: after a kill every key holds the
//               same round.
//   hold <dir>  takes the folder's lock, prints "locked" and waits.
if (args.Length < 2) { Console.Error.WriteLine("usage: save|commit|hold <dir>"); return 2; }
var dir = args[1];
if (!DataFolder.TryLock(dir, out var folderLock, out var refusal))
{
    Console.WriteLine("refused " + refusal);
    return 3;
}
using (folderLock)
{
    if (args[0] == "hold")
    {
        Console.WriteLine("locked");
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }
    var journal = args[0] == "commit" ? new StoreJournal(dir) : null;
    using var store = new SaveStore(dir, journal);
    using var settings = new SettingsStore(dir, journal);
    int round = 0;
    foreach (var key in KillKeys.Ints)
        if (store.Exists(key)) round = Math.Max(round, store.Load<int>(key));
    Console.WriteLine("start " + round);
    // a round cut short by the last kill is written again first
    round--;
    while (true)
    {
        round++;
        var commit = journal?.Begin();
        for (int i = 0; i < KillKeys.Ints.Length; i++)
        {
            store.Save(round, KillKeys.Ints[i]);
            store.Save("値" + round + new string('x', round % 300), KillKeys.Texts[i]);
        }
        settings.SetInt(KillKeys.Setting, round);
        commit?.Complete();
        commit?.Dispose();
        Console.WriteLine("done " + round);
    }
}

/// <summary>The keys the kill test writes: plain and enciphered, bare and tagged.</summary>
public static class KillKeys
{
    public const string Password = "killpw";
    /// <summary>A settings-store integer written last in each round.</summary>
    public const string Setting = "round";
    public static readonly string[] Ints =
    {
        "plainInt",
        "plainTags?tag=n",
        "secretInt?encrypt=true&password=" + Password,
        "secretTags?encrypt=true&password=" + Password + "&tag=n",
    };
    public static readonly string[] Texts =
    {
        "plainText",
        "plainTags?tag=t",
        "secretText?encrypt=true&password=" + Password,
        "secretTags?encrypt=true&password=" + Password + "&tag=t",
    };
}

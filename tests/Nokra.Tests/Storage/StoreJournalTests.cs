/*
 * Each test opens a StoreFolder, writes through its Store and its Host.Settings, mostly inside
 * Journal.Run or Journal.Begin, and checks what memory and disk hold. Reopen then makes a new
 * start, so the checks after it show what survived on disk. ANode supplies a commit that touches
 * several files and the settings. The recovery tests dispose the host first, lay a journal made by
 * LeaveJournal or StoreJournal.Encode in the folder, and let Reopen find it.
 */
using System.Text;
using Nokra.Engine.Storage;
using Nokra.Game.Core;
using Xunit;

namespace Nokra.Tests.Storage;

/// <summary>Commits of several files through the redo journal: wholly written, wholly undone, finished by
/// the next start, and kept pending while the disk refuses writes.</summary>
public class StoreJournalTests
{
    private const string Snapshot = SaveKeys.NowKey;

    /// <summary>
    /// The tag carries the gold, so every call with a new amount adds its own Flagment entry while
    /// GOLD, the snapshot and the setting are overwritten. With gold 120 the entry is tag=120 and
    /// VipCulta becomes 12.
    /// </summary>
    private static void ANode(StoreFolder f, int gold, string screen)
    {
        f.Store.Save(gold, "GOLD");
        f.Store.Save(1, "Flagment?tag=" + gold);
        f.Store.Save(screen, Snapshot);
        f.Host.Settings.SetInt("VipCulta", gold / 10);
    }

    [Fact]
    public void A_commit_writes_every_file_then_removes_its_journal_and_reads_see_its_values_while_it_is_open()
    {
        using var f = new StoreFolder();
        f.Host.Journal.Run(() =>
        {
            ANode(f, 100, "町");
            // inside the commit the game reads what it just wrote, but nothing is on disk yet
            Assert.Equal(100, f.Store.Load<int>("GOLD"));
            Assert.False(File.Exists(f.PathOf("GOLD")));
        });
        Assert.True(File.Exists(f.PathOf("GOLD")));
        Assert.False(File.Exists(Path.Combine(f.Dir, StoreJournal.FileName)));
        // Four saves inside the commit share one journal write.
        Assert.Equal(1, f.Host.Journal.JournalWrites);
        f.Reopen();
        Assert.Equal(100, f.Store.Load<int>("GOLD"));
        Assert.True(f.Store.Exists("Flagment?tag=100"));
        Assert.Equal("町", f.Store.Load<string>(Snapshot));
        Assert.Equal(10, f.Host.Settings.GetInt("VipCulta"));
    }

    [Fact]
    public void A_commit_of_one_file_needs_no_journal()
    {
        using var f = new StoreFolder();
        // Both saves go to the same file, so one file changes and the later value, 2, is the one
        // written.
        f.Host.Journal.Run(() => { f.Store.Save(1, "GOLD"); f.Store.Save(2, "GOLD"); });
        Assert.Equal(0, f.Host.Journal.JournalWrites);
        f.Reopen();
        Assert.Equal(2, f.Store.Load<int>("GOLD"));
    }

    [Fact]
    public void A_commit_whose_body_throws_writes_nothing_and_puts_every_value_back()
    {
        using var f = new StoreFolder();
        // This first commit sets the state to return to: gold 50, tag=50 and VipCulta 5. The
        // failing commit then overwrites a value, adds a tag, deletes a whole file and deletes a
        // single tag, so each kind of change has to be undone.
        f.Host.Journal.Run(() => ANode(f, 50, "森"));
        f.Store.Save(7, "HP");
        Assert.Throws<InvalidOperationException>(() => f.Host.Journal.Run(() =>
        {
            ANode(f, 100, "町");
            f.Store.Delete("HP");
            f.Store.Delete("Flagment?tag=50");
            throw new InvalidOperationException("a fault in the middle of a node");
        }));
        // The same checks run twice, first on the running host and then after a restart, so an
        // undo that reached only memory or only the disk would fail.
        foreach (var check in new Action[] { () => { }, f.Reopen })
        {
            check();
            Assert.Equal(50, f.Store.Load<int>("GOLD"));
            Assert.Equal(7, f.Store.Load<int>("HP"));
            Assert.True(f.Store.Exists("Flagment?tag=50"));
            Assert.False(f.Store.Exists("Flagment?tag=100"));
            Assert.Equal("森", f.Store.Load<string>(Snapshot));
            Assert.Equal(5, f.Host.Settings.GetInt("VipCulta"));
        }
    }

    [Fact]
    public void Inner_commits_join_the_outer_one_and_an_inner_one_left_incomplete_undoes_all()
    {
        using var f = new StoreFolder();
        using (var outer = f.Host.Journal.Begin())
        {
            f.Host.Journal.Run(() => ANode(f, 30, "一"));
            Assert.False(File.Exists(f.PathOf("GOLD")));   // the inner end writes nothing
            f.Store.Save(9, "HP");
            outer.Complete();
        }
        // The inner Run and the single HP save were both written by the outer commit, hence one
        // journal.
        Assert.Equal(1, f.Host.Journal.JournalWrites);
        using (var outer = f.Host.Journal.Begin())
        {
            f.Store.Save(31, "GOLD");
            // The inner commit ends with this statement, without Complete, so the outer Complete
            // below can no longer save anything: gold 31 and HP 10 are both dropped, and 30 and 9
            // remain.
            using (f.Host.Journal.Begin()) f.Store.Save(10, "HP");   // never completed
            outer.Complete();
        }
        f.Reopen();
        Assert.Equal(30, f.Store.Load<int>("GOLD"));
        Assert.Equal(9, f.Store.Load<int>("HP"));
    }

    /// <summary>A journal as a kill right after writing it leaves it: in place, no file of it applied yet.</summary>
    private static void LeaveJournal(string dir, params (string name, byte[]? bytes)[] files)
        => File.WriteAllBytes(Path.Combine(dir, StoreJournal.FileName), StoreJournal.Encode(files));

    /// <summary>
    /// Builds the content of a save file through StoreContents, because a journal entry holds the
    /// full bytes of the file it replaces.
    /// </summary>
    private static byte[] SaveFileBytes(int value)
    {
        var c = new StoreContents { Value = value };
        return c.ToBytes("save", null);
    }

    [Fact]
    public void A_start_that_finds_a_journal_writes_its_files_before_anything_reads_them()
    {
        using var f = new StoreFolder();
        f.Store.Save(50, "GOLD");
        f.Store.Save(3, "HP");
        // The host must be gone before the journal is laid, so that only the next start can act on
        // it.
        f.Host.Dispose();
        // The three entries cover an overwrite (GOLD from 50 to 100), a delete (null bytes for HP)
        // and a file that did not exist (EXP).
        LeaveJournal(f.Dir, ("GOLD.sav", SaveFileBytes(100)), ("HP.sav", null), ("EXP.sav", SaveFileBytes(12)));
        f.Reopen();
        Assert.Equal(100, f.Store.Load<int>("GOLD"));
        Assert.False(f.Store.Exists("HP"));
        Assert.Equal(12, f.Store.Load<int>("EXP"));
        Assert.False(File.Exists(Path.Combine(f.Dir, StoreJournal.FileName)));
        Assert.Empty(f.Aside());
    }

    /// <summary>
    /// Each row pairs a label with a function that turns a valid journal's bytes into the bad ones;
    /// some ignore their input and build their own. The two rows that call Encode give well-formed
    /// journals that must be refused for the file name alone. The invalid UTF-8 row uses a
    /// character index as a byte index, which holds while the text before GOLD is ASCII.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> DamagedJournals => new()
    {
        { "cut short", b => b[..(b.Length / 2)] },
        { "one bit flipped", b => { var c = (byte[])b.Clone(); c[c.Length / 2] ^= 0x04; return c; } },
        { "not a journal", _ => Encoding.UTF8.GetBytes("{\"nokra\":\"save\",\"format\":1,\"value\":3}") },
        { "invalid UTF-8", b => { var c = (byte[])b.Clone(); c[Encoding.UTF8.GetString(c).IndexOf("GOLD", StringComparison.Ordinal)] = 0xFF; return c; } },
        { "a newer format", b => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(b).Replace("\"format\":1", "\"format\":2")) },
        { "a file outside the folder", _ => StoreJournal.Encode(new[] { ("../GOLD.sav", (byte[]?)SaveFileBytes(1)) }) },
        { "a file that is not a store's", _ => StoreJournal.Encode(new[] { (".lock", (byte[]?)SaveFileBytes(1)) }) },
        { "empty", _ => Array.Empty<byte>() },
    };

    [Theory]
    [MemberData(nameof(DamagedJournals))]
    public void A_damaged_journal_is_kept_aside_and_changes_nothing(string damage, Func<byte[], byte[]> spoil)
    {
        using var f = new StoreFolder();
        f.Store.Save(50, "GOLD");
        f.Host.Dispose();
        var path = Path.Combine(f.Dir, StoreJournal.FileName);
        // Undamaged, this journal would set GOLD to 100 and create HP, so applying even part of it
        // would show in the checks below.
        var bytes = spoil(StoreJournal.Encode(new[] { ("GOLD.sav", (byte[]?)SaveFileBytes(100)), ("HP.sav", SaveFileBytes(4)) }));
        File.WriteAllBytes(path, bytes);
        f.Reopen();
        Assert.Equal(50, f.Store.Load<int>("GOLD"));
        Assert.False(f.Store.Exists("HP"));
        Assert.False(File.Exists(path));
        var aside = Assert.Single(f.Aside());
        Assert.StartsWith(StoreJournal.FileName + ".corrupt-", aside);
        // The journal is set aside byte for byte, not rewritten or cut.
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(f.Dir, aside)));
        Assert.True(f.Warned("commit journal"), damage);
        // Only the row whose label contains "outside" tests the parent folder, where "../GOLD.sav"
        // would land; for the other rows the condition is false whatever is there.
        Assert.False(File.Exists(Path.Combine(f.Dir, "..", "GOLD.sav")) && damage.Contains("outside"));
    }

    [Fact]
    public void A_commit_the_disk_refuses_stays_in_memory_is_reported_once_and_lands_whole_at_the_next_flush()
    {
        using var f = new StoreFolder();
        var journalPath = Path.Combine(f.Dir, StoreJournal.FileName);
        // Health reports a text when writing starts to fail and null when it works again, so the
        // full run must give exactly two entries.
        var reports = new List<string?>();
        f.Host.Journal.Health.Changed += reports.Add;
        Directory.CreateDirectory(journalPath);   // the journal cannot be written where a folder stands
        f.Host.Journal.Run(() => ANode(f, 100, "町"));
        f.Host.Journal.Run(() => ANode(f, 120, "港"));
        f.Store.Save(5, "HP");                  // a single write joins the waiting commit, so it cannot land before it
        Assert.True(f.Host.Journal.HasPending);
        Assert.Equal(120, f.Store.Load<int>("GOLD"));
        Assert.False(File.Exists(f.PathOf("GOLD")));
        Assert.False(File.Exists(f.PathOf("HP")));
        f.Store.Flush();                       // still refused
        Assert.Single(reports);
        Assert.NotNull(reports[0]);

        Directory.Delete(journalPath);
        f.Store.Flush();
        Assert.False(f.Host.Journal.HasPending);
        Assert.Equal(new string?[] { reports[0], null }, reports);
        f.Reopen();
        Assert.Equal(120, f.Store.Load<int>("GOLD"));
        Assert.Equal(5, f.Store.Load<int>("HP"));
        Assert.Equal("港", f.Store.Load<string>(Snapshot));
        // Waiting commits merge entry by entry: the second one replaced gold 100 with 120, yet the
        // first one's tag is still there.
        Assert.True(f.Store.Exists("Flagment?tag=100"));
        Assert.Equal(12, f.Host.Settings.GetInt("VipCulta"));
    }

    [Fact]
    public void A_file_the_disk_refuses_after_the_journal_is_written_is_finished_from_the_journal_at_the_next_start()
    {
        using var f = new StoreFolder();
        Directory.CreateDirectory(f.PathOf("GOLD"));   // GOLD.sav cannot be replaced
        f.Host.Journal.Run(() => ANode(f, 100, "町"));
        Assert.True(File.Exists(Path.Combine(f.Dir, StoreJournal.FileName)));
        // The journal could be written but GOLD.sav could not, so the commit stays pending and its
        // journal must stay on disk.
        Assert.True(f.Host.Journal.HasPending);
        f.Host.Dispose();
        // The obstacle goes only after the host is disposed, which leaves the start as the one
        // that can finish the commit.
        Directory.Delete(f.PathOf("GOLD"));
        f.Reopen();
        Assert.Equal(100, f.Store.Load<int>("GOLD"));
        Assert.Equal("町", f.Store.Load<string>(Snapshot));
        Assert.False(File.Exists(Path.Combine(f.Dir, StoreJournal.FileName)));
    }

    [Fact]
    public void Writing_the_value_a_plain_file_holds_writes_nothing_and_a_new_value_is_written()
    {
        using var f = new StoreFolder();
        f.Store.Save(5, "MP");
        f.Host.Settings.SetInt("left", 2);
        // the files as they are now, marked so that a rewrite would show
        File.WriteAllText(f.PathOf("MP"), """{"nokra":"save","format":1,"value":5,"tags":{}}  """);
        var settings = Path.Combine(f.Dir, SettingsStore.FileName);
        // Trailing spaces leave the JSON value as it was, but a rewrite would lose them.
        File.AppendAllText(settings, "  ");
        var marked = File.ReadAllBytes(settings);
        f.Host.Journal.Run(() => { f.Store.Save(5, "MP"); f.Host.Settings.SetInt("left", 2); });
        Assert.EndsWith("}  ", File.ReadAllText(f.PathOf("MP")));
        Assert.Equal(marked, File.ReadAllBytes(settings));
        // Two files were saved to, but neither value changed, so there was nothing to journal.
        Assert.Equal(0, f.Host.Journal.JournalWrites);
        f.Store.Save(6, "MP");
        f.Reopen();
        Assert.Equal(6, f.Store.Load<int>("MP"));
    }
}

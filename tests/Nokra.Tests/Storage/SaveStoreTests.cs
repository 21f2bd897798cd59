/*
 * Runs the save store and the settings store against real files in temporary folders. Most tests
 * work on a StoreFolder, whose Reopen drops the host and builds another on the same folder, so a
 * value read afterwards must have come from disk. Tests that go through game classes such as
 * Player, Flag or Vip use CoreHost and its Relaunch in the same way. A save key is a file name,
 * optionally followed by encrypt, password and tag parameters, and the tests fix what each form
 * does to the files, to the log and to the other entries of the same file.
 */
using System.Text;
using Nokra.Engine.Host;
using Nokra.Engine.Storage;
using Nokra.Game.Core;
using Nokra.Tests.Core;
using Xunit;

namespace Nokra.Tests.Storage;

/// <summary>A bare save store on its own folder, inside a host so that its log lines are kept.</summary>
internal sealed class StoreFolder : IDisposable
{
    /// <summary>
    /// Data and content get separate folders, so a listing of Dir shows only what was written as
    /// data.
    /// </summary>
    private readonly TempDir data = new();
    private readonly TempDir content = new();
    /// <summary>
    /// Field initialisers run before this body, so both folders exist when NewHost reads their
    /// paths.
    /// </summary>
    public StoreFolder() { Host = NewHost(); }
    public GameHost Host { get; private set; }
    /// <summary>
    /// Looked up through Host on each use, so after Reopen it is the new host's store. A store held
    /// in a local across Reopen would belong to the disposed host.
    /// </summary>
    public SaveStore Store => Host.Save;
    public string Dir => data.Path;
    public string PathOf(string file) => Store.PathOf(file);
    private GameHost NewHost() => new(new GameHostOptions { DataDir = data.Path, ContentRoot = content.Path, Seed = 1, EchoLog = false });
    /// <summary>Starts again on the same folder: nothing is remembered but the files.</summary>
    public void Reopen() { Host.Dispose(); Host = NewHost(); }
    /// <summary>
    /// Gives bare file names. A file set aside keeps its whole former name in front of ".corrupt-",
    /// which is what the StartsWith checks rely on.
    /// </summary>
    public string[] Aside() => Directory.GetFiles(Dir, "*.corrupt-*").Select(Path.GetFileName).ToArray()!;
    /// <summary>
    /// Matches any level but Info, so errors count as well as warnings.
    /// </summary>
    public bool Warned(string fragment) => Host.LogLines.Any(l => l.level != Nokra.Engine.Host.LogLevel.Info && l.text.Contains(fragment));
    /// <summary>
    /// The host goes first, while the folder it works in still exists.
    /// </summary>
    public void Dispose() { Host.Dispose(); data.Dispose(); content.Dispose(); }
}

public class SaveStoreTests
{
    /// <summary>
    /// The password comes from the constant, so tests can search files, messages and log lines for
    /// it.
    /// </summary>
    private const string Secret = "NokraData?encrypt=true&password=" + SaveKeys.NokraDataPassword + "&tag=dt_now";

    /// <summary>
    /// Both saves into NokraData must use one password, since a file open under one password
    /// ignores another. The literal in the key tagged n therefore has to equal
    /// SaveKeys.NokraDataPassword, or the int.MinValue check fails.
    /// </summary>
    [Fact]
    public void Integers_texts_and_jobs_survive_a_restart_in_bare_tagged_and_enciphered_files()
    {
        using var f = new StoreFolder();
        // The line break, quotes, backslash and U+0001 all need escaping in JSON, and the Japanese
        // characters take several bytes each in UTF-8.
        var text = "「こんにちは」\n\"quoted\" \\ <color=#FF0000FF>赤</color> \u0001";
        f.Store.Save(-42, "GOLD");
        f.Store.Save(text, "mbak");
        f.Store.Save(Job.横綱, "JOB");
        f.Store.Save(1, "Flagment?tag=403");
        f.Store.Save("二", "Flagment?tag=名前");
        f.Store.Save(text, Secret);
        f.Store.Save(int.MinValue, "NokraData?encrypt=true&password=wexlid&tag=n");
        f.Reopen();
        Assert.Equal(-42, f.Store.Load<int>("GOLD"));
        Assert.Equal(text, f.Store.Load<string>("mbak"));
        Assert.Equal(Job.横綱, f.Store.Load<Job>("JOB"));
        // An enum is kept as its integer, so the same entry reads as Job.横綱 or as 8.
        Assert.Equal(8, f.Store.Load<int>("JOB"));
        Assert.Equal(1, f.Store.Load<int>("Flagment?tag=403"));
        Assert.Equal("二", f.Store.Load<string>("Flagment?tag=名前"));
        Assert.Equal(text, f.Store.Load<string>(Secret));
        Assert.Equal(int.MinValue, f.Store.Load<int>("NokraData?encrypt=true&password=wexlid&tag=n"));
        // Stricter than most log checks here: after reopening and reading, not even an Info line
        // may be present.
        Assert.Empty(f.Host.LogLines);
    }

    /// <summary>
    /// Exists on a bare name asks about the file, so it turns true once any tag is saved, although
    /// no bare value was. Deleting one tag keeps the file and its other tags; deleting the bare
    /// name removes the file and everything in it.
    /// </summary>
    [Fact]
    public void Tags_are_entries_of_one_file_and_deleting_the_file_removes_them_all()
    {
        using var f = new StoreFolder();
        Assert.False(f.Store.Exists("Flagment"));
        f.Store.Save(1, "Flagment?tag=a");
        f.Store.Save(1, "Flagment?tag=b");
        Assert.True(f.Store.Exists("Flagment"));
        Assert.True(f.Store.Exists("Flagment?tag=a"));
        Assert.False(f.Store.Exists("Flagment?tag=c"));
        // Flagment2 begins with the same letters but is a different file, so names must match
        // whole.
        Assert.False(f.Store.Exists("Flagment2?tag=a"));
        Assert.Single(Directory.GetFiles(f.Dir, "Flagment*"));

        f.Store.Delete("Flagment?tag=a");
        Assert.False(f.Store.Exists("Flagment?tag=a"));
        Assert.True(f.Store.Exists("Flagment?tag=b"));
        // Reopening shows that the deletion reached the disk and not just the loaded copy.
        f.Reopen();
        Assert.False(f.Store.Exists("Flagment?tag=a"));
        Assert.True(f.Store.Exists("Flagment?tag=b"));

        f.Store.Delete("Flagment");
        Assert.False(f.Store.Exists("Flagment?tag=b"));
        Assert.False(File.Exists(f.PathOf("Flagment")));
        f.Reopen();
        Assert.False(f.Store.Exists("Flagment?tag=b"));
    }

    /// <summary>
    /// The tag runs to the end of the key. Were it cut at the ampersand, the flag would be stored
    /// as "a" and the check for "a" would succeed; cut at the equals sign, "a&amp;b" would.
    /// </summary>
    [Fact]
    public void A_tag_may_hold_ampersands_and_equals_signs()
    {
        using var h = new CoreHost();
        Flag.On("a&b=c");
        Assert.True(Flag.check("a&b=c"));
        Assert.False(Flag.check("a"));
        Assert.False(Flag.check("a&b"));
        Flag.On("");
        Assert.True(Flag.check(""));
        h.Relaunch();
        Assert.True(Flag.check("a&b=c"));
        Assert.DoesNotContain(h.Host.LogLines, l => l.level != Nokra.Engine.Host.LogLevel.Info);
    }

    /// <summary>
    /// CON, LPT1 and COM9 are device names on Windows, even with an extension, so their first
    /// letter is written as its hex code: C is 43, giving %43ON. A percent sign in a key becomes
    /// %25, so the key %43ON lands in %2543ON.sav and cannot meet CON. CONSOLE merely starts like a
    /// device name and stays as it is. The tag takes no part in the file name.
    /// </summary>
    [Theory]
    [InlineData("CON", "%43ON.sav")]
    [InlineData("con.old", "%63on.old.sav")]
    [InlineData("LPT1", "%4CPT1.sav")]
    [InlineData("COM9?tag=a", "%43OM9.sav")]
    [InlineData("%43ON", "%2543ON.sav")]
    [InlineData("100%", "100%25.sav")]
    [InlineData("CONSOLE", "CONSOLE.sav")]
    [InlineData("GOLD", "GOLD.sav")]
    public void Every_key_gets_a_file_of_its_own_that_every_system_can_hold(string key, string fileName)
    {
        using var f = new StoreFolder();
        // The key is saved as its own value, so an entry read from another key's file would show
        // up as the wrong text.
        f.Store.Save(key, key);
        Assert.True(File.Exists(Path.Combine(f.Dir, fileName)));
        f.Reopen();
        Assert.Equal(key, f.Store.Load<string>(key));
    }

    /// <summary>
    /// Without the escaping of the percent sign both keys would share %43ON.sav, and the second
    /// save would make CON read 20.
    /// </summary>
    [Fact]
    public void The_attribute_con_and_a_key_spelling_its_disk_name_stay_apart()
    {
        using var f = new StoreFolder();
        f.Store.Save(10, "CON");
        f.Store.Save(20, "%43ON");
        f.Reopen();
        Assert.Equal(10, f.Store.Load<int>("CON"));
        Assert.Equal(20, f.Store.Load<int>("%43ON"));
    }

    /// <summary>
    /// A bare save drops the tags, while a tagged save leaves the bare value: after the second save
    /// only "whole" is left, and the third puts tag b beside it.
    /// </summary>
    [Fact]
    public void A_bare_save_replaces_the_whole_file()
    {
        using var f = new StoreFolder();
        f.Store.Save(1, "box?tag=a");
        f.Store.Save("whole", "box");
        Assert.False(f.Store.Exists("box?tag=a"));
        Assert.Equal("whole", f.Store.Load<string>("box"));
        f.Store.Save(2, "box?tag=b");
        Assert.Equal("whole", f.Store.Load<string>("box"));
        Assert.Equal(2, f.Store.Load<int>("box?tag=b"));
    }

    /// <summary>
    /// A missing entry throws KeyNotFoundException and an entry of the other type
    /// InvalidCastException, so a caller can tell them apart. No conversion between text and
    /// integer is tried in either direction.
    /// </summary>
    [Fact]
    public void Loading_a_missing_key_names_it_but_never_its_password()
    {
        using var f = new StoreFolder();
        var e = Assert.Throws<KeyNotFoundException>(() => f.Store.Load<int>("nothing?tag=here"));
        Assert.Contains("nothing?tag=here", e.Message);
        e = Assert.Throws<KeyNotFoundException>(() => f.Store.Load<string>(Secret));
        // The name in the message is rebuilt from file and tag, leaving out the encrypt and
        // password parameters.
        Assert.Contains("NokraData?tag=dt_now", e.Message);
        Assert.DoesNotContain(SaveKeys.NokraDataPassword, e.Message);
        f.Store.Save("text", "kind");
        var c = Assert.Throws<InvalidCastException>(() => f.Store.Load<int>("kind"));
        Assert.Contains("kind", c.Message);
        f.Store.Save(3, "kind");
        Assert.Throws<InvalidCastException>(() => f.Store.Load<string>("kind"));
    }

    /// <summary>
    /// A refused key does not make Save or Delete throw: the refusal is logged, Exists says false
    /// and Load reports the key as missing. Besides path tricks, this covers encrypt=true without a
    /// password and a parameter the store does not know.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/etc/passwd")]
    [InlineData("..")]
    [InlineData(".hidden")]
    [InlineData("")]
    [InlineData("?tag=x")]
    [InlineData("C:evil")]
    [InlineData("nul\0byte")]
    [InlineData("box?encrypt=true&tag=x")]
    [InlineData("box?colour=red")]
    public void A_key_that_names_no_proper_file_is_refused_and_logged(string key)
    {
        using var f = new StoreFolder();
        using var outside = new TempDir();
        f.Store.Save(5, key);
        Assert.False(f.Store.Exists(key));
        Assert.Throws<KeyNotFoundException>(() => f.Store.Load<int>(key));
        f.Store.Delete(key);
        Assert.True(f.Host.LogContains("Refused save key"));
        Assert.Empty(Directory.GetFiles(f.Dir));
        // Looks in the parent folder, where "../outside" would have landed had the name been used
        // as a path.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(f.Dir)!, "outside*"));
    }

    /// <summary>
    /// The same value is saved twice under the same key, so any difference between the two files
    /// comes from the encryption. The tag name must be hidden as well as the text, while the format
    /// number stays readable, because a reader needs it before it can decipher anything.
    /// </summary>
    [Fact]
    public void An_enciphered_file_shows_nothing_of_its_contents_and_every_write_takes_a_fresh_nonce()
    {
        using var f = new StoreFolder();
        f.Store.Save("秘密のメモ plain-marker", Secret);
        var first = File.ReadAllText(f.PathOf("NokraData"));
        f.Store.Save("秘密のメモ plain-marker", Secret);
        var second = File.ReadAllText(f.PathOf("NokraData"));
        foreach (var t in new[] { first, second })
        {
            Assert.DoesNotContain("plain-marker", t);
            Assert.DoesNotContain("dt_now", t);
            Assert.DoesNotContain(SaveKeys.NokraDataPassword, t);
            Assert.Contains("\"format\":1", t);
        }
        string Field(string text, string name) => System.Text.Json.JsonDocument.Parse(text).RootElement.GetProperty(name).GetString()!;
        // A GCM nonce used twice with one key gives away how the two plaintexts differ, so each
        // write needs its own.
        Assert.NotEqual(Field(first, "nonce"), Field(second, "nonce"));
        // The salt stays because both writes use the one derived key; a new salt would force
        // another slow derivation per save.
        Assert.Equal(Field(first, "salt"), Field(second, "salt"));
        Assert.NotEqual(Field(first, "data"), Field(second, "data"));
    }

    /// <summary>
    /// Counts through two launches. Thirty plain saves cost 0 derivations and thirty enciphered
    /// ones 1. After reopening the count starts again at 0, the first load derives the key from the
    /// stored salt, and the later saves and the deletion reuse it, so it stays at 1. A second file
    /// has its own key and makes it 2.
    /// </summary>
    [Fact]
    public void The_key_is_derived_once_per_file_and_never_for_plain_files()
    {
        using var f = new StoreFolder();
        for (int i = 0; i < 30; i++) f.Store.Save(i, "plain?tag=" + i);
        Assert.Equal(0, f.Store.KeyDerivations);
        for (int i = 0; i < 30; i++) f.Store.Save(i, "NokraData?encrypt=true&password=wexlid&tag=" + i);
        Assert.Equal(1, f.Store.KeyDerivations);
        f.Reopen();
        Assert.Equal(0, f.Store.KeyDerivations);
        Assert.Equal(29, f.Store.Load<int>("NokraData?encrypt=true&password=wexlid&tag=29"));
        for (int i = 0; i < 10; i++) f.Store.Save(-i, "NokraData?encrypt=true&password=wexlid&tag=" + i);
        f.Store.Delete("NokraData?encrypt=true&password=wexlid&tag=3");
        Assert.Equal(1, f.Store.KeyDerivations);
        f.Store.Save(1, "other?encrypt=true&password=x");
        Assert.Equal(2, f.Store.KeyDerivations);
    }

    /// <summary>
    /// While the file is open, a key with another password or none is treated as a stranger: Exists
    /// says false and both saves are dropped, so 7 survives 8 and 9. The file is not set aside,
    /// unlike a wrong password met when reading from disk.
    /// </summary>
    [Fact]
    public void A_second_password_on_an_open_file_reads_nothing_and_overwrites_nothing()
    {
        using var f = new StoreFolder();
        f.Store.Save(7, "vault?encrypt=true&password=right&tag=a");
        Assert.False(f.Store.Exists("vault?encrypt=true&password=wrong&tag=a"));
        Assert.False(f.Store.Exists("vault?tag=a"));
        f.Store.Save(8, "vault?encrypt=true&password=wrong&tag=a");
        f.Store.Save(9, "vault?tag=a");
        Assert.Equal(7, f.Store.Load<int>("vault?encrypt=true&password=right&tag=a"));
        Assert.True(f.Host.LogContains("another password"));
        // These two words occur in this test just as passwords, so finding either in the log means
        // one leaked.
        Assert.DoesNotContain(f.Host.LogLines, l => l.text.Contains("right") || l.text.Contains("wrong"));
        f.Reopen();
        Assert.Equal(7, f.Store.Load<int>("vault?encrypt=true&password=right&tag=a"));
    }

    /// <summary>
    /// A missing password is handled more gently than a wrong one: the file stays in place and is
    /// not set aside. The plain save is dropped, since writing it would replace the enciphered
    /// contents.
    /// </summary>
    [Fact]
    public void A_key_without_the_password_leaves_an_enciphered_file_alone()
    {
        using var f = new StoreFolder();
        f.Store.Save("screen", Secret);
        f.Reopen();
        Assert.False(f.Store.Exists("NokraData"));
        Assert.False(f.Store.Exists("NokraData?tag=dt_now"));
        f.Store.Save("plain", "NokraData?tag=dt_now");
        Assert.Empty(f.Aside());
        Assert.Equal("screen", f.Store.Load<string>(Secret));
    }

    /// <summary>
    /// Each entry pairs a label with a function from the intact bytes to the spoiled ones; some
    /// ignore their input. The second drops the last two bytes, as [..^2] stops two short of the
    /// end. The newer format is well-formed but carries an unknown number, and must be refused too.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "truncated", b => b[..(b.Length / 2)] },
        { "cut by one byte", b => b[..^2] },
        { "empty", _ => Array.Empty<byte>() },
        { "random bytes", _ => RandomBytes(4, 300) },
        { "foreign json", _ => Encoding.UTF8.GetBytes("""{"value": 5}""") },
        { "newer format", b => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(b).Replace("\"format\":1", "\"format\":2")) },
        { "flipped cipher byte", b => Flip(b) },
    };

    /// <summary>
    /// The text searched for is 8 characters long, so adding 9 points at the second base64
    /// character of the data. Swapping it for a different letter keeps the JSON valid but changes
    /// the ciphertext, which the tag check must catch. A plain file has no such field: IndexOf
    /// gives -1, the index becomes 8, and in a file starting with {"nokra": that is the colon, so
    /// the JSON itself breaks.
    /// </summary>
    private static byte[] Flip(byte[] b)
    {
        var s = Encoding.UTF8.GetString(b);
        var i = s.IndexOf("\"data\":\"", StringComparison.Ordinal) + 9;
        var c = s[i] == 'A' ? 'B' : 'A';
        return Encoding.UTF8.GetBytes(s[..i] + c + s[(i + 1)..]);
    }

    /// <summary>
    /// The fixed seed gives the same bytes on each run, so a failure can be repeated.
    /// </summary>
    private static byte[] RandomBytes(int seed, int n) { var b = new byte[n]; new Random(seed).NextBytes(b); return b; }

    /// <summary>
    /// Damages a plain single value, a file of tags and an enciphered file in the same way, and
    /// expects the same outcome for all three.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_kept_aside_and_the_game_reads_defaults(string damage, Func<byte[], byte[]> spoil)
    {
        using var h = new CoreHost();
        Player.Gold = 500;
        Flag.On("403");
        h.Save.Save("screen", Secret);
        h.Relaunch();
        foreach (var file in new[] { "GOLD", "Flagment", "NokraData" })
        {
            var path = h.Save.PathOf(file);
            File.WriteAllBytes(path, spoil(File.ReadAllBytes(path)));
        }
        // Kept to prove that the file set aside is the damaged one, byte for byte.
        var spoiled = File.ReadAllBytes(h.Save.PathOf("GOLD"));
        h.Relaunch();

        Assert.Equal(0, Player.Gold);
        Assert.False(Flag.check("403"));
        Assert.False(h.Save.Exists(Secret));
        // Sorted, so the indexes below are fixed: Flagment, GOLD, NokraData.
        var aside = Directory.GetFiles(h.DataDir, "*.corrupt-*").Select(Path.GetFileName).OrderBy(x => x).ToArray();
        Assert.Equal(3, aside.Length);
        Assert.StartsWith("Flagment.sav.corrupt-", aside[0]);
        Assert.StartsWith("GOLD.sav.corrupt-", aside[1]);
        Assert.StartsWith("NokraData.sav.corrupt-", aside[2]);
        Assert.Equal(spoiled, File.ReadAllBytes(Path.Combine(h.DataDir, aside[1])));
        // The label is passed as the failure message, to tell which damage was under test.
        Assert.True(h.Host.LogLines.Count(l => l.level == Nokra.Engine.Host.LogLevel.Warning && l.text.Contains("kept aside")) >= 3, damage);

        // the game goes on with fresh files; what was kept aside stays as it was
        Player.Gold = 20;
        h.Relaunch();
        Assert.Equal(20, Player.Gold);
        Assert.Equal(spoiled, File.ReadAllBytes(Path.Combine(h.DataDir, aside[1])));
    }

    /// <summary>
    /// Here the file is read from disk with the wrong password, which looks the same as damage, so
    /// it is set aside. Afterwards even the right password finds nothing under the old name.
    /// </summary>
    [Fact]
    public void A_wrong_password_on_disk_keeps_the_file_aside_without_logging_either_password()
    {
        using var f = new StoreFolder();
        f.Store.Save("screen", "box?encrypt=true&password=first&tag=a");
        f.Reopen();
        Assert.False(f.Store.Exists("box?encrypt=true&password=second&tag=a"));
        Assert.Single(f.Aside());
        Assert.True(f.Warned("password is wrong"));
        Assert.DoesNotContain(f.Host.LogLines, l => l.text.Contains("first") || l.text.Contains("second"));
        f.Reopen();
        Assert.False(f.Store.Exists("box?encrypt=true&password=first&tag=a"));
    }

    /// <summary>
    /// The store file itself is sound; it is the record text inside it that does not parse. The
    /// slot then reads as empty, and filling it must first copy the broken text aside.
    /// </summary>
    [Fact]
    public void A_file_named_by_a_record_key_that_holds_broken_json_is_copied_aside_before_it_is_replaced()
    {
        using var h = new CoreHost();
        h.Save.Save("{\"weaponBase\":", "WStorageA");
        Assert.True(WeaponStorage.isEmptySlotA());
        WeaponStorage.slotA = new Weapon { weaponBase = new WeaponBase { Name = "鉄の剣" } };
        // The name starts with the key and has no .sav, unlike files the store itself sets aside.
        var aside = Directory.GetFiles(h.DataDir, "WStorageA.corrupt-*");
        Assert.Single(aside);
        Assert.False(WeaponStorage.isEmptySlotA());
    }

    /// <summary>
    /// Only names shaped like the store's own temporary files may go: a dot, the file name, sixteen
    /// hex digits, .tmp. The other file also starts with a dot and ends in .tmp, so matching on the
    /// extension alone would delete it.
    /// </summary>
    [Fact]
    public void Leftovers_of_an_interrupted_write_are_cleared_and_other_files_are_kept()
    {
        using var f = new StoreFolder();
        var leftover = Path.Combine(f.Dir, ".GOLD.sav.0123456789abcdef.tmp");
        var mine = Path.Combine(f.Dir, ".notes.tmp");
        File.WriteAllText(leftover, "half");
        File.WriteAllText(mine, "keep");
        f.Store.Save(1, "GOLD");
        Assert.False(File.Exists(leftover));
        Assert.True(File.Exists(mine));
        // The save must not leave a temporary file of its own behind either.
        Assert.Empty(Directory.GetFiles(f.Dir, "*.tmp").Where(p => p != mine));
    }

    /// <summary>
    /// Exists and a failed Load must not create a file. The second GOLD value is saved after the
    /// pause, so the 5 read at the end shows that saving still works between Pause and Quit.
    /// </summary>
    [Fact]
    public void Flushing_keeps_every_value_and_a_store_writes_nothing_until_asked()
    {
        using var f = new StoreFolder();
        Assert.False(f.Store.Exists("GOLD"));
        Assert.Throws<KeyNotFoundException>(() => f.Store.Load<int>("GOLD"));
        Assert.Empty(Directory.GetFiles(f.Dir));
        f.Store.Save(3, "GOLD");
        f.Store.Save(4, Secret);
        f.Host.Pause();
        f.Store.Save(5, "GOLD");
        f.Host.Quit();
        f.Reopen();
        Assert.Equal(5, f.Store.Load<int>("GOLD"));
        Assert.Equal(4, f.Store.Load<int>(Secret));
    }

    /// <summary>
    /// A second store on the same folder reads the values while the first is still open and has
    /// been neither flushed nor disposed. Five rounds cover replacing a file as well as creating
    /// it.
    /// </summary>
    [Fact]
    public void Every_write_is_in_the_file_when_save_returns()
    {
        using var f = new StoreFolder();
        for (int i = 0; i < 5; i++)
        {
            f.Store.Save(i, "GOLD");
            f.Store.Save("s" + i, Secret);
            f.Store.Save(i, "Flagment?tag=x");
            using var other = new SaveStore(f.Dir);   // what a restart after a kill would read
            Assert.Equal(i, other.Load<int>("GOLD"));
            Assert.Equal("s" + i, other.Load<string>(Secret));
            Assert.Equal(i, other.Load<int>("Flagment?tag=x"));
        }
    }

    /// <summary>
    /// Save does not throw when the disk refuses: the error is logged, the value stays readable
    /// from memory and the temporary file is removed. Once the obstacle is gone, Flush writes the
    /// value without another Save, and a second store confirms it is on disk.
    /// </summary>
    [Fact]
    public void A_write_that_fails_is_reported_kept_and_tried_again_at_the_next_flush()
    {
        using var f = new StoreFolder();
        f.Store.Save(1, "other");
        var blocker = f.PathOf("GOLD");
        Directory.CreateDirectory(blocker);           // nothing can be renamed over a folder
        f.Store.Save(300, "GOLD");
        Assert.True(f.Host.LogLines.Any(l => l.level == Nokra.Engine.Host.LogLevel.Error && l.text.Contains("GOLD")));
        Assert.Equal(300, f.Store.Load<int>("GOLD"));
        Assert.Empty(Directory.GetFiles(f.Dir, "*.tmp"));
        Directory.Delete(blocker);
        f.Store.Flush();
        using var other = new SaveStore(f.Dir);
        Assert.Equal(300, other.Load<int>("GOLD"));
    }

    /// <summary>
    /// A wrong value type throws, whereas a bad key is just logged.
    /// </summary>
    [Fact]
    public void Values_the_store_does_not_keep_are_refused_at_once()
    {
        using var f = new StoreFolder();
        Assert.Throws<ArgumentException>(() => f.Store.Save(1.5f, "x"));
        Assert.Throws<ArgumentException>(() => f.Store.Save(true, "x"));
        // The cast to long comes before the addition, as int.MaxValue + 1 in int arithmetic would
        // not compile. The result, 2147483648, is one more than an int can hold, so storing the
        // enum as an integer would lose it.
        Assert.Throws<ArgumentException>(() => f.Store.Save((BigEnum)((long)int.MaxValue + 1), "x"));
        Assert.False(f.Store.Exists("x"));
    }

    /// <summary>
    /// Needs no members, because any long can be cast to it.
    /// </summary>
    private enum BigEnum : long { }
}

/// <summary>
/// Settings sit in the same folder as the saves but in one file of their own, and are more lenient:
/// a missing or mistyped entry gives a default where the save store throws.
/// </summary>
public class SettingsStoreTests
{
    [Fact]
    public void Missing_settings_read_zero_and_empty_and_reads_write_nothing()
    {
        using var f = new StoreFolder();
        var s = f.Host.Settings;
        Assert.Equal(0, s.GetInt("PlyCnt"));
        Assert.Equal("", s.GetString("BeKey"));
        Assert.Equal(7, s.GetInt("PlyCnt", 7));
        Assert.False(File.Exists(s.FilePath));
    }

    /// <summary>
    /// The text "114514" reads as 0 through GetInt, and the integer 3 reads as empty text. Writing
    /// an integer under a name that held text replaces the text, after which GetInt finds it.
    /// </summary>
    [Fact]
    public void Settings_survive_a_restart_and_a_text_never_reads_as_an_integer()
    {
        using var f = new StoreFolder();
        f.Host.Settings.SetInt("runTimes", 3);
        f.Host.Settings.SetString("BeKey", "forest/5");
        f.Host.Settings.SetString("right", "114514");
        f.Reopen();
        var s = f.Host.Settings;
        Assert.Equal(3, s.GetInt("runTimes"));
        Assert.Equal("forest/5", s.GetString("BeKey"));
        Assert.Equal(0, s.GetInt("right"));
        Assert.Equal("", s.GetString("runTimes"));
        s.SetInt("right", 114514);
        Assert.Equal(114514, s.GetInt("right"));
    }

    /// <summary>
    /// The three texts are no JSON at all, an unknown format number, and JSON that breaks off.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("{\"nokra\":\"settings\",\"format\":9,\"tags\":{}}")]
    [InlineData("{\"nokra\":\"settings\",\"format\":1,\"tags\":{\"a\":")]
    public void A_damaged_settings_file_is_kept_aside_and_settings_start_empty(string text)
    {
        using var f = new StoreFolder();
        f.Host.Settings.SetInt("PlyCnt", 4);
        f.Reopen();
        File.WriteAllText(f.Host.Settings.FilePath, text);
        // The host disposed here was not told of the change on disk. If disposal wrote its
        // settings back, the damaged text would be overwritten and PlyCnt would read 4.
        f.Reopen();
        Assert.Equal(0, f.Host.Settings.GetInt("PlyCnt"));
        var aside = Assert.Single(f.Aside());
        Assert.StartsWith("settings.prefs.corrupt-", aside);
        Assert.Equal(text, File.ReadAllText(Path.Combine(f.Dir, aside)));
        f.Host.Settings.SetInt("PlyCnt", 1);
        f.Reopen();
        Assert.Equal(1, f.Host.Settings.GetInt("PlyCnt"));
    }

    /// <summary>
    /// Each relaunch makes Culta come from disk. It outlives the deletion of all files with the
    /// save extension, so it must never be moved into the save store.
    /// </summary>
    [Fact]
    public void Culta_lasts_across_launches_deaths_new_games_and_a_deleted_character()
    {
        using var h = new CoreHost();
        Vip.Culta = 120;
        Player.CurrentHp = 5;
        h.Relaunch();
        Assert.Equal(120, Vip.Culta);
        Player.Die();
        h.Relaunch();
        Assert.Equal(120, Vip.Culta);
        // a new game clears the flags, the carried lists and the saved screen and rewrites the record
        Flag.reset();
        Inventory.removeAllItems();
        h.Save.Delete(SaveKeys.NowKey);
        Player.Gold = 0; Player.EXP = 0;
        // and a player who deletes every save file still keeps it
        foreach (var file in Directory.GetFiles(h.DataDir, "*" + SaveStore.FileExtension)) File.Delete(file);
        h.Relaunch();
        Assert.Equal(120, Vip.Culta);
        // Adding 5 to 120 shows that the kept amount can still be changed and saved after the
        // wipe.
        Vip.Culta += 5;
        h.Relaunch();
        Assert.Equal(125, Vip.Culta);
    }
}

/*
 * Puts damaged, oversized or wrongly typed data into a save folder and checks what the game then
 * reads. Most tests follow one path: write through the store or straight to disk, reopen the
 * folder so that values come from its files, read through Player, Enemy, Inventory or the store,
 * then look at the files put aside and the log. StoreFolder owns the temporary folder together
 * with the host and store on it. The order matters, because a check made without Reopen would not
 * prove what reached the disk.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Nokra.Engine.Storage;
using Nokra.Game.Battle;
using Nokra.Game.Core;
using Xunit;

namespace Nokra.Tests.Storage;

/// <summary>Every read of a saved value goes one guarded way: whatever a file holds, the game reads a value
/// or reads it as missing, keeps what it could not use aside, and says so once.</summary>
public class GuardedReadTests
{
    /// <summary>
    /// Both overloads write straight to the file behind a key, past the store, so content that the
    /// store itself would not produce can be planted.
    /// </summary>
    private static void Put(StoreFolder f, string file, string json) => File.WriteAllText(f.PathOf(file), json);
    private static void Put(StoreFolder f, string file, byte[] bytes) => File.WriteAllBytes(f.PathOf(file), bytes);

    /// <summary>
    /// Each row holds a label for the failure message, the key whose file is replaced, and the raw
    /// bytes. Bytes are used because one row needs 0xFF 0xFE, which no UTF-8 text can contain.
    /// 99999999999 is valid JSON but lies above the int limit of 2147483647.
    /// </summary>
    public static TheoryData<string, string, byte[]> DamagedIntegers => new()
    {
        { "a file without a value", "GOLD", Encoding.UTF8.GetBytes("""{"nokra":"save","format":1,"tags":{"x":3}}""") },
        { "a text where an integer belongs", "GOLD", Encoding.UTF8.GetBytes("""{"nokra":"save","format":1,"value":"lots","tags":{}}""") },
        { "invalid UTF-8 inside a text", "GOLD", [.. Encoding.UTF8.GetBytes("""{"nokra":"save","format":1,"value":"a"""), 0xFF, 0xFE, .. Encoding.UTF8.GetBytes("\",\"tags\":{}}")] },
        { "a number too big for an integer", "GOLD", Encoding.UTF8.GetBytes("""{"nokra":"save","format":1,"value":99999999999,"tags":{}}""") },
        { "a newer format", "GOLD", Encoding.UTF8.GetBytes("""{"nokra":"save","format":2,"value":5,"tags":{}}""") },
        { "format 0", "GOLD", Encoding.UTF8.GetBytes("""{"nokra":"save","format":0,"value":5,"tags":{}}""") },
        { "a settings file in a save's place", "GOLD", Encoding.UTF8.GetBytes("""{"nokra":"settings","format":1,"tags":{}}""") },
        { "cut short", "GOLD", Encoding.UTF8.GetBytes("""{"nokra":"save","form""") },
    };

    [Theory]
    [MemberData(nameof(DamagedIntegers))]
    public void A_damaged_integer_reads_as_missing_is_kept_aside_and_is_told_once(string damage, string file, byte[] bytes)
    {
        using var f = new StoreFolder();
        Put(f, file, bytes);
        // Three reads, not one: the first meets the damage, and the later ones must give 0 again
        // without adding a second warning, which the single log line below confirms.
        for (int i = 0; i < 3; i++) Assert.Equal(0, Player.Gold);
        Assert.NotEmpty(f.Aside());
        var kept = Directory.GetFiles(f.Dir, "GOLD*corrupt-*");
        // what was there is kept: the file byte for byte, or its value under a key of its own
        Assert.True(kept.Any(k => File.ReadAllBytes(k).SequenceEqual(bytes)) || kept.Length == 1, damage);
        Assert.Single(f.Host.LogLines, l => l.level != Nokra.Engine.Host.LogLevel.Info && l.text.Contains("GOLD"));
        // Putting the damaged file aside must leave the key usable: a new value is written, and
        // the reopen proves that it is found on disk.
        Player.Gold = 40;
        f.Reopen();
        Assert.Equal(40, Player.Gold);
    }

    [Fact]
    public void A_huge_save_file_is_refused_without_being_read_and_kept_aside()
    {
        using var f = new StoreFolder();
        // SetLength gives the file its size without writing data. The L matters: 3L << 30 is
        // 3221225472, while the same shift on an int would overflow to a negative length.
        using (var fs = new FileStream(f.PathOf(Enemy.FileNameKey), FileMode.Create)) fs.SetLength(3L << 30);  // 3 GiB, sparse
        var sw = Stopwatch.StartNew();
        Assert.Equal(Enemy.DefaultEnemy, Enemy.enemyInfoFileName);
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(5), "the file must not be read whole");
        var aside = Assert.Single(f.Aside());
        // The unchanged length shows that the file was put aside whole, neither cut nor replaced
        // by an empty one.
        Assert.Equal(3L << 30, new FileInfo(Path.Combine(f.Dir, aside)).Length);
        Assert.True(f.Warned("bytes long"));
    }

    [Fact]
    public void The_enemys_key_holding_an_integer_reads_as_the_default_enemy()
    {
        using var f = new StoreFolder();
        f.Store.Save(12, Enemy.FileNameKey);
        f.Reopen();
        Assert.Equal(Enemy.DefaultEnemy, Enemy.enemyInfoFileName);
        // The integer must survive under its new name. [..^4] drops the last four characters of
        // the file name, and what remains is used as a key to load 12 back.
        Assert.Equal(12, f.Store.Load<int>(Assert.Single(f.Aside(), a => a.StartsWith(Enemy.FileNameKey + ".corrupt-"))[..^4]));
    }

    private static string Snapshot => SaveKeys.NowKey;

    /// <summary>An enciphered file whose header field was changed by hand.</summary>
    private static void Tamper(StoreFolder f, Action<JsonObject> change)
    {
        // A real save comes first, so the file has a valid header and only the chosen field is
        // wrong. The host is disposed before the edit and the folder reopened after it, so the
        // changed header is read afresh from disk.
        f.Store.Save("画面", Snapshot);
        f.Host.Dispose();
        var path = f.PathOf(SaveKeys.NokraDataFile);
        var doc = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        change(doc);
        File.WriteAllText(path, doc.ToJsonString());
        f.Reopen();
    }

    /// <summary>
    /// Each action edits one header field of the parsed file. The rows cover values that are too
    /// low, too high or of the wrong kind; "100000" is a plausible count, refused because it is a
    /// JSON string and not a number.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>> TamperedHeaders => new()
    {
        { "format 0", d => d["format"] = 0 },
        { "format 2", d => d["format"] = 2 },
        { "no key-derivation rounds", d => d["iterations"] = 0 },
        { "a key derivation that would take minutes", d => d["iterations"] = 2_000_000_000 },
        { "ten times the rounds the game writes and more", d => d["iterations"] = 5_000_000 },
        { "a salt of four bytes", d => d["salt"] = Convert.ToBase64String(new byte[4]) },
        { "a salt of a kilobyte", d => d["salt"] = Convert.ToBase64String(new byte[1024]) },
        { "rounds as a text", d => d["iterations"] = "100000" },
    };

    [Theory]
    [MemberData(nameof(TamperedHeaders))]
    public void A_tampered_enciphered_header_is_refused_before_any_key_is_derived(string tamper, Action<JsonObject> change)
    {
        using var f = new StoreFolder();
        Tamper(f, change);
        var sw = Stopwatch.StartNew();
        Assert.False(f.Store.TryRead<string>(Snapshot, out _));
        // The counter is the direct proof that the header was judged first; the time limit below
        // also catches slow work that the counter would miss.
        Assert.Equal(0, f.Store.KeyDerivations);
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(2), tamper);
        Assert.StartsWith(SaveKeys.NokraDataFile + ".sav.corrupt-", Assert.Single(f.Aside()));
        // the game writes a fresh file; the tampered one stays where it was put aside
        f.Store.Save("次の画面", Snapshot);
        f.Reopen();
        Assert.Equal("次の画面", f.Store.Load<string>(Snapshot));
        Assert.Single(f.Aside());
    }

    [Fact]
    public void A_snapshot_entry_of_the_wrong_kind_is_moved_to_an_entry_beside_it()
    {
        using var f = new StoreFolder();
        // The snapshot is read as a text, so an integer here is a valid entry of the wrong kind.
        // The second entry shares the key prefix and must come through untouched, which shows that
        // one bad entry does not condemn its neighbours.
        f.Store.Save(7, Snapshot);
        f.Store.Save(1, SaveKeys.NokraDataPrefix + "dt_charaHidden");
        Assert.False(f.Store.TryRead<string>(Snapshot, out _));
        Assert.False(f.Store.Exists(Snapshot));
        Assert.Equal(1, f.Store.Load<int>(SaveKeys.NokraDataPrefix + "dt_charaHidden"));
        Assert.True(f.Warned("kept aside as 'NokraData?tag=dt_now.corrupt-"));
        // After a reopen the entry must still be absent, so the move was written to disk and not
        // just remembered.
        f.Reopen();
        Assert.False(f.Store.Exists(Snapshot));
    }

    /// <summary>
    /// The number is how many weapons should remain once nulls are dropped: the first list has
    /// three entries, two of them null, and so gives 1.
    /// </summary>
    public static TheoryData<string, string, int> RecordLists => new()
    {
        { "a null entry", """[null,{"weaponBase":{"Name":"鉄の剣","Type":2}},null]""", 1 },
        { "members in another letter case", """[{"WEAPONBASE":{"name":"鉄の剣","TYPE":2},"Rarelity":1}]""", 1 },
        { "only nulls", "[null]", 0 },
    };

    [Theory]
    [MemberData(nameof(RecordLists))]
    public void Saved_weapon_lists_load_without_null_entries_and_whatever_the_letter_case(string what, string json, int count)
    {
        using var f = new StoreFolder();
        // The list is stored as one text holding JSON, so the store sees a sound string and the
        // leniency under test lies in how Inventory parses it.
        f.Store.Save(json, Inventory.weaponKey);
        f.Reopen();
        var list = Inventory.weaponList;
        Assert.Equal(count, list.Count);
        if (count > 0) Assert.Equal("鉄の剣", list[0].weaponBase.Name);
        // Null entries and odd letter case count as readable, so nothing may be put aside or
        // warned about.
        Assert.Empty(f.Aside());
        Assert.False(f.Warned("cannot be used"), what);
    }

    [Fact]
    public void Armour_and_item_lists_with_null_entries_and_other_letter_cases_load()
    {
        using var f = new StoreFolder();
        f.Store.Save("""[null,{"BASE":{"NAME":"革の鎧","Def":3},"bonus_name":"堅い"}]""", Inventory.armorKey);
        f.Store.Save("""[{"ID":"potion1","name":"焼きまんじゅう","TYPE":1},null]""", Inventory.itemKey);
        f.Reopen();
        // "BASE" and "NAME" must fill Base and Name, and below, lower-case "bonus_name" must fill
        // BONUS_NAME: case is ignored in both directions.
        Assert.Equal("革の鎧", Assert.Single(Inventory.armorList).Base.Name);
        Assert.Equal("堅い", Inventory.armorList[0].BONUS_NAME);
        Assert.Equal("potion1", Assert.Single(Inventory.itemList).id);
    }

    [Fact]
    public void A_deleted_setting_stays_deleted_after_a_relaunch()
    {
        using var f = new StoreFolder();
        f.Host.Settings.SetInt("isCampTrue", 1);
        f.Host.Settings.SetString("font", "x.ttf");
        // This first reopen puts the key on disk before it is deleted; the second one then shows
        // that the deletion was saved too, and that "font" was not lost with it.
        f.Reopen();
        f.Host.Settings.DeleteKey("isCampTrue");
        f.Reopen();
        Assert.False(f.Host.Settings.HasKey("isCampTrue"));
        Assert.Equal(0, f.Host.Settings.GetInt("isCampTrue"));
        Assert.Equal("x.ttf", f.Host.Settings.GetString("font"));
    }

    [Fact]
    public void A_huge_settings_file_is_kept_aside_unread_and_the_settings_start_empty()
    {
        using var f = new StoreFolder();
        // The host is closed before its settings file is replaced, so the reopen meets the planted
        // file. 1L << 32 is 4 GiB; without the L the shift would wrap round to 1 byte.
        f.Host.Dispose();
        var path = Path.Combine(f.Dir, SettingsStore.FileName);
        using (var fs = new FileStream(path, FileMode.Create)) fs.SetLength(1L << 32);
        f.Reopen();
        Assert.Equal(0, f.Host.Settings.GetInt("VipCulta"));
        Assert.StartsWith(SettingsStore.FileName + ".corrupt-", Assert.Single(f.Aside()));
        f.Host.Settings.SetInt("VipCulta", 3);
        f.Reopen();
        Assert.Equal(3, f.Host.Settings.GetInt("VipCulta"));
    }
}

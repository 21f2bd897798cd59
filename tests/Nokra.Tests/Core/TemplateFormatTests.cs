/*
 * Covers how JSON templates under _RpgElement become weapon, item, armour and job records. Pack
 * writes template files into a temporary content folder and then starts a GameHost on it; after
 * that the static Load methods find them. A file that is missing or cannot be read gives null and
 * a log line, not an exception.
 */
using Nokra.Engine.Host;
using Nokra.Game.Core;
using Xunit;

namespace Nokra.Tests.Core;

public class TemplateFormatTests
{
    /// <summary>
    /// Owns two temporary folders and the host. Files go in through With before Start, and Host is
    /// null until Start has run.
    /// </summary>
    private sealed class Pack : IDisposable
    {
        private readonly TempDir content = new();
        private readonly TempDir data = new();
        public GameHost Host = null!;
        public Pack With(string rel, string text)
        {
            var f = Path.Combine(content.Path, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(f)!);
            File.WriteAllText(f, text);
            return this;
        }
        public Pack Start() { Host = new GameHost(new GameHostOptions { DataDir = data.Path, ContentRoot = content.Path, Seed = 1, EchoLog = false }); return this; }
        /// <summary>
        /// The host goes first because it works on the two folders; the null check covers a Pack
        /// that was never started.
        /// </summary>
        public void Dispose() { Host?.Dispose(); content.Dispose(); data.Dispose(); }
    }

    [Fact]
    public void Templates_take_comments_trailing_commas_enum_names_or_numbers_and_defaults_for_left_out_members()
    {
        using var p = new Pack()
            .With("_RpgElement/Weapon/AX_1.json", """
                // an axe; the sale value is left out
                { "Name": "手斧", "Type": "Axe", "BaseAtk": 14, /* no RandomAtk */ "MaxPowerGage": 800, }
                """)
            .With("_RpgElement/Item/key1.json", """{ "Name": "銀の鍵", "Type": "キーアイテム" }""")
            .With("_RpgElement/Item/p.json", """{ "name": "薬", "type": 1, "EFFECTVALUE": 25 }""")
            .With("_RpgElement/Job/8.json", """{ "jobName": "横綱", "maxHp": 40, "skill": 8, "_wilBonus": 3, "cultaCost": 500 }""")
            .Start();
        // RandomAtk, BuyValue and SellValue are absent from the file and become 0, while AssetName
        // comes from the file name.
        var axe = WeaponInfo.Load("AX_1")!;
        Assert.Equal(("手斧", WeaponType.Axe, 14, 0, 800, 0, 0, "AX_1"),
            (axe.Name, axe.Type, axe.BaseAtk, axe.RandomAtk, axe.MaxPowerGage, axe.BuyValue, axe.SellValue, axe.AssetName));
        var key = ItemInfo.Load("key1")!;
        Assert.Equal((ItemType.キーアイテム, "", "key1"), (key.Type, key.explainText, key.AssetName));
        // Member names match whatever their case, and the number 1 works as well as the enum name.
        var potion = ItemInfo.Load("p")!;
        Assert.Equal(("薬", ItemType.HP回復剤, 25), (potion.Name, potion.Type, potion.effectValue));
        // A job's file is named by its enum number, so 横綱 is read from 8.json.
        var job = JobInfo.Load(Job.横綱)!;
        Assert.Equal((Job.横綱, 40, Skill.雲龍型, 3, 0, 500, ""), (job.jobName, job.maxHp, job.skill, job._wilBonus, job._strBonus, job.cultaCost, job.explain0));
    }

    [Fact]
    public void A_malformed_or_missing_template_is_logged_with_its_path_and_gives_nothing()
    {
        // Broken in two ways: a word where a number belongs, and no closing brace.
        using var p = new Pack().With("_RpgElement/Weapon/bad.json", """{ "Name": "折れ剣", "BaseAtk": "many" """).Start();
        Assert.Null(WeaponInfo.Load("bad"));
        Assert.Null(ArmorInfo.Load("nowhere"));
        Assert.True(p.Host.LogContains("bad"));
        Assert.True(p.Host.LogContains("nowhere"));
        // without its templates the game still knows bare hands and no armour
        Assert.Equal("素手", Player.Weapon.weaponBase.Name);
        Assert.Equal("なし", Player.Armor.Base.Name);
        Assert.True(WeaponStorage.isEmptySlotA());
    }
}

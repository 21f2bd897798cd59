namespace Nokra.Tests.Core;

/// <summary>
/// A host over a throwaway content folder holding the templates the game state needs: bare hands, no
/// armour, a three-entry armour bonus pool, a few weapons, armours and items. Its own data folder;
/// <see cref="TestHost.Relaunch"/> starts a new host on the same data folder.
/// </summary>
public sealed class CoreHost : TestHost
{
    private readonly TestContent content;

    public CoreHost(int seed = 11, bool withBonusPool = true) : this(Templates(withBonusPool), seed) { }

    private CoreHost(TestContent content, int seed) : base(content, seed: seed, fps: null) { this.content = content; }

    private static TestContent Templates(bool withBonusPool)
    {
        var c = new TestContent();
        c.File("_RpgElement/Weapon/0.json", """{ "Name": "素手", "Type": 0, "BaseAtk": 1, "RandomAtk": 2, "MaxPowerGage": 300 }""");
        c.File("_RpgElement/Armor/0.json", """{ "Name": "なし", "Def": 0 }""");
        c.File("_RpgElement/Weapon/SW_1.json", """
            // a plain sword
            { "Name": "鉄の剣", "Type": 2, "BaseAtk": 10, "RandomAtk": 4, "MaxPowerGage": 1000, "BuyValue": 120, "SellValue": 60, }
            """);
        c.File("_RpgElement/Armor/AR_1.json", """{ "Name": "革の鎧", "Def": 12, "BuyValue": 80, "SellValue": 40 }""");
        c.File("_RpgElement/Armor/soul.json", """{ "Name": "破魔の衣", "Def": 12, "SellValue": 1 }""");
        if (withBonusPool)
        {
            c.File("_RpgElement/ArmorBonus/a.json", """{ "Name": "風の", "STR": 1, "INT": 2, "DEX": 3, "CON": 4, "POW": 5, "LUK": 6 }""");
            c.File("_RpgElement/ArmorBonus/b.json", """{ "Name": "岩の", "CON": 3 }""");
            c.File("_RpgElement/ArmorBonus/c.json", """{ "Name": "星の", "LUK": 2 }""");
        }
        c.File("_RpgElement/Item/potion1.json", """{ "Name": "薬草", "Type": 1, "effectValue": 30, "explainText": "少し回復する" }""");
        c.File("_RpgElement/Item/potion1b.json", """{ "Name": "薬草", "Type": 1, "effectValue": 30 }""");
        c.File("_RpgElement/Item/potion2.json", """{ "Name": "霊薬", "Type": 1, "effectValue": 60 }""");
        c.File("_RpgElement/Item/gem.json", """{ "Name": "宝石", "Type": 0, "SellValue": 500 }""");
        c.File("_RpgElement/Item/key.json", """{ "Name": "古い鍵", "Type": 4 }""");
        c.File("_RpgElement/Item/SW_1.json", """{ "Name": "錆びた包み", "Type": 2 }""");
        c.File("_RpgElement/Item/AR_1.json", """{ "Name": "畳まれた鎧", "Type": 3 }""");
        return c;
    }

    /// <summary>Writes a file into the content folder (its ending included).</summary>
    public void Write(string relPath, string text) => content.File(relPath, text);

    /// <summary>Draws the given integers next from the shared random source.</summary>
    public void Script(params int[] draws) => Host.Random.Script(draws);
}

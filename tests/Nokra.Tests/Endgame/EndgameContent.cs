/*
 * Writes a throwaway content tree to disk so the game can run over a few known weapons, nodes and
 * sounds instead of its full content. The constructor does the whole job: Folder makes a subfolder
 * under the temporary root, and the JSON, picture and sound files are then written into it. Tests
 * hand Path to the game as its content folder and compare names, texts and numbers with the values
 * written here, so a change to a value can break a test elsewhere. Dispose passes on to the
 * temporary folder, so the game that reads it has to be closed first.
 */
using Nokra.Tests.Engine;

namespace Nokra.Tests.Endgame;

/// <summary>
/// A small content folder for the game-over screen, the gacha and the ending: every gacha template
/// named after its file ("AX_1" … "DG_8"), so a roll shows which one it took; the bare hands; a job 0;
/// an opening node, the node "next", a last node that starts the ending, a town square where the
/// film director offers his film, with his nodes for every grade; and the sounds and music
/// these screens play, as short silent files.
/// </summary>
public sealed class EndgameContent : IDisposable
{
    /// <summary>
    /// Set by a field initializer, which runs before the constructor body, so Folder can already
    /// use Path on the constructor's first line.
    /// </summary>
    private readonly TempDir dir = new();
    /// <summary>
    /// This property hides the framework's Path class inside this type, which is why the file calls
    /// here spell out System.IO.Path.
    /// </summary>
    public string Path => dir.Path;

    public static readonly string[] Kinds = { "AX", "SW", "DG" };
    /// <summary>
    /// There is no 7: the seven grades 0 to 6 stand for these numbers in order, so grade 5 takes a
    /// file ending in _6 and grade 6 one ending in _8.
    /// </summary>
    public static readonly int[] Numbers = { 1, 2, 3, 4, 5, 6, 8 };
    public static readonly string[] Sounds = { "dice2", "pad", "boo", "equip", "paper", "tap", "make_go", "dice", "button0", "button1", "button2", "button3" };

    /// <summary>
    /// With withTemplates false the weapon folder holds just the bare hands, so a gacha roll finds
    /// no template to take; the test of the missing template needs that.
    /// </summary>
    public EndgameContent(bool withTemplates = true)
    {
        var weapons = Folder("_RpgElement", "Weapon");
        // The name is what tests compare to tell a bare-handed character from an armed one, so it
        // must differ from the template names.
        File.WriteAllText(System.IO.Path.Combine(weapons, "0.json"), """{ "Name": "素手", "Type": 0, "BaseAtk": 1, "RandomAtk": 2, "MaxPowerGage": 300 }""");
        if (withTemplates)
        {
            foreach (var kind in Kinds)
                foreach (var n in Numbers)
                {
                    // These numbers must agree with the game's weapon types: the gacha tests
                    // expect 3 to load as Axe, 2 as Sword and 1 as Dagger.
                    var type = kind == "AX" ? 3 : kind == "SW" ? 2 : 1;
                    // In a raw string opened with two dollar signs, single braces are plain JSON
                    // and double braces insert a value. SW_3 becomes Type 2, BaseAtk 30, RandomAtk
                    // 3 and SellValue 300, so the numbers tell the templates of one kind apart.
                    File.WriteAllText(System.IO.Path.Combine(weapons, $"{kind}_{n}.json"),
                        $$"""{ "Name": "{{kind}}_{{n}}", "Type": {{type}}, "BaseAtk": {{10 * n}}, "RandomAtk": {{n}}, "MaxPowerGage": 500, "SellValue": {{100 * n}} }""");
                }
        }
        File.WriteAllText(System.IO.Path.Combine(Folder("_RpgElement", "Job"), "0.json"),
            """{ "jobName": 0, "explain0": "試しの職", "explain1": "", "maxHp": 20, "skill": 0, "cultaCost": 0 }""");
        // Nodes refer to one another by key, so a renamed key must change in the btnList entries
        // too. A button may name its own node, as in "next", which keeps the story in place. The
        // reward nodes 0 to 3 carry getVipGold and 4 to 6 getVipCulta, and the texts 監督0 to 監督6
        // show which grade was reached.
        File.WriteAllText(System.IO.Path.Combine(Folder("Events"), "endgame.json"), """
            {
              "opening/0": { "text": "目覚めの朝。", "btnList": [ { "text": "歩く", "key": "opening/0" }, { "text": "街へ", "key": "town" } ] },
              "next": { "text": "夢から覚めた街。", "bgm": "bgm_city", "btnList": [ { "text": "歩く", "key": "next" } ] },
              "end/last": { "text": "光が満ちる。", "SpecialKey": "ending", "btnList": [ { "text": "光の中へ", "key": "end/last" } ] },
              "town": { "text": "街の広場。", "SpecialKey": "vip0", "btnList": [ { "text": "歩く", "key": "town" } ] },
              "vip/city": { "text": "映画を一本どうかね。", "SpecialKey": "cityVipper" },
              "vip/movie": { "text": "映写機が回る。", "SpecialKey": "RewardMovie", "btnList": [ { "text": "街へ戻る", "key": "town" } ] },
              "vip/city0": { "text": "監督0", "btnList": [ { "text": "映画を見る", "key": "vip/movie" }, { "text": "またにする", "key": "town" } ] },
              "vip/city_reward0": { "SpecialKey": "getVipGold", "btnList": [ { "text": "街へ戻る", "key": "town" } ] },
              "vip/city1": { "text": "監督1", "btnList": [ { "text": "映画を見る", "key": "vip/movie" }, { "text": "またにする", "key": "town" } ] },
              "vip/city_reward1": { "SpecialKey": "getVipGold", "btnList": [ { "text": "街へ戻る", "key": "town" } ] },
              "vip/city2": { "text": "監督2", "btnList": [ { "text": "映画を見る", "key": "vip/movie" }, { "text": "またにする", "key": "town" } ] },
              "vip/city_reward2": { "SpecialKey": "getVipGold", "btnList": [ { "text": "街へ戻る", "key": "town" } ] },
              "vip/city3": { "text": "監督3", "btnList": [ { "text": "映画を見る", "key": "vip/movie" }, { "text": "またにする", "key": "town" } ] },
              "vip/city_reward3": { "SpecialKey": "getVipGold", "btnList": [ { "text": "街へ戻る", "key": "town" } ] },
              "vip/city4": { "text": "監督4", "btnList": [ { "text": "映画を見る", "key": "vip/movie" }, { "text": "またにする", "key": "town" } ] },
              "vip/city_reward4": { "SpecialKey": "getVipCulta", "btnList": [ { "text": "街へ戻る", "key": "town" } ] },
              "vip/city5": { "text": "監督5", "btnList": [ { "text": "映画を見る", "key": "vip/movie" }, { "text": "またにする", "key": "town" } ] },
              "vip/city_reward5": { "SpecialKey": "getVipCulta", "btnList": [ { "text": "街へ戻る", "key": "town" } ] },
              "vip/city6": { "text": "監督6", "btnList": [ { "text": "映画を見る", "key": "vip/movie" }, { "text": "またにする", "key": "town" } ] },
              "vip/city_reward6": { "SpecialKey": "getVipCulta", "btnList": [ { "text": "街へ戻る", "key": "town" } ] },
            }
            """);
        // the film director's film pans over the places of the story
        var back = Folder("Back");
        foreach (var b in new[] { "town", "forest", "castle" })
            File.Copy(System.IO.Path.Combine(Repo.Content, "Back", b + ".png"), System.IO.Path.Combine(back, b + ".png"));
        var se = Folder("SE");
        foreach (var s in Sounds) File.WriteAllBytes(System.IO.Path.Combine(se, s + ".wav"), AudioAndContentTests.Wav(0.05f));
        var bgm = Folder("BGM");
        // Music gets a longer file than the effects, 0.5 against 0.05. The names matter:
        // "bgm_city" is asked for by the node "next" above.
        foreach (var m in new[] { "ending", "bgm_city", "title", "0", "make" }) File.WriteAllBytes(System.IO.Path.Combine(bgm, m + ".wav"), AudioAndContentTests.Wav(0.5f));
    }

    /// <summary>
    /// Joins the parts under the root, creates the whole chain and returns the full path.
    /// CreateDirectory accepts a folder that already exists, so two calls may share a parent, as
    /// Weapon and Job share _RpgElement.
    /// </summary>
    private string Folder(params string[] parts)
    {
        var f = System.IO.Path.Combine(new[] { Path }.Concat(parts).ToArray());
        Directory.CreateDirectory(f);
        return f;
    }

    public void Dispose() => dir.Dispose();
}

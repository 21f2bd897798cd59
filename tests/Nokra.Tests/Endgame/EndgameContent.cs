using Nokra.Tests.Engine;

namespace Nokra.Tests.Endgame;

/// <summary>
/// A small content folder for the game-over screen, the gacha and the ending: every gacha template
/// named after its file ("AX_1" … "DG_8"), so a roll shows which one it took; the bare hands; a job 0;
/// an opening node, the node "next" and a last node that starts the ending; and the sounds and music
/// these screens play, as short silent files.
/// </summary>
public sealed class EndgameContent : IDisposable
{
    private readonly TempDir dir = new();
    public string Path => dir.Path;

    public static readonly string[] Kinds = { "AX", "SW", "DG" };
    public static readonly int[] Numbers = { 1, 2, 3, 4, 5, 6, 8 };
    public static readonly string[] Sounds = { "dice2", "pad", "boo", "equip", "paper", "tap", "make_go", "dice", "button0", "button1", "button2", "button3" };

    public EndgameContent(bool withTemplates = true)
    {
        var weapons = Folder("_RpgElement", "Weapon");
        File.WriteAllText(System.IO.Path.Combine(weapons, "0.json"), """{ "Name": "素手", "Type": 0, "BaseAtk": 1, "RandomAtk": 2, "MaxPowerGage": 300 }""");
        if (withTemplates)
        {
            foreach (var kind in Kinds)
                foreach (var n in Numbers)
                {
                    var type = kind == "AX" ? 3 : kind == "SW" ? 2 : 1;
                    File.WriteAllText(System.IO.Path.Combine(weapons, $"{kind}_{n}.json"),
                        $$"""{ "Name": "{{kind}}_{{n}}", "Type": {{type}}, "BaseAtk": {{10 * n}}, "RandomAtk": {{n}}, "MaxPowerGage": 500, "SellValue": {{100 * n}} }""");
                }
        }
        File.WriteAllText(System.IO.Path.Combine(Folder("_RpgElement", "Job"), "0.json"),
            """{ "jobName": 0, "explain0": "試しの職", "explain1": "", "maxHp": 20, "skill": 0, "cultaCost": 0 }""");
        File.WriteAllText(System.IO.Path.Combine(Folder("Events"), "endgame.json"), """
            {
              "opening/0": { "text": "目覚めの朝。", "btnList": [ { "text": "歩く", "key": "opening/0" } ] },
              "next": { "text": "夢から覚めた街。", "bgm": "bgm_city", "btnList": [ { "text": "歩く", "key": "next" } ] },
              "end/last": { "text": "光が満ちる。", "SpecialKey": "ending", "btnList": [ { "text": "光の中へ", "key": "end/last" } ] },
            }
            """);
        var se = Folder("SE");
        foreach (var s in Sounds) File.WriteAllBytes(System.IO.Path.Combine(se, s + ".wav"), AudioAndContentTests.Wav(0.05f));
        var bgm = Folder("BGM");
        foreach (var m in new[] { "ending", "bgm_city", "title", "0" }) File.WriteAllBytes(System.IO.Path.Combine(bgm, m + ".wav"), AudioAndContentTests.Wav(0.5f));
    }

    private string Folder(params string[] parts)
    {
        var f = System.IO.Path.Combine(new[] { Path }.Concat(parts).ToArray());
        Directory.CreateDirectory(f);
        return f;
    }

    public void Dispose() => dir.Dispose();
}

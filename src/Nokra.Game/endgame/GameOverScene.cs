using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using Nokra.Game.Audio;

namespace Nokra.Game.Endgame;

/// <summary>
/// Builds the scene "GameOver" on the canvas: the dark behind, the words of death, the card with the
/// death count and the tickets earned, and the two ways on (the gacha, the title), wired to a
/// <see cref="GameOverManager"/>.
/// </summary>
public static class GameOverScene
{
    public const string Name = "GameOver";

    public static void Build(World world)
    {
        var root = world.CreateRoot(Name).Place(0, 0, Canvas.Width, Canvas.Height);
        Ui.Picture(root, "back", "Back/dark", 0, 0, Canvas.Width, Canvas.Height, Palette.EndgameDim);
        Ui.Text(root, "headline", "あなたは死んだ", 20, 150, 500, 90, 52, Palette.DeathRed, TextAnchor.MiddleCenter, Palette.TextShadow, wrap: false);
        Ui.Text(root, "subline", "魂は次の誰かへと受け継がれる。", 20, 240, 500, 40, 22, Palette.Light, TextAnchor.MiddleCenter, Palette.TextShadow);

        var gm = root.Add<GameOverManager>();

        var reward = Ui.Box(root, "rewardPanel", 45, 330, 450, 300, Palette.EndgameCard, Palette.Brass, 14, blocksTaps: false).Node;
        var count = Ui.Text(reward, "text", "", 20, 30, 410, 56, 30, Palette.Light, TextAnchor.MiddleCenter, wrap: false);
        var tickets = Ui.Text(reward, "gachaText", "", 20, 110, 410, 120, 30, Palette.Light, TextAnchor.MiddleCenter);
        Ui.Text(reward, "hint", "チケット１枚で、ガチャをもう一度回せます。", 20, 236, 410, 40, 19, Palette.EndgameHint, TextAnchor.MiddleCenter);
        // a second card for later rewards of a death; nothing fills it yet
        var reward2 = Ui.Area(root, "rewardPanel2", 45, 330, 450, 300);

        Ui.Button(root, "btn_goChance", "死亡ガチャへ", 70, 690, 400, 96, gm.goChance, Palette.MenuButton(34, face: Palette.GachaFace, edge: Palette.Gold));
        Ui.Button(root, "btn_goTitle", "タイトルへ", 120, 820, 300, 72, gm.goTitle, Palette.MenuButton(26));

        AudioManager.Build(root);
        gm.fm = FadeManager.Build(root);
        gm.text = count;
        gm.gachaText = tickets;
        gm.rewardPanel = reward;
        gm.rewardPanel2 = reward2;
    }
}

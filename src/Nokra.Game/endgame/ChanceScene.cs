using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using Nokra.Game.Audio;

namespace Nokra.Game.Endgame;

/// <summary>
/// Builds the scene "Chance", the death gacha, on the canvas: the weapon card (rarity, picture, name,
/// damage range), the tickets left, the dice "dice" that stops and spins the roll, the claim button
/// and the way out; the confirmation before leaving empty-handed and the thanks after a claim. Wired
/// to a <see cref="GachaManager"/>.
/// </summary>
public static class ChanceScene
{
    public const string Name = "Chance";

    public static void Build(World world)
    {
        var root = world.CreateRoot(Name).Place(0, 0, Canvas.Width, Canvas.Height);
        Ui.Picture(root, "back", "Back/dark", 0, 0, Canvas.Width, Canvas.Height, Palette.EndgameDim);
        var gm = root.Add<GachaManager>();

        var main = Ui.Fill(root, "MainPanel");
        Ui.Text(main, "header", "死亡ガチャ", 20, 40, 500, 60, 40, Palette.Gold, TextAnchor.MiddleCenter, Palette.TextShadow, wrap: false);
        Ui.Text(main, "lead", "次の命に託す武器を選ぶ", 20, 100, 500, 34, 20, Palette.Light, TextAnchor.MiddleCenter, Palette.TextShadow);

        var card = Ui.Box(main, "weaponCard", 45, 150, 450, 420, Palette.EndgameCard, Palette.Brass, 14, blocksTaps: false).Node;
        // the rarity colours are dark on dark: the label sits on a pale plate, the name has a pale edge
        Ui.Box(card, "rarityPlate", 145, 16, 160, 40, Palette.RarityPlate, Palette.Brass, 12, blocksTaps: false);
        var rarity = Ui.Text(card, "wepRarelityText", "", 145, 16, 160, 40, 26, Palette.White, TextAnchor.MiddleCenter, wrap: false);
        // the rarity's frame round the weapon's picture: blue for rare, violet for epic, gold with rays for legendary
        var frame = Ui.Picture(card, "wepFrame", null, 115, 56, 220, 220, Palette.White);
        var picture = Ui.Picture(card, "wepImage", null, 125, 66, 200, 200, Palette.White);
        picture.preserveAspect = true;
        var name = Ui.Text(card, "wepText", "", 16, 282, 418, 56, 30, Palette.White, TextAnchor.MiddleCenter, Palette.TextShadow, wrap: false, bestFit: true);
        var atk = Ui.Text(card, "wepAtkText", "", 20, 346, 410, 44, 26, Palette.Light, TextAnchor.MiddleCenter, wrap: false, bestFit: true);

        var tickets = Ui.Text(main, "diceText", "", 45, 580, 450, 40, 26, Palette.Light, TextAnchor.MiddleCenter, Palette.TextShadow, wrap: false);

        var diceImage = DiceButton.Build(main, "dice", 195, 628, 150, 150, GachaManager.DiceSpinning, gm.tap, keepAspect: true);

        var claim = Ui.Button(main, "button0", GachaManager.ClaimCaption, 70, 792, 400, 80, gm.tapGoldButton,
            Palette.MenuButton(30, face: Palette.GachaFace, edge: Palette.Gold)).Node;
        claim.SetActive(false);
        Ui.Button(main, "btn_Cancel", "やめる", 180, 886, 180, 58, gm.tapCanceler, Palette.MenuButton(24));

        // ---- leaving without a weapon ----
        var cancel = Ui.Blocker(root, "CancelPanel", Palette.Veil);
        var cancelCard = Ui.Box(cancel, "card", 45, 300, 450, 340, Palette.Paper, Palette.PaperEdge, 14).Node;
        Ui.Text(cancelCard, "title", "ガチャをやめますか？", 20, 24, 410, 50, 30, Palette.Ink, TextAnchor.MiddleCenter);
        Ui.Text(cancelCard, "text", "武器を受け取らずにタイトルへ戻ります。\n残りのチケットは失われます。", 30, 90, 390, 120, 22, Palette.Ink);
        Ui.Button(cancelCard, "btn_CancelYes", "はい", 30, 236, 180, 76, gm.cancelYes, Palette.MenuButton(26, face: Palette.DeleteFace));
        Ui.Button(cancelCard, "btn_CancelNo", "いいえ", 240, 236, 180, 76, gm.cancelNo, Palette.MenuButton(26));
        cancel.SetActive(false);

        // ---- after the claim ----
        var thanks = Ui.Blocker(root, "ThanksPanel", Palette.Veil);
        var thanksCard = Ui.Box(thanks, "card", 45, 300, 450, 340, Palette.Paper, Palette.PaperEdge, 14).Node;
        Ui.Text(thanksCard, "title", "武器を獲得しました", 20, 24, 410, 50, 30, Palette.Ink, TextAnchor.MiddleCenter);
        Ui.Text(thanksCard, "text", "この武器は、次に作るキャラクターが\n最初から装備して旅立ちます。", 30, 90, 390, 120, 22, Palette.Ink);
        Ui.Button(thanksCard, "btn_ReturnTitle", "タイトルへ", 105, 236, 240, 76, gm.ReturnTitle, Palette.MenuButton(26));
        thanks.SetActive(false);

        gm.MainPanel = main;
        gm.CancelPanel = cancel;
        gm.ThanksPanel = thanks;
        gm.fm = FadeManager.Build(root);
        gm.button0 = claim;
        gm.audioManager = AudioManager.Build(root);
        gm.diceText = tickets;
        gm.ButtonImage = diceImage;
        gm.wepText = name;
        gm.wepImage = picture;
        gm.wepFrame = frame;
        gm.wepAtkText = atk;
        gm.wepRarelityText = rarity;
    }
}

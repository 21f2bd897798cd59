using System.Numerics;
using Nokra.Engine.Scene;
using Nokra.Engine.Tweening;
using Nokra.Engine.Ui;

namespace Nokra.Game.Battle;

/// <summary>
/// The battle screen on the 540 × 960 canvas, laid over the adventure screen: the enemy large in the
/// middle with its name above, the three-line log under it, then the controls: AP bar, weapon and the
/// attack button on the left, the skill (or the healing items) and the MP bar on the right.
/// </summary>
public static class BattleScreen
{
    public const float W = Canvas.Width, H = Canvas.Height;

    /// <summary>Builds a battle screen under the game scene's battle holder and returns its controller;
    /// the fight starts on the next frame update.</summary>
    public static BattleManager Create(Node battleParent)
    {
        var root = new Node("BattleScreen") { Tag = BattleManager.BattleTag };
        battleParent.Add(root);
        root.Place(0, 0, W, H);
        var bm = Build(root);
        return bm;
    }

    private static BattleManager Build(Node root)
    {
        var bm = root.Add<BattleManager>();

        Ui.Picture(root, "BattleBack", "Sprites/battleBack", 0, 0, W, H, blocksTaps: true);

        // the enemy and its name
        var nameLabel = Text(root, "eneText", "", 20, 118, W - 40, 50, 36, TextAnchor.MiddleCenter);
        bm.eneText = nameLabel;
        bm.eneName = nameLabel;
        var eneImg = Ui.Picture(root, "eneImage", null, 90, 172, 360, 360);
        eneImg.preserveAspect = true;
        bm.eneImage = eneImg;
        bm.EffectPoint = Ui.Area(root, "EffectPoint", 170, 252, 200, 200);
        bm.DamagePoint = Ui.Area(root, "DamagePoint", 170, 262, 200, 60);

        // the log
        var logBox = Ui.Box(root, "BattleLog", 12, 540, W - 24, 118, Palette.BattleLog, radius: 10, blocksTaps: false).Node;
        var log = logBox.Add<BattleTextBoxManager>();
        log.line0 = Text(logBox, "line0", "", 12, 6, W - 48, 34, 23, TextAnchor.MiddleLeft);
        log.line1 = Text(logBox, "line1", "", 12, 42, W - 48, 34, 21, TextAnchor.MiddleLeft);
        log.line2 = Text(logBox, "line2", "", 12, 78, W - 48, 34, 19, TextAnchor.MiddleLeft);
        // a found item's name in rare blue keeps its colour tag and reads by its pale edge
        foreach (var line in new[] { log.line0, log.line1, log.line2 }) line.darkTagOutline = Palette.RareEdge;
        bm.txtBox = log;

        var caution = Text(root, "CautionText", "ゲージ満タン！ いまこそ攻撃ボタンを！", 20, 662, W - 40, 30, 22, TextAnchor.MiddleCenter, Palette.Caution);
        caution.Node.SetActive(false);
        bm.CautionText = caution.Node;

        // the controls
        var battle = Panel(root, "BattlePanel", Palette.BattlePanel);
        bm.BattlePanel = battle;
        bm.bukiText = Text(battle, "bukiText", "", 56, 6, 214, 32, 22, TextAnchor.MiddleCenter);
        bm.attackBaseGage = Ui.Gauge(battle, "APGage", 12, 42, 36, 180, Palette.GaugeBack, Palette.BattleFrame, Palette.ApFill);
        bm.apText = Text(battle, "apText", "", 8, 226, 150, 30, 18, TextAnchor.MiddleLeft);
        var attack = Ui.Button(battle, "AttackButton", "攻撃", 56, 42, 214, 180, bm.pushAttackButton, Palette.BattleButton(30)).Node;
        bm.weaponGraphic = Ui.Picture(attack, "weaponGraphic", "Sprites/HAND", 57, 14, 100, 100);
        bm.weaponGraphic.preserveAspect = true;

        bm.skillText = Text(battle, "skillText", "", 276, 6, 214, 32, 22, TextAnchor.MiddleCenter);
        bm.skillGage = Ui.Gauge(battle, "MPGage", 492, 42, 36, 180, Palette.GaugeBack, Palette.BattleFrame, Palette.MpFill);
        bm.mpText = Text(battle, "mpText", "", 382, 226, 150, 30, 18, TextAnchor.MiddleRight);

        var skillPanel = Ui.Area(battle, "skillPanel", 276, 42, 214, 180);
        bm.skillPanel = skillPanel;
        var skillBtn = Ui.Button(skillPanel, "SkillButton", "スキル", 0, 0, 214, 180, bm.pushSkill01Button, Palette.BattleButton(30)).Node;
        bm.skillGraphic = Ui.Picture(skillBtn, "skillGraphic", "Sprites/skill0", 57, 14, 100, 100);
        bm.skillGraphic.preserveAspect = true;

        var potionPanel = Ui.Area(battle, "potionPanel", 276, 42, 214, 180);
        potionPanel.SetActive(false);
        bm.potionPanel = potionPanel;
        (Button b, Label t) Potion(int i, string caption)
        {
            var b = Ui.Button(potionPanel, "pot" + i + "btn", "", 0, (i - 1) * 61, 214, 56, () => bm.usePotion(i), Palette.BattleButton(20, "Sprites/potion" + i));
            Text(b.Node, "pot" + i + "name", caption, 8, 0, 156, 56, 16, TextAnchor.MiddleLeft, wrap: false);
            var count = Text(b.Node, "pot" + i + "txt", "×0", 160, 0, 48, 56, 20, TextAnchor.MiddleRight);
            return (b, count);
        }
        (bm.pot1btn, bm.pot1txt) = Potion(1, "焼きまんじゅう");
        (bm.pot2btn, bm.pot2txt) = Potion(2, "高級焼きまんじゅう");
        (bm.pot3btn, bm.pot3txt) = Potion(3, "伝説焼きまんじゅう");

        // victory
        var win = Panel(root, "WinPanel", Palette.BattlePanel);
        win.SetActive(false);
        bm.WinPanel = win;
        // the chest, its hint, and the way back standing the screen's bottom margin above its edge
        const float endHeight = 60, endTop = PanelHeight - Margins.Bottom - endHeight;
        var chest = Ui.Button(win, "ChestButton", "", 170, 10, 200, 140, () => { }, Palette.BattleButton(20, "Sprites/chest")).Node;
        bm.ItemDropButton = chest.Get<Image>()!;
        bm.ItemDropButton.preserveAspect = true;
        Text(win, "ChestHint", "タップして戦利品を受け取る", 20, 150, W - 40, 28, 18, TextAnchor.MiddleCenter, Palette.ChestHint);
        var end = Ui.Button(win, "endButton", "冒険に戻る", 110, endTop, 320, endHeight, bm.battleEnd, Palette.BattleButton(26)).Node;
        end.SetActive(false);
        bm.endButton = end;

        // defeat
        var over = Panel(root, "GameOVerPanel", Palette.DefeatPanel);
        over.SetActive(false);
        bm.GameOVerPanel = over;
        bm.GameOverButton = Ui.Button(over, "GameOverButton", "……", 110, 90, 320, 80, bm.Dead, Palette.BattleButton(30)).Node;
        var endText = Text(over, "endText", "あなたの意識は闇に沈んだ……", 20, 100, W - 40, 60, 26, TextAnchor.MiddleCenter, Palette.DefeatText);
        endText.Node.SetActive(false);
        bm.endText = endText.Node;

        // the flash when hurt, over everything, never in the way of a tap
        bm.damageFrame = Ui.Picture(root, "damageFrame", "Sprites/damageFrame", 0, 0, W, H, Palette.White.WithAlpha(0));

        // templates
        bm.punch1 = Effect("punch1", "Sprites/fx_punch", 150, 0.35f, spin: 0f);
        bm.knife1 = Effect("knife1", "Sprites/fx_knife", 190, 0.3f, spin: 0f);
        bm.blade1 = Effect("blade1", "Sprites/fx_blade1", 210, 0.35f, spin: 0f);
        bm.blade2 = Effect("blade2", "Sprites/fx_blade2", 280, 0.45f, spin: -0.05f);
        bm.axe1 = Effect("axe1", "Sprites/fx_axe1", 190, 0.35f, spin: 0f);
        bm.axe2 = Effect("axe2", "Sprites/fx_axe2", 250, 0.4f, spin: 0f);
        bm.axe3 = Effect("axe3", "Sprites/fx_axe3", 320, 0.5f, spin: 0.04f);
        bm.meteor = Effect("meteor", "Sprites/fx_meteor", 260, 0.6f, spin: 0f);
        bm.damageCloud = new Template(BuildDamageCloud);
        return bm;
    }

    /// <summary>A text of the battle screen: white unless told, with a black edge, shrunk to fit.</summary>
    private static Label Text(Node parent, string name, string text, float left, float top, float width, float height, float size,
        TextAnchor align, Color? color = null, bool wrap = true)
        => Ui.Text(parent, name, text, left, top, width, height, size, color ?? Palette.White, align, Palette.Black, wrap, bestFit: true);

    /// <summary>One of the panels that take the lower part of the screen in turn (controls, victory, defeat).</summary>
    private static Node Panel(Node root, string name, Color color)
        => Ui.Box(root, name, 0, H - PanelHeight, W, PanelHeight, color, radius: 0, blocksTaps: false).Node;

    /// <summary>The height of the lower panels.</summary>
    private const float PanelHeight = 266;

    /// <summary>An attack effect: a picture that pops up over the enemy and goes.</summary>
    private static Template Effect(string name, string sprite, float size, float life, float spin) => new(() =>
    {
        var n = new Node(name) { Size = new Vector2(size, size), Scale = new Vector2(0.6f, 0.6f) };
        var img = n.Add<Image>();
        img.sprite = sprite;
        img.raycastTarget = false;
        img.preserveAspect = true;
        n.Add<EffectPop>().Setup(life, spin);
        return n;
    });

    private static Node BuildDamageCloud()
    {
        var n = new Node("DamageCloud") { Size = new Vector2(260, 70) };
        var l = n.Add<Label>();
        l.fontSize = 44;
        l.alignment = TextAnchor.MiddleCenter;
        l.outlineColor = Palette.Black;
        l.wrap = false;
        l.color = Palette.White;
        var c = n.Add<DamageCloud>();
        c.text = l;
        return n;
    }
}

/// <summary>Grows an attack effect in, turns it a little and removes it after its life.</summary>
public sealed class EffectPop : Behaviour
{
    private float life = 0.4f, spin;
    public void Setup(float lifeSeconds, float turns) { life = lifeSeconds; spin = turns; }

    protected override void Start()
    {
        Tween.ScaleTo(Node, ("x", 1.1f), ("y", 1.1f), ("time", life * 0.5f));
        if (spin != 0) Tween.RotateBy(Node, ("z", spin), ("time", life));
        Node.Destroy(life);
    }
}

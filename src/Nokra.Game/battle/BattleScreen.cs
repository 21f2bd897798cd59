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
    private static readonly Color Panel = new(0.05f, 0.05f, 0.09f, 0.94f);
    private static readonly Color LogBack = new(0f, 0f, 0f, 0.55f);
    private static readonly Color Frame = new(1f, 1f, 1f, 0.35f);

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

    private static Node Box(Node parent, string name, float x, float y, float w, float h, Color? color = null, string? sprite = null, bool raycast = false)
    {
        var n = parent.AddChild(name);
        n.Place(x, y, w, h);
        if (color != null || sprite != null)
        {
            var img = n.Add<Image>();
            img.color = color ?? Color.white;
            img.sprite = sprite;
            img.raycastTarget = raycast;
        }
        return n;
    }

    private static Label Text(Node parent, string name, float x, float y, float w, float h, float size, TextAnchor align, string text = "")
    {
        var n = parent.AddChild(name);
        n.Place(x, y, w, h);
        var l = n.Add<Label>();
        l.text = text;
        l.fontSize = size;
        l.alignment = align;
        l.outlineColor = Color.black;
        l.bestFit = true;
        return l;
    }

    private static (Node node, Button button) MakeButton(Node parent, string name, float x, float y, float w, float h, string caption, float fontSize, Action onTap, string? sprite = null)
    {
        var n = parent.AddChild(name);
        n.Place(x, y, w, h);
        var img = n.Add<Image>();
        img.sprite = sprite ?? "Sprites/battleButton";
        img.color = Color.white;
        img.cornerRadius = 14;
        img.outline = Frame;
        var b = n.Add<Button>();
        b.AddListener(onTap);
        if (caption.Length > 0)
        {
            var l = Text(n, name + "Caption", 0, h - fontSize - 18, w, fontSize + 12, fontSize, TextAnchor.MiddleCenter, caption);
            l.color = Color.white;
        }
        return (n, b);
    }

    /// <summary>An upright gauge: a frame and a bar that grows from the bottom (its vertical scale is
    /// the fill ratio).</summary>
    private static Node Gauge(Node parent, string name, float x, float y, float w, float h, Color fill)
    {
        var frame = Box(parent, name + "Frame", x, y, w, h, new Color(0, 0, 0, 0.6f));
        frame.Get<Image>()!.outline = Frame;
        var bar = frame.AddChild(name);
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.Place(3, 3, w - 6, h - 6);
        var img = bar.Add<Image>();
        img.color = fill;
        img.raycastTarget = false;
        bar.Scale = new Vector2(1, 0);
        return bar;
    }

    private static BattleManager Build(Node root)
    {
        var bm = root.Add<BattleManager>();

        Box(root, "BattleBack", 0, 0, W, H, null, "Sprites/battleBack", raycast: true);

        // the enemy and its name
        var nameLabel = Text(root, "eneText", 20, 118, W - 40, 50, 36, TextAnchor.MiddleCenter);
        bm.eneText = nameLabel;
        bm.eneName = nameLabel;
        var eneNode = Box(root, "eneImage", 90, 172, 360, 360, Color.white, null);
        var eneImg = eneNode.Get<Image>()!;
        eneImg.preserveAspect = true;
        bm.eneImage = eneImg;
        bm.EffectPoint = Box(root, "EffectPoint", 170, 252, 200, 200);
        bm.DamagePoint = Box(root, "DamagePoint", 170, 262, 200, 60);

        // the log
        var logBox = Box(root, "BattleLog", 12, 540, W - 24, 118, LogBack);
        logBox.Get<Image>()!.cornerRadius = 10;
        var log = logBox.Add<BattleTextBoxManager>();
        log.line0 = Text(logBox, "line0", 12, 6, W - 48, 34, 23, TextAnchor.MiddleLeft);
        log.line1 = Text(logBox, "line1", 12, 42, W - 48, 34, 21, TextAnchor.MiddleLeft);
        log.line2 = Text(logBox, "line2", 12, 78, W - 48, 34, 19, TextAnchor.MiddleLeft);
        log.line0.bestFit = log.line1.bestFit = log.line2.bestFit = true;
        bm.txtBox = log;

        var caution = Text(root, "CautionText", 20, 662, W - 40, 30, 22, TextAnchor.MiddleCenter, "ゲージ満タン！ いまこそ攻撃ボタンを！");
        caution.color = new Color(1f, 0.87f, 0.2f);
        caution.Node.SetActive(false);
        bm.CautionText = caution.Node;

        // the controls
        var battle = Box(root, "BattlePanel", 0, 694, W, 266, Panel);
        bm.BattlePanel = battle;
        bm.bukiText = Text(battle, "bukiText", 56, 6, 214, 32, 22, TextAnchor.MiddleCenter);
        bm.attackBaseGage = Gauge(battle, "APGage", 12, 42, 36, 180, new Color(1f, 0.55f, 0.1f));
        bm.apText = Text(battle, "apText", 8, 226, 150, 30, 18, TextAnchor.MiddleLeft);
        var (attack, _) = MakeButton(battle, "AttackButton", 56, 42, 214, 180, "攻撃", 30, bm.pushAttackButton);
        var wg = Box(attack, "weaponGraphic", 57, 14, 100, 100, Color.white, "Sprites/HAND");
        wg.Get<Image>()!.preserveAspect = true;
        bm.weaponGraphic = wg.Get<Image>()!;

        bm.skillText = Text(battle, "skillText", 276, 6, 214, 32, 22, TextAnchor.MiddleCenter);
        bm.skillGage = Gauge(battle, "MPGage", 492, 42, 36, 180, new Color(0.33f, 0.73f, 0.61f));
        bm.mpText = Text(battle, "mpText", 382, 226, 150, 30, 18, TextAnchor.MiddleRight);

        var skillPanel = Box(battle, "skillPanel", 276, 42, 214, 180);
        bm.skillPanel = skillPanel;
        var (skillBtn, _) = MakeButton(skillPanel, "SkillButton", 0, 0, 214, 180, "スキル", 30, bm.pushSkill01Button);
        var sg = Box(skillBtn, "skillGraphic", 57, 14, 100, 100, Color.white, "Sprites/skill0");
        sg.Get<Image>()!.preserveAspect = true;
        bm.skillGraphic = sg.Get<Image>()!;

        var potionPanel = Box(battle, "potionPanel", 276, 42, 214, 180);
        potionPanel.SetActive(false);
        bm.potionPanel = potionPanel;
        (Button b, Label t) Potion(int i, string caption)
        {
            var (n, b) = MakeButton(potionPanel, "pot" + i + "btn", 0, (i - 1) * 61, 214, 56, "", 20, () => bm.usePotion(i), "Sprites/potion" + i);
            var cap = Text(n, "pot" + i + "name", 8, 0, 156, 56, 16, TextAnchor.MiddleLeft, caption);
            cap.wrap = false;
            var count = Text(n, "pot" + i + "txt", 160, 0, 48, 56, 20, TextAnchor.MiddleRight, "×0");
            _ = cap;
            return (b, count);
        }
        (bm.pot1btn, bm.pot1txt) = Potion(1, "焼きまんじゅう");
        (bm.pot2btn, bm.pot2txt) = Potion(2, "高級焼きまんじゅう");
        (bm.pot3btn, bm.pot3txt) = Potion(3, "伝説焼きまんじゅう");

        // victory
        var win = Box(root, "WinPanel", 0, 694, W, 266, Panel);
        win.SetActive(false);
        bm.WinPanel = win;
        var (chest, _) = MakeButton(win, "ChestButton", 170, 12, 200, 150, "", 20, () => { }, "Sprites/chest");
        chest.Get<Image>()!.preserveAspect = true;
        bm.ItemDropButton = chest.Get<Image>()!;
        Text(win, "ChestHint", 20, 164, W - 40, 26, 18, TextAnchor.MiddleCenter, "タップして戦利品を受け取る").color = new Color(1, 1, 1, 0.8f);
        var (end, _) = MakeButton(win, "endButton", 110, 194, 320, 64, "冒険に戻る", 26, bm.battleEnd);
        end.SetActive(false);
        bm.endButton = end;

        // defeat
        var over = Box(root, "GameOVerPanel", 0, 694, W, 266, new Color(0.15f, 0, 0, 0.94f));
        over.SetActive(false);
        bm.GameOVerPanel = over;
        var (gob, _) = MakeButton(over, "GameOverButton", 110, 90, 320, 80, "……", 30, bm.Dead);
        bm.GameOverButton = gob;
        var endText = Text(over, "endText", 20, 100, W - 40, 60, 26, TextAnchor.MiddleCenter, "あなたの意識は闇に沈んだ……");
        endText.color = new Color(1, 0.6f, 0.6f);
        endText.Node.SetActive(false);
        bm.endText = endText.Node;

        // the flash when hurt, over everything, never in the way of a tap
        var flash = Box(root, "damageFrame", 0, 0, W, H, new Color(1, 1, 1, 0), "Sprites/damageFrame");
        bm.damageFrame = flash.Get<Image>()!;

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
        l.outlineColor = Color.black;
        l.wrap = false;
        l.color = Color.white;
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

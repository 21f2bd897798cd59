using System.Globalization;
using Nokra.Engine.Host;
using Nokra.Engine.Storage;
using Nokra.Game.Battle;
using Nokra.Game.Core;
using RPGTools;

namespace Nokra.Game.Adventure;

/// <summary>
/// The event interpreter: an event key's instructions, then its node, which forks at random, rolls a
/// stat check, starts a battle or is shown (pictures, text, music, changes, items, buttons, a place tag
/// or a named event); and the choice window's requirement and refusal.
/// </summary>
public sealed partial class GameManager
{
    // ---- the interpreter ----

    /// <summary>How many keys one tap may pass through (forks, checks, branches, events that load)
    /// before the story is taken to be going round in a circle.</summary>
    public const int MaxChain = 64;
    private int chain;

    /// <summary>Interprets a key. Everything it changes (a node's gold, hit points, experience, items, flags,
    /// Culta and the snapshot of its screen; a rest, a reflection, a sale, the start of a fight) is one commit
    /// of the stores, so a kill leaves it wholly done or wholly undone.</summary>
    public void load(string key)
    {
        chain++;
        try { StoreJournal.Current.Run(() => Interpret(key ?? "")); }
        finally { chain--; }
    }

    private void Interpret(string key)
    {
        if (chain > MaxChain)
        {
            // a story that jumps in a circle would never show anything (and would overflow the stack)
            Log.Error($"Event key \"{key}\": more than {MaxChain} keys followed one another without a node to show; the story goes round in a circle. Showing the built-in error node");
            state = Mode.Adventure;
            Display(EventStore.BuiltInError());
            return;
        }
        // 1. the tap lock
        if (!buttonWindowManager.isBtnTouchable && state == Mode.Adventure) return;
        // 2. death
        if (Player.CurrentHp < 1) { Gameover(); return; }
        // 4. instructions in the key
        var plan = KeyPlan.Of(key);
        switch (plan.Kind)
        {
            case KeyPlanKind.FlagBranch:
                load(Flag.check(plan.Flag) ? plan.OnKey : plan.OffKey);
                return;
            case KeyPlanKind.Rest:
                Player.CurrentHp = SavedInt.Add(Player.CurrentHp, SavedInt.Add(Player.MaxHp / 10, 1));
                ShowLeaveScreen("呼吸法――それは肉体との会話術。\n……少し身体が落ち着いた。", plan.LeaveKey);
                return;
            case KeyPlanKind.Recall:
                var e = Player.INT * 2;
                Player.AddExp(e);
                ShowLeaveScreen("あなたは先程の戦闘を思い返す。\n" + Zenkaku.toZenkaku(e) + "の経験値を獲得した。", plan.LeaveKey);
                return;
            case KeyPlanKind.HiddenFind when plan.IsMalformedFind:
                Log.Warn($"Event key \"{key}\": the segment before \"#\" must be a number; no hidden find is rolled");
                break;
            case KeyPlanKind.HiddenFind:
                if (!Flag.check(plan.Flag) && Culc.DetectFromPercent(Player.LUK)) { load(plan.FindKey); return; }
                break;
        }
        // 3. the node (or "_error")
        var node = Events.GetOrError(key);
        // 5. the flag
        if (node.HasFlag) Flag.On(node.Flag);
        // 6. a random successor
        if (node.randomEvent.Count > 0)
        {
            load(node.randomEvent[GameRandom.Shared.Range(0, node.randomEvent.Count)]);
            return;
        }
        // 7. a stat check
        if (node.useHantei)
        {
            var percent = node.hantei.basePercent;
            foreach (var tip in node.hantei.tips)
            {
                var v = AttributeValue(tip.type);
                if (v != null) percent += v.Value * tip.bai;
            }
            var success = Culc.DetectFromPercentMax99(percent);
            var shown = percent > 99 ? (Player.Armor.Base.Name == HamaNoKoromo ? 100f : 99f) : percent;
            makePercentCloud(success, shown);
            load(success ? node.hantei.successEvent : node.hantei.failEvent);
            return;
        }
        // 8. a battle
        if (node.Enemies.Count > 0)
        {
            var info = EnemyInfo.Load(node.Enemies[0]);
            if (info == null)
            {
                Log.Error($"Node \"{key}\": no enemy \"{node.Enemies[0]}\" under {EnemyInfo.Folder}; showing \"{EventStore.ErrorKey}\"");
                node = Events.Get(EventStore.ErrorKey) ?? EventStore.BuiltInError();
            }
            else
            {
                state = Mode.Battle;
                goBattle(info, node.SpecialKey);
                return;
            }
        }
        // 9. the display
        state = Mode.Adventure;
        Display(node);
    }

    /// <summary>The screen of a rest or a recollection: its text and the single button 「去る」.</summary>
    private void ShowLeaveScreen(string text, string leaveKey)
    {
        textWindowManager.setText(text);
        buttonWindowManager.setButtonList(new List<Btn> { new("去る", leaveKey, new Term(xEventType.NONE, 0)) });
        KeepInHistory();
        WriteSnapshot();
    }

    /// <summary>Steps 9 to 13: a node that is shown.</summary>
    private void Display(SBEvent node)
    {
        TextWindow.SetActive(true);
        ButtonWindow.SetActive(true);
        buttonWindowManager.isBtnTouchable = false;
        buttonWindowManager.deleteAllButtons();
        var before = textWindowManager.textController.getText();
        ShowNode(node, setLoopAlways: true);
        // 10. changes
        foreach (var e in node.eventList) doEvent(e.eventType, e.value);
        // 11. items
        foreach (var name in node.getItem)
            if (Inventory.GiveItem(name) is { } got && node.text.Length == 0) textWindowManager.setText(got + "を手に入れた！");
        // 12. buttons
        var list = node.btnList;
        if (node.SpecialKey == "vip0" && RewardVideo is { } video && video.flag)
        {
            if (video.IsLoaded)
            {
                list = new List<Btn> { Btn.FilmDirector() };
                list.AddRange(node.btnList);
                tagger = "街";
                PlaceTag("街");
            }
            else video.RequestRewardBasedVideo();
        }
        buttonWindowManager.setButtonList(list);
        // 13. a place tag or a special event
        if (node.SpecialKey.Contains("tag_"))
        {
            if (node.SpecialKey != tagger)
            {
                tagger = node.SpecialKey;
                PlaceTag(node.SpecialKey.Replace("tag_", ""));
            }
        }
        else if (node.SpecialKey.Length > 0)
        {
            DoSpecialEvent(node.SpecialKey);
        }
        // a game killed without notice resumes at this node, its gifts already given, its text in the history
        if (state == Mode.Adventure && !IsDestroyed)
        {
            // a node without a text of its own leaves the last one on screen: it is not read twice
            if (node.text.Length > 0 || textWindowManager.textController.getText() != before) KeepInHistory();
            WriteSnapshot();
        }
    }

    /// <summary>The text window's text and speaker join the story's history (in the frame's commit,
    /// with the node's changes and its saved screen).</summary>
    private void KeepInHistory()
        => StoryHistory.Add(textWindowManager.cText.text, textWindowManager.textController.getText());

    /// <summary>Pictures, text, speaker, music and sound of a node (the shown part of a node).</summary>
    private void ShowNode(SBEvent node, bool setLoopAlways)
    {
        if (!string.IsNullOrEmpty(node.back)) screenWindowManager.setMainBack(node.back);
        if (!string.IsNullOrEmpty(node.sub)) screenWindowManager.setSub(node.sub);
        textWindowManager.setText(node.text);
        textWindowManager.setCText(node.chara);
        var changed = false;
        if (!string.IsNullOrEmpty(node.bgm) && node.bgm != audioManager.getBGMname())
        {
            audioManager.setBGM(node.bgm, node.sudden, node.loop);
            changed = true;
        }
        if (setLoopAlways || changed) audioManager.setLoop(node.loop);
        if (!string.IsNullOrEmpty(node.se)) audioManager.playSound(node.se);
        else audioManager.playSound("button" + GameRandom.Shared.Range(0, 4).ToString(CultureInfo.InvariantCulture));
    }

    public const string HamaNoKoromo = "破魔の衣";

    /// <summary>The player's current value of an attribute (STR … LUK), else null.</summary>
    private static int? AttributeValue(xEventType t) => t switch
    {
        xEventType.STR => Player.STR,
        xEventType.CON => Player.CON,
        xEventType.DEX => Player.DEX,
        xEventType.INT => Player.INT,
        xEventType.POW => Player.POW,
        xEventType.LUK => Player.LUK,
        _ => null,
    };

    public void doEvent(xEventType type, int value)
    {
        switch (type)
        {
            // sums stop at the ends of the number range: a big gift near the gold cap must not wrap round
            // to a debt, nor a full heal written as the largest number to a death
            case xEventType.MONEY: Player.AddGold(value); break;
            case xEventType.currentHP: Player.CurrentHp = SavedInt.Add(Player.CurrentHp, value); break;
            case xEventType.maxHP: Player.maxBaseHp = SavedInt.Add(Player.maxBaseHp, value); break;
            case xEventType.STR: case xEventType.CON: case xEventType.DEX:
            case xEventType.INT: case xEventType.POW: case xEventType.LUK:
                Player.statsChanger(type, value); break;
            case xEventType.EXP: Player.AddExp(value); break;
            case xEventType.CULTA:
                makeCultaCloud(Vip.Culta, value);
                Vip.Culta = SavedInt.Add(Vip.Culta, value);
                break;
        }
    }

    // ---- the choice window's requirement and refusal ----

    public bool isBanByStats(xEventType stats, int val)
    {
        int? have = stats switch
        {
            xEventType.MONEY => Player.Gold,
            xEventType.currentHP => Player.CurrentHp,
            xEventType.maxHP => Player.MaxHp,
            _ => AttributeValue(stats),
        };
        return have is int v && v < val;
    }

    public void BAN(xEventType type, int val)
    {
        audioManager.playSound("boo");
        textWindowManager.setCText(" ");
        var n = Zenkaku.toZenkaku(val);
        var refusal = type switch
        {
            xEventType.MONEY => "お金が足りない……。",
            xEventType.currentHP => "実行するにはＨＰが足りないようだ。\n\n(要 ＨＰ " + n + ")",
            xEventType.STR => "実行するには腕力が足りないようだ。\n\n(要 ＳＴＲ " + n + ")",
            xEventType.CON => "実行するには体力が足りないようだ。\n\n(要 ＣＯＮ " + n + ")",
            xEventType.DEX => "実行するには敏捷が足りないようだ。\n\n(要 ＤＥＸ " + n + ")",
            xEventType.INT => "実行するには知力が足りないようだ。\n\n(要 ＩＮＴ " + n + ")",
            xEventType.POW => "実行するには意志力が足りないようだ。\n\n(要 ＰＯＷ " + n + ")",
            _ => null,
        };
        if (refusal == null) return;
        textWindowManager.setText(refusal);
        // a game killed now resumes with the refusal on screen, as a paused one does
        if (state == Mode.Adventure)
        {
            KeepInHistory();
            WriteSnapshot();
        }
    }
}

using System.Globalization;
using Nokra.Engine.Host;
using Nokra.Engine.Content;
using Nokra.Engine.Scene;
using Nokra.Engine.Storage;
using Nokra.Engine.Ui;
using Nokra.Game.Audio;
using Nokra.Game.Battle;
using Nokra.Game.Core;
using RPGTools;

namespace Nokra.Game.Adventure;

/// <summary>
/// The controller of the game scene: picks the first node, interprets event keys and nodes one after
/// another, hands control to a battle and takes it back, runs the death sequence, keeps a snapshot of
/// the screen so that the game resumes where it was, and handles the back key with its quit panel.
/// </summary>
public sealed partial class GameManager : Behaviour, IScreenReport, IBattleHost
{
    // ---- wired by the scene ----
    public Node quitPanel = null!;
    public Node MainPanel = null!;
    public Node BattleParent = null!;
    public FadeManager? fm;
    /// <summary>Set to " " when a battle starts.</summary>
    public Label? text;
    public Node CharaWindow = null!, TextWindow = null!, ButtonWindow = null!;
    public TextWindowManager textWindowManager = null!;
    public ScreenWindowManager screenWindowManager = null!;
    public ButtonWindowManager buttonWindowManager = null!;
    public Template placementTag = null!;
    public AudioManager audioManager = null!;
    public Template DicePaper = null!;
    public Node DicePaperPos = null!;
    public Template CultaPaper = null!;
    /// <summary>Builds the battle screen inside the battle holder.</summary>
    public Func<Node, object>? battleScreen;

    private string tagger = "";
    private bool isGameovering;

    /// <summary>The save-store key of the screen snapshot, in the enciphered file "NokraData".</summary>
    public static string SnapshotKey => SaveKeys.NowKey;

    /// <summary>Whether the character window was hidden when the snapshot was written (1) or shown (0):
    /// the opening hides it until its end, and a game resumed in between must not show it. Written
    /// with every snapshot, next to it in "NokraData".</summary>
    public static string CharaHiddenKey => SaveKeys.NokraDataPrefix + "dt_charaHidden";

    /// <summary>Whether the screen's music was looping (1) or playing once (0) when the snapshot was
    /// written, so a resumed track loops exactly when it did before. Written with every snapshot, next to
    /// it in "NokraData"; a snapshot without it (an older save) resumes its music looping.</summary>
    public static string MusicLoopKey => SaveKeys.NokraDataPrefix + "dt_bgmLoop";

    // what the game scene is doing: one value for the whole game, kept by its host
    private sealed class ModeBox { public Mode value; }
    private static readonly ModeBox NoHost = new();
    private static ModeBox CurrentMode => GameHost.Current?.Slot<ModeBox>() ?? NoHost;

    /// <summary><see cref="Mode.Adventure"/> while a node is shown, <see cref="Mode.Battle"/> while a battle runs.</summary>
    public static Mode state { get => CurrentMode.value; set => CurrentMode.value = value; }

    private static EventStore Events => EventStore.Current;
    private static SaveStore Save => SaveStore.Current;
    private static SettingsStore Settings => SettingsStore.Current;

    private CharaWindowManager? Chara => CharaWindow?.Get<CharaWindowManager>() ?? CurrentWorld.FindIncludingInactive("CharaWindow")?.Get<CharaWindowManager>();

    public bool IsQuitPanelOpen => quitPanel != null && quitPanel.ActiveSelf;

    protected override void Awake()
    {
        CurrentWorld.Clock.TargetFrameRate = 20;
        CurrentWorld.Clock.VSync = false;
    }

    protected override void Start() => GameStart();

    // ---- the start of the scene ----

    public void GameStart()
    {
        if (ReadSnapshot() is { } now)
        {
            if (now.state == Mode.Battle && Enemy.isAlive)
            {
                state = Mode.Battle;
                MainPanel.SetActive(false);
                audioManager.playSound("Encount");
                BuildBattleScreen();
                Chara?.setBattleMode();
                return;
            }
            if (now.state == Mode.Battle && Player.IsAlive && Chest.Load() is { opened: false })
            {
                // the fight was won and its chest not yet opened: the same chest waits on the win panel
                state = Mode.Battle;
                MainPanel.SetActive(false);
                BuildBattleScreen();
                if (BattleParent.Descendants().Select(n => n.Get<BattleManager>()).FirstOrDefault(b => b != null) is { } bm) bm.resumeWon = true;
                Chara?.setBattleMode();
                return;
            }
            state = Mode.Adventure;
            MainPanel.SetActive(true);
            TextWindow.SetActive(true);
            ButtonWindow.SetActive(true);
            if (now.state == Mode.Battle && Player.IsAlive && Enemy.backEventKey.Length > 0)
            {
                // the fight was won before the game stopped: the story goes on after it, not before it
                buttonWindowManager.isBtnTouchable = true;
                load(Enemy.backEventKey);
                if (state != Mode.Battle) Chara?.setAdventureMode();
                return;
            }
            if (now.state != Mode.Casino)
            {
                // the opening hides the character window until its end; the snapshot's screen had it so
                if (Save.TryRead<int>(CharaHiddenKey, out var hidden) && hidden == 1) CharaWindow.SetActive(false);
                textWindowManager.setText(now.mainText ?? "");
                textWindowManager.setCText(now.nameText ?? "");
                screenWindowManager.setMainBack(Save.TryRead<string>(ScreenWindowManager.MainKey, out var main) ? main : "sky");
                screenWindowManager.setSub(Save.TryRead<string>(ScreenWindowManager.SubKey, out var sub) ? sub : ScreenWindowManager.Transparent);
                if (!string.IsNullOrEmpty(now.bgm)) audioManager.setBGM(now.bgm, false, ResumedMusicLoops());
                buttonWindowManager.setButtonList(now.btnList ?? new List<Btn>());
                return;
            }
            buttonWindowManager.isBtnTouchable = true;
            load("next");
            return;
        }
        state = Mode.Adventure;
        MainPanel.SetActive(true);
        buttonWindowManager.isBtnTouchable = true;
        load(Settings.GetInt(SettingKeys.CastleReached) == 1 ? "opening/0_3"
            : Settings.GetInt(SettingKeys.HideoutReached) == 1 ? "opening/0_2"
            : Settings.GetInt(SettingKeys.CampReached) == 1 ? "opening/0_1"
            : "opening/0");
    }

    /// <summary>The saved screen; null (kept aside and logged once when it cannot be read) when there is none.</summary>
    private static Now? ReadSnapshot() => Save.ReadRecord(SnapshotKey, NowJson.FromJson);

    /// <summary>Allows taps, then loads a key (for widgets of the scene).</summary>
    public void loadFromEvent(string key)
    {
        buttonWindowManager.isBtnTouchable = true;
        load(key);
    }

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
        if (key.Contains("/@"))
        {
            var f = SecondLast(key);
            load(key.Replace("@", "") + (Flag.check(f) ? "on" : "off"));
            return;
        }
        if (key.Contains("/?CHP"))
        {
            Player.CurrentHp = SavedInt.Add(Player.CurrentHp, SavedInt.Add(Player.MaxHp / 10, 1));
            textWindowManager.setText("呼吸法――それは肉体との会話術。\n……少し身体が落ち着いた。");
            buttonWindowManager.setButtonList(new List<Btn> { new("去る", key.Replace("?CHP", "@"), new Term(xEventType.NONE, 0)) });
            WriteSnapshot();
            return;
        }
        if (key.Contains("/?EXP"))
        {
            var e = Player.INT * 2;
            Player.AddExp(e);
            textWindowManager.setText("あなたは先程の戦闘を思い返す。\n" + Zenkaku.toZenkaku(e) + "の経験値を獲得した。");
            buttonWindowManager.setButtonList(new List<Btn> { new("去る", key.Replace("?EXP", "@"), new Term(xEventType.NONE, 0)) });
            WriteSnapshot();
            return;
        }
        if (key.Contains("/#"))
        {
            var seg = SecondLast(key);
            if (int.TryParse(seg, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            {
                if (!Flag.check(n.ToString(CultureInfo.InvariantCulture)) && Culc.DetectFromPercent(Player.LUK))
                {
                    load(key.Replace("#", "") + "find");
                    return;
                }
            }
            else Log.Warn($"Event key \"{key}\": the segment before \"#\" must be a number; no hidden find is rolled");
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

    /// <summary>Steps 9 to 13: a node that is shown.</summary>
    private void Display(SBEvent node)
    {
        TextWindow.SetActive(true);
        ButtonWindow.SetActive(true);
        buttonWindowManager.isBtnTouchable = false;
        buttonWindowManager.deleteAllButtons();
        ShowNode(node, setLoopAlways: true);
        // 10. changes
        foreach (var e in node.eventList) doEvent(e.eventType, e.value);
        // 11. items
        foreach (var name in node.getItem) GiveItem(name, node.text.Length == 0);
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
        // a game killed without notice resumes at this node, its gifts already given
        if (state == Mode.Adventure && !IsDestroyed) WriteSnapshot();
    }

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

    private void GiveItem(string name, bool announce)
    {
        var info = ItemInfo.Load(name);
        if (info == null) { Log.Error($"No item \"{name}\" under {ItemInfo.Folder}; nothing is given"); return; }
        string got;
        switch (info.Type)
        {
            case ItemType.未鑑定武器:
            {
                var t = WeaponInfo.Load(name);
                if (t == null) { Log.Error($"No weapon \"{name}\" under _RpgElement/Weapon/; nothing is given"); return; }
                var w = WeaponManager.makeWeapon(t);
                Inventory.AddWeapon(w);
                got = WeaponManager.getWeaponName(w);
                break;
            }
            case ItemType.未鑑定防具:
            {
                var t = ArmorInfo.Load(name);
                if (t == null) { Log.Error($"No armour \"{name}\" under _RpgElement/Armor/; nothing is given"); return; }
                var a = ArmorManager.makeArmor(t);
                Inventory.AddArmor(a);
                got = ArmorManager.getArmorName(a);
                break;
            }
            default:
                Inventory.addItem(new Item(info));
                got = info.Name;
                break;
        }
        if (announce) textWindowManager.setText(got + "を手に入れた！");
    }

    private static string SecondLast(string key)
    {
        var parts = key.Split('/');
        return parts.Length >= 2 ? parts[^2] : "";
    }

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
        if (state == Mode.Adventure) WriteSnapshot();
    }

    // ---- papers ----

    public void makePercentCloud(bool success, float percent)
    {
        DicePaperPos.DestroyChildren();
        var card = DicePaper.Instantiate(DicePaperPos);
        card.Get<DicePaper>()?.makePaper(success, (int)percent);
    }

    public void makeCultaCloud(int first, int plus)
    {
        DicePaperPos.DestroyChildren();
        var pop = CultaPaper.Instantiate(DicePaperPos);
        pop.Get<CultaGetter>()?.run(first, plus);
    }

    private void PlaceTag(string place)
    {
        var pos = CurrentWorld.FindIncludingInactive("PlacementTagPos");
        if (pos == null) { Log.Warn("No PlacementTagPos in the scene; the place tag is not shown"); return; }
        pos.DestroyChildren();
        var tag = placementTag.Instantiate(pos);
        tag.Get<PlacementTag>()?.push(place);
    }

    private void DestroyTags() => CurrentWorld.FindIncludingInactive("PlacementTagPos")?.DestroyChildren();

    // ---- battles ----

    public void goBattle(EnemyInfo enemy, string BackEventKey)
    {
        audioManager.stop();
        DestroyTags();
        state = Mode.Battle;
        if (text != null) text.text = " ";
        Chest.Clear();
        Enemy.setEnemy(enemy);
        Enemy.backEventKey = BackEventKey;
        MainPanel.SetActive(false);
        BuildBattleScreen();
        Chara?.setBattleMode();
        // a game killed in the fight resumes in it
        WriteSnapshot();
    }

    private void BuildBattleScreen()
    {
        BattleParent.DestroyChildren();
        if (battleScreen != null) battleScreen(BattleParent);
        else BattleScreen.Create(BattleParent);
    }

    public void endBattle()
    {
        state = Mode.Adventure;
        buttonWindowManager.isBtnTouchable = true;
        MainPanel.SetActive(true);
        var back = Enemy.backEventKey;
        var battleNodes = BattleParent.Children.ToList();
        load(back);
        // a way back that is itself a fight has already put the window into battle mode for it
        if (state != Mode.Battle) Chara?.setAdventureMode();
        foreach (var b in battleNodes) { b.SetActive(false); b.Destroy(); }
    }

    public void GameOverByBattle() => StoreJournal.Current.Run(GameOverOfBattle);

    private void GameOverOfBattle()
    {
        MainPanel.SetActive(true);
        state = Mode.Adventure;
        BattleParent.DestroyChildren();
        buttonWindowManager.isBtnTouchable = true;
        Gameover();
    }

    // ---- death ----

    public void Gameover()
    {
        var node = Events.GetOrError(isGameovering ? "_" : "_gameover");
        isGameovering = true;
        Player.Die();
        buttonWindowManager.isBtnTouchable = false;
        buttonWindowManager.deleteAllButtons();
        ShowNode(node, setLoopAlways: false);
        foreach (var e in node.eventList) doEvent(e.eventType, e.value);
        buttonWindowManager.setButtonList(node.btnList);
        if (node.SpecialKey.Contains("tag_")) PlaceTag(node.SpecialKey.Replace("tag_", ""));
        else if (node.SpecialKey.Length > 0) DoSpecialEvent(node.SpecialKey);
        if (!IsDestroyed) WriteSnapshot();
    }

    // ---- the screen snapshot ----

    /// <summary>Writes what the screen shows now. The main text is the node's whole text, not the part
    /// revealed so far, so a game stopped in the middle of a reveal resumes with the whole paragraph.</summary>
    public void saveUI() => WriteSnapshot();

    private void WriteSnapshot()
    {
        var now = new Now
        {
            state = state,
            bashoText = null,
            mainText = textWindowManager.textController.getText(),
            nameText = textWindowManager.cText.text,
            bgm = MusicOfTheScreen(),
            btnList = buttonWindowManager.btnList,
        };
        var hidden = CharaWindow != null && !CharaWindow.ActiveSelf ? 1 : 0;
        var loops = BGM.isLooping() ? 1 : 0;
        // the screen, the window's visibility and the music's loop: one commit, so a kill never leaves
        // a snapshot beside the loop of another
        StoreJournal.Current.Run(() =>
        {
            Save.Save(NowJson.ToJson(now), SnapshotKey);
            Save.Save(hidden, CharaHiddenKey);
            Save.Save(loops, MusicLoopKey);
        });
    }

    private static bool ResumedMusicLoops() => !Save.TryRead<int>(MusicLoopKey, out var loop) || loop != 0;

    /// <summary>The music of the screen: while the old track still fades out for the node's new one
    /// (the snapshot is written as the node is shown), the new one, so a game killed then resumes with
    /// the node's music.</summary>
    private string MusicOfTheScreen()
    {
        var name = audioManager.getBGMname();
        if (name.Length == 0) return name;
        var player = BGM.getqqMusicPlayer();
        return player.status == qqMusicPlayerStatus.FadingOut && player.nextclip != null ? player.nextclip.Name : name;
    }

    public void deleteUIData() { Save.Delete(SnapshotKey); Save.Delete(CharaHiddenKey); Save.Delete(MusicLoopKey); }

    protected override void OnApplicationPause(bool paused) { if (paused) saveUI(); }
    protected override void OnApplicationQuit() => saveUI();

    // ---- windows ----

    public void setActiveTextAndButtons() { TextWindow.SetActive(true); ButtonWindow.SetActive(true); }
    public void setNonActiveTextAndButtons() { TextWindow.SetActive(false); ButtonWindow.SetActive(false); }

    // ---- the back key and the quit panel ----

    /// <summary>A screen that opens over the story and closes with the back key.</summary>
    public sealed record BackRow(string Screen, Func<bool> IsOpen, Action Close);

    /// <summary>What the back key closes over the story: the first open screen in this order (the
    /// screens that open over the story add their rows). With none open it opens the quit panel.</summary>
    public readonly List<BackRow> BackKeyRows = new();

    protected override void Update()
    {
        if (state == Mode.Battle || !Input.GetKeyDown(Key.Escape)) return;
        // the director's film takes the back key while it plays
        if (RewardVideo is { IsShowing: true }) return;
        // on the desktop Esc also closes the panel again
        if (IsQuitPanelOpen) { quitPanelSetActiveFalse(); return; }
        foreach (var row in BackKeyRows)
            if (row.IsOpen()) { row.Close(); return; }
        audioManager.playSound("paper");
        quitPanel.SetActive(true);
    }

    public void quitPanelSetActiveFalse()
    {
        audioManager.playSound("paper");
        quitPanel.SetActive(false);
    }

    public void appQuit()
    {
        saveUI();
        GameHost.Current?.RequestExit();
    }

    // ---- what the script runner's screen shows of this scene ----

    public IEnumerable<string> ScreenLines()
    {
        var c = Chara;
        if (c == null || !c.Node.ActiveInHierarchy) yield break;
        var points = c.numPop.ActiveInHierarchy ? c.numPop.Descendants().Select(d => d.Get<Label>()).FirstOrDefault(l => l != null)?.text ?? "0" : "0";
        yield return $"window\thp={c.hpText.text}\tgold={c.goldText.text}\tpoints={points}";
    }
}

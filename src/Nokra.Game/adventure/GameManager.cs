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

    protected override void Start()
    {
        SetUpBackKey();
        GameStart();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.H) && GameHost.Current is { } host) HistoryPanel.Toggle(host);
    }

    /// <summary>Whether the history may open now: over the story itself, not in a battle or the
    /// director's film, nor over anything the back key would close first (the quit panel, a tutorial
    /// page, the settings, the menus or the storage: every screen over the story has its row there).</summary>
    public bool MayShowHistory()
        => state == Mode.Adventure && RewardVideo is not { IsShowing: true } && MainPanel.ActiveInHierarchy
           && !IsQuitPanelOpen && OpenTutorialPage() == null && !BackKeyRows.Any(r => r.IsOpen())
           && !BackKeyTable.For(CurrentWorld).Rows.Any(r => r.Screen != HistoryRow && r.IsOpen());

    private const string HistoryRow = "history";

    /// <summary>Allows taps, then loads a key (for widgets of the scene).</summary>
    public void loadFromEvent(string key)
    {
        buttonWindowManager.isBtnTouchable = true;
        load(key);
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

    // ---- windows ----

    public void setActiveTextAndButtons() { TextWindow.SetActive(true); ButtonWindow.SetActive(true); }
    public void setNonActiveTextAndButtons() { TextWindow.SetActive(false); ButtonWindow.SetActive(false); }

    // ---- the back key and the quit panel ----

    /// <summary>A screen that opens over the story and closes with the back key.</summary>
    public sealed record BackRow(string Screen, Func<bool> IsOpen, Action Close) : Nokra.Engine.Ui.BackRow(Screen, IsOpen, Close);

    /// <summary>The screens over the story that the back key closes, in this order (the screens that open
    /// over the story add their rows); they sit in the scene's back-key table after the quit panel and
    /// the tutorial.</summary>
    public readonly List<Nokra.Engine.Ui.BackRow> BackKeyRows = new();

    /// <summary>The story's rows of the scene's back-key table: the quit panel closes again (on the
    /// desktop), the tutorial's page closes, then the screens over the story; with none of them open the
    /// key opens the quit panel. In a battle, and while the director's film plays, the key does nothing.</summary>
    private void SetUpBackKey()
    {
        var table = BackKeyTable.For(CurrentWorld);
        table.Ignores = () => state == Mode.Battle || RewardVideo is { IsShowing: true };
        table.Rows.Add(new Nokra.Engine.Ui.BackRow(HistoryRow, () => HistoryPanel.IsOpen(CurrentWorld), () => HistoryPanel.Close(CurrentWorld)));
        table.Rows.Add(new Nokra.Engine.Ui.BackRow("quit panel", () => IsQuitPanelOpen, quitPanelSetActiveFalse));
        table.Rows.Add(new Nokra.Engine.Ui.BackRow("tutorial", () => OpenTutorialPage() != null, () => OpenTutorialPage()?.pushButton(3)));
        table.Rows.Add(new Nokra.Engine.Ui.BackRow("over the story", () => BackKeyRows.Any(r => r.IsOpen()), () => BackKeyRows.First(r => r.IsOpen()).Close()));
        table.WhenNothingIsOpen = () =>
        {
            audioManager.playSound("paper");
            quitPanel.SetActive(true);
        };
    }

    /// <summary>The tutorial page on top, if one is open.</summary>
    private Title.TutorialPanel? OpenTutorialPage()
        => CurrentWorld.FindIncludingInactive(Title.TutorialPanel.HelperPanelName)?.Children
            .LastOrDefault(c => c.ActiveInHierarchy && !c.IsDestroyed && c.Has<Title.TutorialPanel>())?.Get<Title.TutorialPanel>();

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

/*
 * Lays out the character creation scene and wires it to the MakeManager that runs it. Build
 * creates the manager first, so that buttons can bind to its methods while the node tree is being
 * made, and at the end hands it the nodes, labels and images it drives. The private helpers make
 * the job buttons and, on demand, the help sheets. Nothing here decides what is shown during play:
 * MakeManager and MakeJobButton switch panels and faces through the references stored here.
 */
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using Nokra.Game.Audio;
using Nokra.Game.Core;

namespace Nokra.Game.Title;

/// <summary>
/// Builds the scene "Make" on the 540 × 960 canvas: the sky, the far land and the floating island
/// behind; the Culta counter at the top; the job panel (nine job buttons in a 3 × 3 grid, the chosen
/// job's details, the decide or unlock button); the dice panel (six attributes with their help
/// buttons, the large dice button, the start button); the gender panel; and the help-sheet layer.
/// </summary>
public static class MakeScene
{
    public const string Name = "Make";
    private const string Pictures = "Sprites/Make/";

    private static readonly Color Panel = Palette.MakePanel;
    private static readonly Color PanelEdge = Palette.MakePanelEdge;
    private static readonly Color Light = Palette.Light;
    private static readonly Color Chosen = Palette.Chosen;

    public static void Build(World world)
    {
        var root = world.CreateRoot(Name);
        root.Place(0, 0, Canvas.Width, Canvas.Height);

        // ---- scenery ----
        Ui.Picture(root, "night", Pictures + "night", 0, 0, Canvas.Width, Canvas.Height);
        // The sky overhangs the canvas by 40 at each side, 230 above and 50 below, because
        // MakeManager.Start drifts it slowly. Its alpha also rises and falls in SkyScreenUpdate,
        // which lets the night picture placed before it show through.
        var sky = Ui.Picture(root, "sky", Pictures + "sky", -40, -230, 620, 1240, Palette.MakeSky);
        // Spans -20 to 600 on a canvas 540 wide, with the larger overhang at the right because
        // MakeManager.Start moves it towards negative x.
        var background = Ui.Picture(root, "background", Pictures + "land", -20, 560, 620, 400).Node;
        var floatIsland = Ui.Picture(root, "floatIsland", Pictures + "island", 350, 95, 170, 120).Node;

        // ---- header: title and the Culta counter ----
        Ui.Text(root, "header", "キャラクター作成", 18, 22, 300, 50, 32, Light, TextAnchor.MiddleLeft, Palette.TextShadow);
        var cultaBack = Ui.Box(root, "cultaBack", 330, 20, 195, 56, Palette.CultaBack, Palette.Gold, 14).Node;
        Ui.Picture(cultaBack, "icon", Pictures + "culta", 8, 8, 40, 40);
        Ui.Text(cultaBack, "label", "Culta", 52, 0, 70, 56, 20, Palette.Gold, TextAnchor.MiddleLeft);
        var cultaText = Ui.Text(cultaBack, "CultaText", "0", 110, 0, 75, 56, 28, Palette.White, TextAnchor.MiddleRight);

        // The node name matters: each MakeJobButton finds the manager with
        // CurrentWorld.Find("Manager"), and its taps do nothing if that name is not found.
        var manager = new Node("Manager");
        var mm = manager.Add<MakeManager>();

        // ---- job panel ----
        var jobPanel = Ui.Area(root, "jobPanel", 0, 90, Canvas.Width, Canvas.Height - 90);
        Ui.Text(jobPanel, "caption", "職業を選んでください", 15, 8, 510, 40, 24, Light, TextAnchor.MiddleCenter, Palette.TextShadow);
        var jobButtons = new List<MakeJobButton>();
        Button? job0 = null;
        for (int j = 0; j < 9; j++)
        {
            // Column is j % 3 and row is j / 3 in integer division. Job 5 gives column 2, row 1,
            // so x = 15 + 350 = 365 and y = 54 + 88 = 142; its right edge, 365 + 160 = 525, leaves
            // the same margin of 15 as at the left.
            float x = 15 + (j % 3) * 175, y = 54 + (j / 3) * 88;
            // Job 0 is open from the start and needs no locked face, so it gets a plain button.
            // The list therefore holds jobs 1 to 8, with job 1 at index 0; MakeManager looks them
            // up by their job field, not by index.
            if (j == 0) job0 = JobZeroButton(jobPanel, x, y, mm);
            else jobButtons.Add(JobButton(jobPanel, j, x, y));
        }

        var details = Ui.Box(jobPanel, "details", 15, 330, 510, 380, Panel, PanelEdge, 14, blocksTaps: false).Node;
        var jobName = Ui.Text(details, "JobName", "", 16, 14, 478, 46, 32, Chosen, TextAnchor.MiddleLeft);
        var explain = Ui.Text(details, "JobExplain", "", 20, 66, 470, 56, 22, Light);
        var explain2 = Ui.Text(details, "JobExplain2", "", 20, 122, 470, 56, 22, Light);
        var hp = Ui.Text(details, "JobHp", "", 20, 184, 470, 32, 22, Palette.JobHp);
        var skill = Ui.Text(details, "JobSkill1", "", 20, 222, 470, 34, 24, Chosen);
        var skillExp = Ui.Text(details, "JobSkill1_exp", "", 20, 262, 470, 110, 20, Light);

        // The decide and unlock buttons share one rectangle and one handler. TapJob shows exactly
        // one of them, and submitJob checks the lock again to choose between going on to the dice
        // and paying.
        var enter = Ui.Button(jobPanel, "EnterButton", "この職業に決める", 70, 730, 400, 100, mm.submitJob,
            Palette.MenuButton(32, face: Palette.DecideFace)).Node;
        var unlock = Ui.Button(jobPanel, "UnlockButton", "Culta を払って解放する", 70, 730, 400, 100, mm.submitJob,
            Palette.MenuButton(28, face: Palette.UnlockFace)).Node;

        // ---- dice panel ----
        var statsPanel = Ui.Area(root, "statsPanel", 0, 90, Canvas.Width, Canvas.Height - 90);
        Ui.Button(statsPanel, "BackButton", "◀ 職業選択へ", 15, 6, 210, 54, mm.tapBackToJobChooserPanel, Palette.MenuButton(22));
        Ui.Text(statsPanel, "caption", "サイコロで能力値を決めます", 15, 66, 510, 36, 24, Light, TextAnchor.MiddleCenter, Palette.TextShadow);
        Ui.Box(statsPanel, "rowsBack", 15, 108, 510, 402, Panel, PanelEdge, 14, blocksTaps: false);
        // The help numbers are the cases of MakeManager.createHelp and differ from the types of
        // DiceRandomValueFromJob: DEX is help 2 but roll type 3, and 6 is POW here but LUK there.
        var rows = new (string key, string word, int help)[]
        {
            ("STR", "腕力", 0), ("CON", "体力", 3), ("DEX", "素早さ", 2), ("INT", "知力", 1), ("POW", "精神力", 6), ("LUK", "運", 7),
        };
        // Labels are kept by attribute key, so the rows can be reordered freely; a renamed or
        // removed key makes the lookups at the end of Build throw.
        var values = new Dictionary<string, Label>();
        for (int i = 0; i < rows.Length; i++)
        {
            var (key, word, help) = rows[i];
            float y = 120 + i * 64;
            Ui.Text(statsPanel, "name_" + key, key, 36, y, 90, 56, 30, Chosen, TextAnchor.MiddleLeft);
            Ui.Text(statsPanel, "word_" + key, word, 126, y, 130, 56, 24, Light, TextAnchor.MiddleLeft);
            values[key] = Ui.Text(statsPanel, "t_" + key.ToLowerInvariant(), "", 250, y, 110, 56, 40, Palette.White, TextAnchor.MiddleRight);
            int h = help;
            Ui.Button(statsPanel, "help_" + key, "？", 400, y + 4, 90, 48, () => mm.createHelp(h),
                Palette.MenuButton(26, face: Palette.HelpFace));
        }
        var angai = Ui.Text(statsPanel, "angaiText", "……案外、こだわるタイプですね。", 15, 516, 510, 40, 22, Palette.Angai, TextAnchor.MiddleCenter, Palette.TextShadow).Node;
        // Stays hidden until DiceBtnTap has counted AngaiTaps taps.
        angai.SetActive(false);

        // Starts with the rolling picture to agree with isDicing, which MakeManager.Start sets to
        // true.
        var diceImage = DiceButton.Build(statsPanel, "DiceButton", 170, 560, 200, 170, MakeManager.DiceRollingPicture, mm.DiceBtnTap);

        var start = Ui.Button(statsPanel, "StartButton", "この能力で旅立つ", 70, 750, 400, 100, mm.startNewGame,
            Palette.MenuButton(32, face: Palette.StartFace, edge: Palette.Gold)).Node;
        start.SetActive(false);

        // ---- gender panel (not offered at the start; the job panel shows first) ----
        var genderPanel = Ui.Blocker(root, "genderPanel", Palette.Veil);
        var genderCard = Ui.Box(genderPanel, "card", 45, 330, 450, 300, Palette.Paper, Palette.PaperEdge, 14).Node;
        Ui.Text(genderCard, "title", "性別を選んでください", 20, 30, 410, 50, 28, Palette.Ink, TextAnchor.MiddleCenter);
        Ui.Button(genderCard, "btn_man", "男性", 40, 150, 170, 90, mm.chooseMan, Palette.MenuButton(30, face: Palette.ManFace));
        Ui.Button(genderCard, "btn_woman", "女性", 240, 150, 170, 90, mm.chooseWoman, Palette.MenuButton(30, face: Palette.WomanFace));

        // ---- help sheets go on top of everything ----
        var helpLayer = Ui.Fill(root, "PARENT");

        var am = AudioManager.Build(root);
        var fm = FadeManager.Build(root);
        root.Add(manager);

        // MakeManager.Start and Update use these references without null checks, so all of them
        // must be set before its first frame.
        mm.genderPanel = genderPanel;
        mm.jobPanel = jobPanel;
        mm.statsPanel = statsPanel;
        mm.JobName = jobName;
        mm.JobExplain = explain;
        mm.JobExplain2 = explain2;
        mm.JobHp = hp;
        mm.JobSkill1 = skill;
        mm.JobSkill1_exp = skillExp;
        mm.t_str = values["STR"];
        mm.t_int = values["INT"];
        mm.t_con = values["CON"];
        mm.t_dex = values["DEX"];
        mm.t_pow = values["POW"];
        mm.t_luk = values["LUK"];
        mm.DiceButtonImage = diceImage;
        mm.StartButton = start;
        mm.EnterButton = enter;
        mm.UnlockButton = unlock;
        mm.CultaText = cultaText;
        mm.cultaBack = cultaBack;
        mm.angaiText = angai;
        // Never null here, since the pass with j == 0 always creates it.
        mm.job0 = job0!;
        mm.jobButtons = jobButtons.ToArray();
        mm.helpSheet = new Template(HelpSheet);
        mm.PARENT = helpLayer;
        mm.sky = sky;
        mm.background = background;
        mm.floatIsland = floatIsland;
        mm.audioManager = am;
        mm.fm = fm;

        // the back key closes a help sheet (the one on top), else goes back from the dice to the job list
        var back = BackKeyTable.For(world);
        // With several sheets open, each press closes only the topmost. The dice row's condition
        // also holds while a sheet is open, so the sheet's precedence depends on the order in
        // which the table tries its rows.
        back.Rows.Add(new BackRow("help sheet", () => TopSheet(helpLayer) != null, () => TopSheet(helpLayer)?.end()));
        back.Rows.Add(new BackRow("dice", () => statsPanel.ActiveInHierarchy && !mm.genderPanel.ActiveInHierarchy, mm.tapBackToJobChooserPanel));
    }

    /// <summary>
    /// Takes the last child of the layer that is active, not destroyed and carries a helper
    /// directly; null when there is none, which makes the help-sheet row inapplicable.
    /// </summary>
    private static helper? TopSheet(Node layer)
        => layer.Children.LastOrDefault(c => c.ActiveInHierarchy && !c.IsDestroyed && c.Get<helper>() != null)?.Get<helper>();

    private static Button JobZeroButton(Node parent, float x, float y, MakeManager mm)
    {
        var n = Ui.Area(parent, "job0", x, y, 160, 78);
        n.Add(new Image { sprite = Pictures + "job_open", raycastTarget = true });
        // TapJob disables the button of the chosen job, so the disabled colour is what marks the
        // choice.
        var b = n.Add(new Button { disabledColor = Chosen });
        b.AddListener(() => mm.TapJob(0));
        JobLabel(n, "JobName0", Job.無職.ToString(), Palette.White);
        return b;
    }

    private static MakeJobButton JobButton(Node parent, int job, float x, float y)
    {
        var n = Ui.Area(parent, "job" + job, x, y, 160, 78);
        var mjb = n.Add<MakeJobButton>();
        // Must be set before the button's Start, whose refresh reads it; left at 0, the button
        // would show job 0 as unlocked.
        mjb.job = job;

        // Both faces fill the same area and refresh activates one of them. No tap listener is
        // added here, because refresh clears and adds it for the visible face.
        var a = Ui.Area(n, "Abutton", 0, 0, 160, 78);
        a.Add(new Image { sprite = Pictures + "job_open", raycastTarget = true });
        mjb.btnActive = a.Add(new Button { disabledColor = Chosen });
        // The numbering runs crosswise: JobName2 belongs to the unlocked face and JobName1 to the
        // locked one.
        mjb.JobName2 = JobLabel(a, "JobName2", "", Palette.White);

        var bFace = Ui.Area(n, "Bbutton", 0, 0, 160, 78);
        bFace.Add(new Image { sprite = Pictures + "job_locked", raycastTarget = true });
        // Despite its name this button takes taps, so a locked job can be selected to read its
        // details and unlock it.
        mjb.btnDisactive = bFace.Add(new Button { disabledColor = Chosen });
        var name1 = Ui.Text(bFace, "JobName1", "", 8, 4, 144, 38, 20, Palette.LockedJob, TextAnchor.MiddleCenter);
        name1.wrap = false;
        name1.bestFit = true;
        mjb.JobName1 = name1;
        Ui.Picture(bFace, "lock", Pictures + "lock", 36, 44, 26, 28);
        // a pale edge keeps the dark red of an unaffordable price readable on the dark face
        var cost = Ui.Text(bFace, "CultaCost", "", 64, 42, 70, 32, 24, Palette.Affordable, TextAnchor.MiddleLeft, Palette.PriceEdge);
        cost.wrap = false;
        mjb.CultaCost = cost;

        mjb.Abutton = a;
        mjb.Bbutton = bFace;
        return mjb;
    }

    private static Label JobLabel(Node face, string name, string text, Color color)
    {
        var l = Ui.Text(face, name, text, 6, 0, 148, 78, 22, color, TextAnchor.MiddleCenter, Palette.JobLabelEdge);
        // Job names vary in length, so the label stays on one line and shrinks to fit the button.
        l.wrap = false;
        l.bestFit = true;
        return l;
    }

    /// <summary>The help sheet: a paper card with the attribute's title, its explanation and a close button.</summary>
    private static Node HelpSheet()
    {
        var sheet = new Node("helpSheet");
        sheet.Size = Canvas.Size;
        // The helper sits on the sheet's root node because TopSheet inspects only the layer's
        // direct children; on a deeper node, the back key would not find the sheet.
        var h = sheet.Add<helper>();
        Ui.Blocker(sheet, "dim", Palette.Veil);
        var card = Ui.Box(sheet, "paper", 35, 150, 470, 660, Palette.Paper, Palette.PaperEdge, 14).Node;
        h.title = Ui.Text(card, "title", "ヘルプ", 20, 20, 430, 50, 28, Palette.Ink, TextAnchor.MiddleCenter);
        h.txt = Ui.Text(card, "txt", "", 28, 86, 414, 450, 22, Palette.Ink);
        h.txt.lineSpacing = Margins.ParagraphSpacing;
        Ui.Button(card, "btn_close", "閉じる", 135, 560, 200, 76, h.end, Palette.MenuButton(26));
        return sheet;
    }
}

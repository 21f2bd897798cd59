/*
 * Builds a hand-placed test screen and keeps it moving. Register hands Build to the world under
 * the scene's name; Build then creates the whole node tree in one pass and gives the nodes that
 * must change to small Behaviour classes nested below. From then on those behaviours work from
 * their Update methods, the timed ones reading the world's clock, while button taps run closures
 * that write into labels made earlier in Build. The behaviours share no state with one another:
 * each holds only the references Build assigned, so these must be set when the behaviour is added.
 */
using System.Numerics;
using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;

namespace Nokra.Desktop.Gallery;

/// <summary>
/// A test screen for the window: a long Japanese paragraph wrapped by the line-breaking rules,
/// coloured text (also while it is revealed letter by letter), buttons in their four looks, a
/// scrolling list, pictures with fill amounts, a fading group, a missing picture and the screen
/// fader. Start it with --scene Gallery.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    /// <summary>
    /// Holds cases that line breaking has to treat specially: opening and closing brackets, full
    /// stops and commas, small kana (ちょっと), long vowel marks, a double dash and full-width digits.
    /// Keep them when editing the text, or the paragraph tests less.
    /// </summary>
    public const string Paragraph =
        "森の奥深くへ進むと、古い石の門が現れた。「ここから先は、帰らずの森だ。」と老人は言った。"
        + "ちょっと待ってくれ、とシャーリーが叫ぶ。「地図によれば、この先に泉があるはずよ。」（もっとも、その地図は百年も前のものだ。）"
        + "旅人は剣を握りしめ、ゆっくりと一歩を踏み出した――ＨＰ１２０、ＭＰ３０、所持金３００ゴールド。";

    /// <summary>
    /// The gold span lies inside the blue one, so the last 文字 of that phrase must turn blue again
    /// after the inner closing tag; remembering a single colour would not be enough.
    /// </summary>
    public const string Rich =
        "<color=#FF4040FF>赤い文字</color>と<color=#40C0FFFF>青い<color=#FFC000FF>金色の</color>文字</color>、"
        + "<color=#9A00FFFF>エピック</color>の剣を手に入れた！";

    public const string Reveal = "敵は<color=#FFC000FF>伝説の剣</color>を落とした！　<color=#40FF40FF>経験値１５</color>を得た。";

    public static void Register(World world) => world.RegisterScene(Name, Build);

    /// <summary>
    /// Positions are literal canvas pixels, so a block that grows must be checked against its
    /// neighbours: the list ends at 500 + 240 = 740 and the pictures below it begin at 752.
    /// </summary>
    public static void Build(World world)
    {
        // The moving parts compute their state from clock time and not from a count of frames, so
        // another rate here changes how smooth they look, not how fast they run.
        world.Clock.TargetFrameRate = 30;
        var canvas = world.CreateRoot("Canvas");
        canvas.Place(0, 0, Canvas.Width, Canvas.Height);
        canvas.Add(new Image { color = new Color(0.08f, 0.09f, 0.14f, 1), raycastTarget = false });

        AddLabel(canvas, "title", "ギャラリー　Nokra", 20, 14, 500, 40, 30, TextAnchor.UpperCenter, Color.white);

        // the paragraph fits its box with any font: a font with taller lines scrolls it
        var frame = canvas.AddChild("paragraphFrame");
        frame.Place(14, 60, 512, 202);
        frame.Add(new Image { color = new Color(1, 1, 1, 0.06f), raycastTarget = false, outline = new Color(1, 1, 1, 0.25f) });
        // The text box is a child of the canvas, not of the frame, and only its coordinates keep
        // it inside: 20 to 526 across and 64 to 256 down, within the frame's 14 to 526 and 60 to
        // 262. Move both together.
        ScrollText.Build(canvas, "paragraph", 20, 64, 506, 192,
            new Label { text = Paragraph, fontSize = 22, alignment = TextAnchor.UpperLeft, color = new Color(0.92f, 0.92f, 0.88f, 1) },
            new Color(1, 1, 1, 0.1f), new Color(1, 1, 1, 0.6f), new Color(1, 1, 1, 0.9f));

        var rich = AddLabel(canvas, "rich", Rich, 20, 270, 500, 64, 22, TextAnchor.UpperLeft, Color.white);
        rich.outlineColor = new Color(0, 0, 0, 1);

        var reveal = AddLabel(canvas, "reveal", "", 20, 336, 500, 60, 20, TextAnchor.UpperLeft, Color.white);
        // The label starts empty because the Revealer on its own node rewrites its text on each
        // update.
        reveal.Node.Add(new Revealer { target = reveal, text = Reveal });

        // buttons in all looks
        var status = AddLabel(canvas, "status", "タップ：０回", 20, 404, 500, 28, 18, TextAnchor.MiddleLeft, new Color(0.8f, 0.9f, 1, 1));
        // The listener captures this local, so the count lives as long as the button and starts
        // from zero whenever Build runs again.
        int taps = 0;
        var normal = AddButton(canvas, "btn_normal", "通常", 20, 436);
        normal.AddListener(() => status.text = $"タップ：{ToZenkaku(++taps)}回");
        var high = AddButton(canvas, "btn_highlighted", "ハイライト", 145, 436);
        var pressed = AddButton(canvas, "btn_pressed", "押下", 270, 436);
        var disabled = AddButton(canvas, "btn_disabled", "無効", 395, 436);
        disabled.interactable = false;
        canvas.Add(new LookHolder { highlighted = high, pressed = pressed });

        // a scrolling list
        var view = canvas.AddChild("list");
        view.Place(20, 500, 300, 240);
        view.Add(new Image { color = new Color(1, 1, 1, 0.08f), outline = new Color(1, 1, 1, 0.3f) });
        view.Add(new Mask());
        var content = view.AddChild("list_content");
        const int rows = 30;
        content.Pivot = new Vector2(0.5f, 0);
        // 30 rows of 40 make the content 1200 high in a view of 240, so six rows fit at a time and
        // the rest need scrolling.
        content.Place(0, 0, 300, rows * 40);
        var scroll = view.Add(new ScrollView { content = content, vertical = true });
        var chosen = AddLabel(canvas, "chosen", "選択：なし", 330, 500, 190, 28, 18, TextAnchor.MiddleLeft, new Color(1, 0.95f, 0.7f, 1));
        string[] items = { "薬草", "毒消し", "鉄の剣", "革の鎧", "聖水", "松明", "地図", "金貨" };
        for (int i = 0; i < rows; i++)
        {
            var row = content.AddChild($"row{i}");
            // Rows repeat every 40 pixels but are 36 high and start 2 down, which leaves a gap of
            // 4 between neighbours.
            row.Place(4, i * 40 + 2, 292, 36);
            row.Add(new Image { color = i % 2 == 0 ? new Color(0.25f, 0.3f, 0.45f, 1) : new Color(0.2f, 0.24f, 0.36f, 1) });
            // Declared inside the loop so that each row's listener captures its own name;
            // capturing i instead would give all of them its final value, 30. The eight items
            // repeat: i = 8 gives "９．薬草".
            var name = $"{ToZenkaku(i + 1)}．{items[i % items.Length]}";
            var b = row.Add(new Button { highlightedColor = new Color(1.0f, 0.9f, 0.6f, 1), pressedColor = new Color(0.6f, 0.6f, 0.6f, 1) });
            b.AddListener(() => chosen.text = "選択：" + name);
            AddLabel(row, "label", name, 10, 0, 280, 36, 18, TextAnchor.MiddleLeft, Color.white);
        }
        scroll.ScrollToTop();

        // pictures: fill amounts, a turning box, a fading group, a missing picture
        var gauge = canvas.AddChild("gauge");
        gauge.Place(330, 540, 190, 20);
        gauge.Add(new Image { color = new Color(0.2f, 0.2f, 0.2f, 1) });
        var fill = gauge.AddChild("gauge_fill");
        fill.Place(0, 0, 190, 20);
        var fillImage = fill.Add(new Image { color = new Color(0.9f, 0.3f, 0.25f, 1), type = ImageType.Filled, fillMethod = FillMethod.Horizontal });
        var radial = canvas.AddChild("radial");
        radial.Place(330, 570, 70, 70);
        var radialImage = radial.Add(new Image { color = new Color(0.3f, 0.8f, 0.5f, 1), type = ImageType.Filled, fillMethod = FillMethod.Radial360 });
        var spin = canvas.AddChild("spin");
        spin.Place(430, 570, 60, 60);
        spin.Add(new Image { color = new Color(0.95f, 0.8f, 0.3f, 1), cornerRadius = 8 });
        var group = canvas.AddChild("group");
        group.Place(330, 650, 190, 90);
        var groupFade = group.Add(new CanvasGroup());
        group.Add(new Image { color = new Color(0.5f, 0.3f, 0.7f, 1) });
        AddLabel(group, "group_label", "まとめて薄くなる", 0, 0, 190, 90, 18, TextAnchor.MiddleCenter, Color.white);
        canvas.Add(new Animator { fill = fillImage, radial = radialImage, spin = spin, group = groupFade });

        var missing = canvas.AddChild("missing");
        missing.Place(20, 752, 170, 106);
        // This name must stay without a picture behind it, or the missing case is no longer shown.
        missing.Add(new Image { sprite = "Back/gallery_missing_picture", raycastTarget = false });
        var picture = canvas.AddChild("picture");
        picture.Place(200, 752, 181, 106);
        picture.Add(new Image { sprite = "Back/forest", raycastTarget = false, preserveAspect = true });

        // the screen fader, over everything
        var fadeButton = AddButton(canvas, "btn_fade", "フェード", 395, 779);
        var overlay = world.AddOverlay(new ScreenOverlay { color = new Color(0, 0, 0, 0), Owner = canvas });
        var fader = canvas.Add(new OverlayFader { overlay = overlay });
        fadeButton.AddListener(fader.Run);

        var keys = AddLabel(canvas, "keys", "キー：なし", 20, 880, 500, 30, 18, TextAnchor.MiddleLeft, new Color(0.7f, 0.7f, 0.75f, 1));
        canvas.Add(new KeyEcho { target = keys });
        AddLabel(canvas, "hint", "Esc・数字キー・ホイール・ドラッグを試せます", 20, 915, 500, 30, 16, TextAnchor.MiddleLeft, new Color(0.6f, 0.6f, 0.65f, 1));
    }

    /// <summary>
    /// Shifts each digit by the fixed distance between '0' and '０', so 12 becomes "１２". The
    /// invariant culture keeps the input to ASCII digits, on which the shift relies.
    /// </summary>
    private static string ToZenkaku(int n) => string.Concat(n.ToString(System.Globalization.CultureInfo.InvariantCulture).Select(c => (char)(c - '0' + '０')));

    private static Label AddLabel(Node parent, string name, string text, float x, float y, float w, float h, float size, TextAnchor anchor, Color colour)
        => Ui.Text(parent, name, text, x, y, w, h, size, colour, anchor);

    /// <summary>A kit button whose looks (normal, highlighted, pressed, disabled) tint its white face.</summary>
    private static Button AddButton(Node parent, string name, string caption, float x, float y)
    {
        // Buttons are 115 wide and Build sets them 125 apart (20, 145, 270, 395), leaving 10
        // between them.
        var b = Ui.Button(parent, name, caption, x, y, 115, 52, null, ButtonFace);
        b.normalColor = new Color(0.30f, 0.50f, 0.90f, 1);
        b.highlightedColor = new Color(0.50f, 0.75f, 1.00f, 1);
        b.pressedColor = new Color(0.15f, 0.25f, 0.55f, 1);
        b.disabledColor = new Color(0.45f, 0.45f, 0.45f, 0.5f);
        return b;
    }

    /// <summary>
    /// One instance serves all buttons made by AddButton, so a change to it reaches each of them.
    /// The face is white so that the tints show as their own colours.
    /// </summary>
    private static readonly ButtonStyle ButtonFace = new()
    {
        Face = Color.white, Radius = 10, CaptionSize = 20, CaptionName = "caption", CaptionWraps = true, CaptionFits = false,
    };

    /// <summary>Shows a text letter by letter, over and over, markup and all.</summary>
    private sealed class Revealer : Behaviour
    {
        public Label target = null!;
        public string text = "";
        private double started;
        protected override void Start() => started = CurrentWorld.Clock.Time;
        protected override void Update()
        {
            var t = CurrentWorld.Clock.Time - started;
            // One more character every 0.06 seconds, so t = 0.63 gives 10. Tags count as
            // characters too: the cut can fall inside one, and the label is then handed unfinished
            // markup, which is part of what this tries out.
            var n = (int)Math.Min(text.Length, t / 0.06);
            target.text = text[..n];
            // The full text stays for 2 seconds before starting over. The 72 characters of Reveal
            // take 4.32 seconds, so a round lasts about 6.3.
            if (t > text.Length * 0.06 + 2) started = CurrentWorld.Clock.Time;
        }
    }

    /// <summary>Keeps two buttons in the highlighted and pressed looks, so all four looks show at once.</summary>
    private sealed class LookHolder : Behaviour
    {
        public Button highlighted = null!, pressed = null!;
        /// <summary>
        /// Sets both flags on each update instead of once, so that a change made to them elsewhere
        /// lasts no longer than until the next update.
        /// </summary>
        protected override void Update() { highlighted.isHighlighted = true; pressed.isPressed = true; }
    }

    /// <summary>
    /// Derives each value directly from the clock, with no state of its own. The bar swings between
    /// 0 and 1, the radial fill grows from empty to full every 4 seconds (t = 5 gives 0.25), the
    /// box turns 45 degrees a second, and the group's alpha stays between 0.1 and 1, so it never
    /// vanishes entirely.
    /// </summary>
    private sealed class Animator : Behaviour
    {
        public Image fill = null!, radial = null!;
        public Node spin = null!;
        public CanvasGroup group = null!;
        protected override void Update()
        {
            var t = (float)CurrentWorld.Clock.Time;
            fill.fillAmount = 0.5f + 0.5f * MathF.Sin(t);
            radial.fillAmount = t / 4 % 1;
            spin.Rotation = new Vector3(0, 0, t * 45 % 360);
            group.alpha = 0.55f + 0.45f * MathF.Cos(t * 1.3f);
        }
    }

    /// <summary>Darkens the whole screen and brings it back, through the screen overlay.</summary>
    private sealed class OverlayFader : Behaviour
    {
        public ScreenOverlay overlay = null!;
        /// <summary>
        /// Null while no fade is running; otherwise the clock time at which it began. Calling Run
        /// during a fade starts it again from clear.
        /// </summary>
        private double? started;
        public void Run() => started = CurrentWorld.Clock.Time;
        protected override void Update()
        {
            if (started is not double s) { overlay.visible = false; return; }
            var t = (float)(CurrentWorld.Clock.Time - s);
            // Rises for one second and falls for the next: t = 0.5 and t = 1.5 both give 0.5. From
            // t = 2 on the fade ends and a is forced to 0, since a late frame would otherwise make
            // it negative.
            var a = t < 1 ? t : 2 - t;
            if (t >= 2) { started = null; a = 0; }
            overlay.visible = a > 0;
            overlay.color = new Color(0, 0, 0, Math.Clamp(a, 0, 1));
        }
    }

    private sealed class KeyEcho : Behaviour
    {
        public Label target = null!;
        protected override void Update()
        {
            // When several keys go down in the same frame, the last in the enum's value order is
            // the one shown. The text then stays until another key is pressed.
            foreach (var k in Enum.GetValues<Key>())
                if (Input.GetKeyDown(k)) target.text = "キー：" + k;
        }
    }
}

using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using static Nokra.Game.Core.Zenkaku;

namespace Nokra.Game.Adventure;

/// <summary>
/// The text window: the speaker's name above the main text, which is revealed letter by letter.
/// Every digit shown in the main text is full-width.
/// </summary>
public sealed class TextWindowManager : Behaviour
{
    public Label cText = null!;
    public TextController textController = null!;
    /// <summary>The plate behind the speaker's name; hidden while there is no name.</summary>
    public Node? namePlate;
    /// <summary>The scrolling viewport of the main text.</summary>
    public ScrollText? scrollText;

    /// <summary>Space between the window's upper edge and the main text, and below the text.</summary>
    private const float TextTop = 26, TextBottom = 12;

    /// <summary>Gives the window a new height, its upper edge where it is: the main text's viewport
    /// grows or shrinks with it (the choice list below takes the rest of the screen).</summary>
    public void SetHeight(float height)
    {
        var (l, t, w, h) = Ui.PlaceOf(Node);
        if (MathF.Abs(h - height) < 0.01f) return;
        Ui.Reshape(Node, l, t, w, height);
        scrollText?.SetHeight(height - TextTop - TextBottom);
    }

    /// <summary>Shows <paramref name="str"/> with full-width digits, revealed from its first letter.
    /// An empty text changes nothing.</summary>
    public void setText(string str)
    {
        if (string.IsNullOrEmpty(str)) return;
        textController.setText(toZenkaku(str));
    }

    /// <summary>The speaker's name, at once and as given.</summary>
    public void setCText(string str)
    {
        cText.text = str ?? "";
        RefreshNamePlate();
    }

    protected override void Start() => RefreshNamePlate();

    private void RefreshNamePlate() => namePlate?.SetActive(!string.IsNullOrWhiteSpace(cText.text));

    /// <summary>The story text's size at 100 %.</summary>
    public const int StoryFontSize = 20;
    /// <summary>How far apart the story's lines sit, as a share of the font's own line height: the same
    /// for a line the text wraps onto and a line after a break.</summary>
    public const float StoryLineSpacing = 1.3f;

    /// <summary>Builds the text window "TextWindow" (speaker plate "nameText", main text "mainText")
    /// in the parent, a full-canvas panel.</summary>
    public static TextWindowManager Build(Node parent)
    {
        var (l, t, w, h) = GameScreenLayout.TextWindow;
        var win = Ui.Box(parent, "TextWindow", l, t, w, h, Palette.TextWindow, Palette.ChoiceEdge, 10, blocksTaps: false).Node;

        var plate = Ui.Box(win, "namePlate", 14, -16, 260, 34, Palette.NamePlate, Palette.PlateEdge, 6, blocksTaps: false).Node;
        // twelve letters at full size; a longer name shrinks to fit
        var nameLabel = Ui.Text(plate, "nameText", "", 10, 2, 240, 30, 20, Palette.NameText, TextAnchor.MiddleLeft, wrap: false, bestFit: true);

        // any length of text fits: past the window's height it scrolls, with a bar and a cue
        var scroll = ScrollText.Build(win, "mainText", 18, TextTop, w - 30, h - TextTop - TextBottom,
            new Label { fontSize = PlayerSettings.StoryFontSize(StoryFontSize), color = Palette.MainText, alignment = TextAnchor.UpperLeft, wrap = true, lineSpacing = StoryLineSpacing },
            Palette.TextBar, Palette.TextBarThumb, Palette.TextMore);
        var mainLabel = scroll.label;

        var tc = mainLabel.Node.Add(new TextController { uiText = mainLabel });
        var twm = win.Add(new TextWindowManager { cText = nameLabel, textController = tc, namePlate = plate, scrollText = scroll });
        return twm;
    }
}

/// <summary>Reveals a text letter by letter by time: <see cref="intervalForCharacterDisplay"/> seconds
/// per letter (16-bit text units, markup counted like letters), restarting with each new text.</summary>
public sealed class TextController : Behaviour
{
    public Label uiText = null!;
    public float intervalForCharacterDisplay = 0.02f;
    public string currentText = "";
    public float timeUntilDisplay;
    public float timeElapsed = 1;
    public int lastUpdateCharacter = -1;

    private double Now => Engine.Host.GameHost.Current?.Clock.Time ?? 0;

    public void setText(string str)
    {
        currentText = str ?? "";
        // the window breaks the lines of the part shown so far where the whole text will break them
        uiText.layoutText = currentText;
        // the player's text speed: normal is the story's own pace
        timeUntilDisplay = currentText.Length * PlayerSettings.LetterSeconds(intervalForCharacterDisplay);
        timeElapsed = (float)Now;
        startedAt = Now;
        lastUpdateCharacter = -1;
    }

    public string getText() => currentText;

    // the start in full precision; timeElapsed keeps the same moment as the field callers read
    private double startedAt = 1;

    /// <summary>How many letters are shown at the given time.</summary>
    public int CharactersAt(double now)
    {
        var length = currentText.Length;
        if (length == 0 || timeUntilDisplay <= 0) return length;
        var ratio = Math.Clamp((now - startedAt) / timeUntilDisplay, 0, 1);
        // a hair of tolerance so that frame times that add up to a letter's moment show it
        return Math.Min(length, (int)(ratio * length + 1e-6));
    }

    protected override void Update()
    {
        var n = CharactersAt(Now);
        if (n == lastUpdateCharacter) return;
        uiText.text = currentText[..n];
        lastUpdateCharacter = n;
    }
}

using Nokra.Game.Core;
using System.Text;
using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;

namespace Nokra.Game.Adventure;

/// <summary>
/// The history 「履歴」 over the story: the texts read in this life, oldest at the top, each under its
/// speaker's name and over the choice taken after it, opened at its newest line. The wheel, a drag and
/// the up and down keys scroll it; 「とじる」, Esc and the key that opened it (H) close it. The lines are
/// laid out once when it opens, at the story text's size; only the lines in view are nodes, so a long
/// life scrolls as lightly as a short one.
/// </summary>
public sealed class HistoryPanel : Behaviour
{
    public const string NodeName = "historyPanel", ButtonName = "historyButton", Caption = "履歴",
        ListName = "historyList", CloseName = "historyClose", EmptyText = "まだ何も読んでいない。";

    /// <summary>The story text's size at 100 % in the history.</summary>
    public const int BaseFontSize = 20;
    public const float LineSpacing = 1.3f;

    private static readonly (float left, float top, float width, float height) Card = (16, 40, Canvas.Width - 32, 880);

    /// <summary>One line as the list shows it: its text (colour markup of the story kept) and its colour.</summary>
    public readonly record struct Line(string Text, Color Color);

    public ScrollList list = null!;
    public List<Line> lines = new();
    private Node bar = null!, thumb = null!;

    public static bool IsOpen(World world) => world.Roots.Any(r => r.Name == NodeName && !r.IsDestroyed);

    /// <summary>Opens the history over the current screen (once).</summary>
    public static HistoryPanel? Open(GameHost host)
    {
        var world = host.World;
        if (IsOpen(world)) return null;
        var root = world.CreateRoot(NodeName).Place(0, 0, Canvas.Width, Canvas.Height);
        root.Add(new DrawOnTop());
        var veil = Ui.Blocker(root, "historyVeil", Palette.Veil);
        var (cl, ct, cw, ch) = Card;
        var card = Ui.Box(veil, "historyCard", cl, ct, cw, ch, Palette.SettingsCard, Palette.ButtonEdge, 14).Node;
        Ui.Text(card, "historyTitle", Caption, 20, 12, cw - 40, 46, 30, Palette.Gold, TextAnchor.MiddleCenter);

        var size = PlayerSettings.StoryFontSize(BaseFontSize);
        var measure = host.TextMeasurer;
        var rowHeight = MathF.Ceiling(measure.LineHeight(size) * LineSpacing);
        const float listLeft = 22, listTop = 66, barWidth = 4;
        float listWidth = cw - 2 * listLeft - 10, listHeight = ch - listTop - 96;
        var list = Ui.ScrollList(card, ListName, listLeft, listTop, listWidth, listHeight, rowHeight, 0, scrollFrom: 1);
        // an invisible face, so the wheel and a drag anywhere on the list find it
        list.Node.Add(new Image { color = Color.clear });

        var bar = Ui.Box(card, "historyBar", listLeft + listWidth + 6, listTop, barWidth, listHeight, Palette.TextBar, radius: barWidth / 2, blocksTaps: false).Node;
        var thumb = Ui.Box(bar, "thumb", 0, 0, barWidth, listHeight, Palette.TextBarThumb, radius: barWidth / 2, blocksTaps: false).Node;

        Ui.Button(card, CloseName, "とじる", (cw - 200) / 2, ch - 80, 200, 60, () => Close(world), Palette.MenuButton(26));

        var panel = root.Add(new HistoryPanel { list = list, bar = bar, thumb = thumb });
        panel.lines = Lines(StoryHistory.Read(), size, listWidth, measure);
        list.ShowMany(panel.lines.Count, parent =>
        {
            var row = parent.AddChild("historyLine");
            row.Add(new Label { fontSize = size, wrap = false, alignment = TextAnchor.MiddleLeft, color = Palette.MainText });
            return row;
        }, panel.Fill);
        list.ScrollToEnd();
        panel.ShowPlace();
        GameHost.Current?.World.Find("AudioManager")?.Get<Audio.AudioManager>()?.playSound("paper");
        return panel;
    }

    /// <summary>The button 「履歴」 and the H key: opens the history when the story allows it, closes it when open.</summary>
    public static void Toggle(GameHost host)
    {
        if (IsOpen(host.World)) { Close(host.World); return; }
        var gm = host.World.FindIncludingInactive("GameManager")?.Get<GameManager>();
        if (gm == null || gm.MayShowHistory()) Open(host);
    }

    public static void Close(World world)
    {
        var open = world.Roots.Where(r => r.Name == NodeName && !r.IsDestroyed).ToList();
        if (open.Count == 0) return;
        world.Find("AudioManager")?.Get<Audio.AudioManager>()?.playSound("paper");
        foreach (var r in open) r.Destroy();
    }

    private void Fill(Node row, int index)
    {
        var label = row.Get<Label>()!;
        var line = lines[index];
        label.text = line.Text;
        label.color = line.Color;
    }

    protected override void Update()
    {
        float step = list.RowHeight * 3;
        if (Input.GetKeyDown(Key.Down)) list.View.ScrollBy(step);
        else if (Input.GetKeyDown(Key.Up)) list.View.ScrollBy(-step);
        ShowPlace();
    }

    /// <summary>The bar on the right: how much of the log is in view, and where.</summary>
    private void ShowPlace()
    {
        var view = list.View;
        bar.SetActive(view.vertical);
        if (!view.vertical) return;
        var track = bar.Size.Y;
        var h = track * Math.Clamp(list.Node.Size.Y / list.Content.Size.Y, 0.05f, 1f);
        var top = view.MaxScroll <= 0 ? 0 : (track - h) * view.scrollY / view.MaxScroll;
        thumb.Place(0, top, bar.Size.X, h);
    }

    /// <summary>The log's entries as lines of the list at a width: the speaker's name, the text wrapped
    /// as the text window wraps it (its colours kept), the choice taken, and a blank line between two
    /// entries.</summary>
    public static List<Line> Lines(IReadOnlyList<HistoryEntry> entries, float size, float width, ITextMeasurer measure)
    {
        var lines = new List<Line>(entries.Count * 4);
        if (entries.Count == 0) { lines.Add(new Line(EmptyText, Palette.Pale)); return lines; }
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            // a blank line between two texts; a second choice under the same text follows at once
            if (i > 0 && e.Text.Length > 0) lines.Add(new Line("", Palette.MainText));
            if (e.Speaker.Length > 0) lines.Add(new Line(Escape(e.Speaker), Palette.NameText));
            if (e.Text.Length > 0)
                foreach (var laid in TextLayout.Layout(e.Text, size, width, measure))
                    lines.Add(new Line(Markup(laid), Palette.MainText));
            if (e.Choice is { } choice)
                foreach (var laid in TextLayout.Layout("▶ " + RichText.Plain(choice), size, width, measure))
                    lines.Add(new Line(Markup(laid), Palette.Gold));
        }
        return lines;
    }

    /// <summary>A laid-out line written back as a label's text, each run of a colour in its tag.</summary>
    private static string Markup(LaidOutLine line)
    {
        var sb = new StringBuilder();
        Color? open = null;
        foreach (var c in line.Chars)
        {
            if (c.Color != open)
            {
                if (open != null) sb.Append("</color>");
                if (c.Color is { } col) sb.Append("<color=").Append(col.ToHex()).Append('>');
                open = c.Color;
            }
            AppendEscaped(sb, char.ConvertFromUtf32(c.CodePoint));
        }
        if (open != null) sb.Append("</color>");
        return sb.ToString();
    }

    private static string Escape(string plain)
    {
        var sb = new StringBuilder();
        AppendEscaped(sb, plain);
        return sb.ToString();
    }

    // a "<" of the story's own words must not read as the start of a colour tag
    private static void AppendEscaped(StringBuilder sb, string s) => sb.Append(s.Replace("<", "＜", StringComparison.Ordinal));
}

namespace Nokra.Engine.Ui;

/// <summary>How wide characters are and how far apart lines sit: the window's font answers, tests and
/// windowless runs use a fixed-width stand-in.</summary>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of a code point at a font size, in canvas pixels.</summary>
    float Advance(int codePoint, float fontSize);

    /// <summary>Distance between two baselines at a font size (before a label's line spacing), in canvas pixels.</summary>
    float LineHeight(float fontSize) => fontSize;
}

/// <summary>The measure of a run without a window: Latin letters, digits and half-width forms half an
/// em, everything else a full em, lines one em apart.</summary>
public sealed class StandInMeasurer : ITextMeasurer
{
    public float Advance(int codePoint, float fontSize) => codePoint < 0x2E80 || codePoint is >= 0xFF61 and <= 0xFFDC ? fontSize / 2 : fontSize;
}

/// <summary>A character placed on a line: x from the line's left edge, in canvas pixels.</summary>
public readonly record struct PlacedChar(int CodePoint, float X, float Advance, Color? Color);

public sealed class LaidOutLine
{
    public List<PlacedChar> Chars { get; } = new();
    public float Width { get; internal set; }
    public string Text => string.Concat(Chars.Select(c => char.ConvertFromUtf32(c.CodePoint)));
}

/// <summary>
/// Lays a label's text out in lines: colour markup read by <see cref="RichText"/>, "\n" breaks, and
/// wrapping at a width by Japanese line-breaking rules. No line starts with closing punctuation,
/// the prolonged sound mark or a small kana, and none ends with opening brackets; such characters
/// move to the next line together with their neighbour. Latin words break at spaces where they can.
/// </summary>
public static class TextLayout
{
    /// <summary>Characters that never begin a line.</summary>
    public const string NoLineStart = "、。，．・：；？！ー）」』】〕］｝〉》ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶ"
        + "々ゝゞヽヾ’”〟｡､･ｰｧｨｩｪｫｯｬｭｮ,.:;?!)]}";
    /// <summary>Characters that never end a line.</summary>
    public const string NoLineEnd = "（「『【〔［｛〈《‘“〝([{";

    /// <summary>Characters whose doubled form ("……", "――") stays on one line.</summary>
    public const string Inseparable = "…‥―";

    public static bool CannotStartLine(int cp) => cp <= 0xFFFF && NoLineStart.Contains((char)cp);
    public static bool CannotEndLine(int cp) => cp <= 0xFFFF && NoLineEnd.Contains((char)cp);

    /// <summary>Lays out <paramref name="text"/>; <paramref name="maxWidth"/> null (or not positive) keeps
    /// every line whole.</summary>
    public static List<LaidOutLine> Layout(string text, float fontSize, float? maxWidth, ITextMeasurer measure, bool richText = true)
    {
        var chars = RichText.Parse(text, richText);
        var lines = new List<LaidOutLine>();
        var paragraph = new List<RichChar>();
        foreach (var c in chars)
        {
            if (c.CodePoint == '\n') { WrapParagraph(paragraph, fontSize, maxWidth, measure, lines); paragraph.Clear(); }
            else if (c.CodePoint != '\r') paragraph.Add(c);
        }
        WrapParagraph(paragraph, fontSize, maxWidth, measure, lines);
        return lines;
    }

    /// <summary>
    /// Lays out the part of a text shown so far as it will sit once the whole text is shown: the
    /// whole text is laid out and only the shown part's characters are kept. When
    /// <paramref name="whole"/> is null or <paramref name="shown"/> is not its start, the shown text is
    /// laid out on its own.
    /// </summary>
    public static List<LaidOutLine> LayoutRevealed(string shown, string? whole, float fontSize, float? maxWidth, ITextMeasurer measure, bool richText = true)
    {
        if (whole == null || whole.Length == shown.Length || !whole.StartsWith(shown, StringComparison.Ordinal))
            return Layout(shown, fontSize, maxWidth, measure, richText);
        int visible = RichText.Parse(shown, richText).Count(c => c.CodePoint != '\n' && c.CodePoint != '\r');
        var lines = Layout(whole, fontSize, maxWidth, measure, richText);
        var kept = new List<LaidOutLine>(lines.Count);
        foreach (var line in lines)
        {
            var l = new LaidOutLine { Width = line.Width };
            foreach (var c in line.Chars)
            {
                if (visible == 0) break;
                l.Chars.Add(c);
                visible--;
            }
            kept.Add(l);
        }
        return kept;
    }

    /// <summary>The height a label's text takes at a width, its lines as far apart as the window draws them.</summary>
    public static float Height(string text, float fontSize, float lineSpacing, float? maxWidth, ITextMeasurer measure, bool richText = true)
        => Layout(text, fontSize, maxWidth, measure, richText).Count * measure.LineHeight(fontSize) * lineSpacing;

    /// <summary>
    /// The size at which a best-fit label's text fits its box: its own size if it fits, else one point
    /// smaller at a time down to half its size. Lines are <paramref name="lineHeightPerEm"/> × size apart;
    /// without wrapping, the widest line must fit the width too.
    /// </summary>
    public static (float size, List<LaidOutLine> lines) Fit(string text, float fontSize, float boxWidth, float boxHeight, bool wrap,
        float lineHeightPerEm, ITextMeasurer measure, bool richText = true)
    {
        float? width = wrap && boxWidth > 0 ? boxWidth : null;
        float size = fontSize;
        var lines = Layout(text, size, width, measure, richText);
        bool Fits() => lines.Count * lineHeightPerEm * size <= boxHeight + 0.5f
                       && (wrap || boxWidth <= 0 || lines.Max(l => l.Width) <= boxWidth + 0.5f);
        while (size > fontSize / 2 && !Fits())
        {
            size = Math.Max(fontSize / 2, size - 1);
            lines = Layout(text, size, width, measure, richText);
        }
        return (size, lines);
    }

    private static void WrapParagraph(List<RichChar> p, float fontSize, float? maxWidth, ITextMeasurer measure, List<LaidOutLine> lines)
    {
        var adv = new float[p.Count];
        for (int i = 0; i < p.Count; i++) adv[i] = measure.Advance(p[i].CodePoint, fontSize);

        int start = 0;
        if (p.Count == 0) { lines.Add(new LaidOutLine()); return; }
        bool wrapping = maxWidth is > 0;
        while (start < p.Count)
        {
            int end = p.Count;
            if (wrapping)
            {
                float w = 0;
                int i = start;
                while (i < p.Count && (i == start || w + adv[i] <= maxWidth!.Value + 0.01f)) { w += adv[i]; i++; }
                if (i < p.Count) end = BreakBefore(p, start, i);
            }
            int shown = end;
            if (end < p.Count) while (shown > start && p[shown - 1].CodePoint == ' ') shown--;
            lines.Add(MakeLine(p, adv, start, shown));
            start = end;
            // a break at a space swallows the spaces
            if (wrapping) while (start < p.Count && p[start].CodePoint == ' ') start++;
        }
    }

    /// <summary>Where to end a line that overflows at <paramref name="overflow"/>: the latest break
    /// opportunity after <paramref name="start"/>, else a forced break at the overflow.</summary>
    private static int BreakBefore(List<RichChar> p, int start, int overflow)
    {
        for (int k = overflow; k > start; k--)
            if (CanBreakBetween(p[k - 1].CodePoint, p[k].CodePoint)) return k;
        return overflow;
    }

    private static bool CanBreakBetween(int before, int after)
    {
        if (after == ' ') return true;
        if (CannotStartLine(after) || CannotEndLine(before)) return false;
        if (before == after && before <= 0xFFFF && Inseparable.Contains((char)before)) return false;
        if (before == ' ') return true;
        // inside a Latin word or a number, keep going
        if (IsWordChar(before) && IsWordChar(after)) return false;
        return true;
    }

    private static bool IsWordChar(int cp) => cp < 0x80 && (char.IsLetterOrDigit((char)cp) || cp is '\'' or '-' or '"');

    private static LaidOutLine MakeLine(List<RichChar> p, float[] adv, int from, int to)
    {
        var line = new LaidOutLine();
        float x = 0;
        for (int i = from; i < to; i++)
        {
            line.Chars.Add(new PlacedChar(p[i].CodePoint, x, adv[i], p[i].Color));
            x += adv[i];
        }
        // trailing spaces do not count toward the width used for alignment
        float w = x;
        for (int i = to - 1; i >= from && p[i].CodePoint == ' '; i--) w -= adv[i];
        line.Width = w;
        return line;
    }
}

namespace Nokra.Desktop.Fonts;

/// <summary>A place to look for a font: a file and, for a collection, the face (null: any face that
/// has Japanese), with where the suggestion came from.</summary>
public sealed record FontCandidate(string Path, int? Face, string Source);

/// <summary>
/// Finds a Japanese font: the --font option, the NOKRA_FONT variable, the "font" setting, fontconfig
/// (fc-match for language ja, then the other Japanese fonts it lists; single fonts before collections),
/// then the usual Windows and
/// macOS font files. A font must draw あ and 漢; fontconfig answers with a Latin font when no Japanese
/// one is installed, and that one is passed over.
/// </summary>
public static class FontLocator
{
    public const string SettingKey = "font";

    /// <summary>The characters every candidate must have.</summary>
    public static readonly int[] Probe = { 'あ', '漢' };

    public static readonly string[] WellKnown =
    {
        @"C:\Windows\Fonts\YuGothM.ttc",
        @"C:\Windows\Fonts\YuGothR.ttc",
        @"C:\Windows\Fonts\meiryo.ttc",
        @"C:\Windows\Fonts\BIZ-UDGothicR.ttc",
        @"C:\Windows\Fonts\msgothic.ttc",
        "/System/Library/Fonts/ヒラギノ角ゴシック W3.ttc",
        "/System/Library/Fonts/Hiragino Sans GB.ttc",
        "/System/Library/Fonts/Supplemental/Osaka.ttf",
        "/Library/Fonts/Osaka.ttf",
        "/System/Library/Fonts/Supplemental/Arial Unicode.ttf",
        "/Library/Fonts/Arial Unicode.ttf",
        "/usr/share/fonts/opentype/ipaexfont-gothic/ipaexg.ttf",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
    };

    public const string InstallHint =
        "No Japanese font found. Install one (on Debian/Ubuntu: apt-get install fonts-ipaexfont-gothic, or fonts-noto-cjk), "
        + "or name a font file with --font PATH or the NOKRA_FONT variable.";

    /// <summary>Candidates in the order they are tried.</summary>
    public static IEnumerable<FontCandidate> Candidates(string? option, string? environment, string? setting, Func<IEnumerable<FontCandidate>> fontconfig, IEnumerable<string> wellKnown)
    {
        if (!string.IsNullOrWhiteSpace(option)) yield return new FontCandidate(option, null, "--font");
        if (!string.IsNullOrWhiteSpace(environment)) yield return new FontCandidate(environment, null, "NOKRA_FONT");
        if (!string.IsNullOrWhiteSpace(setting)) yield return new FontCandidate(setting, null, "the font setting");
        foreach (var c in PreferSingleFace(fontconfig())) yield return c;
        foreach (var p in wellKnown) yield return new FontCandidate(p, null, "well-known path");
    }

    /// <summary>What the machine offers, a single gothic font (IPAexGothic, say) first, else in the
    /// machine's order: a single font is read whole and starts sooner than a collection of many faces
    /// (the Noto CJK file is 19.5 MB), and draws the same story. A fallback font that merely has
    /// Japanese in it (Droid Sans Fallback) is no gothic and keeps its place. Only the player's own
    /// choice (--font, NOKRA_FONT, the setting) comes before it.</summary>
    public static IEnumerable<FontCandidate> PreferSingleFace(IEnumerable<FontCandidate> offered)
    {
        var first = new List<FontCandidate>();
        var rest = new List<FontCandidate>();
        foreach (var c in offered) (IsCollection(c.Path) || !IsGothic(c.Path) ? rest : first).Add(c);
        first.AddRange(rest);
        return first;
    }

    private static bool IsCollection(string path)
        => path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otc", StringComparison.OrdinalIgnoreCase);

    private static bool IsGothic(string path)
    {
        var name = System.IO.Path.GetFileName(path);
        return name.Contains("goth", StringComparison.OrdinalIgnoreCase)
            || name.StartsWith("ipaexg", StringComparison.OrdinalIgnoreCase) || name.StartsWith("ipag", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The first usable candidate; every candidate passed over is reported with its reason.</summary>
    public static FontFile? Find(IEnumerable<FontCandidate> candidates, Action<string> report)
    {
        var seen = new HashSet<FontCandidate>(SameFace.Instance);
        foreach (var c in candidates)
        {
            if (!seen.Add(c)) continue;
            if (!File.Exists(c.Path))
            {
                if (c.Source != "well-known path") report($"Font {c.Path} ({c.Source}) does not exist");
                continue;
            }
            var font = Open(c, out var problem);
            if (font != null) return font;
            report($"Font {c.Path} ({c.Source}) passed over: {problem}");
        }
        return null;
    }

    // two suggestions of the same file and face are one, wherever they came from
    private sealed class SameFace : IEqualityComparer<FontCandidate>
    {
        public static readonly SameFace Instance = new();
        public bool Equals(FontCandidate? a, FontCandidate? b) => a?.Path == b?.Path && a?.Face == b?.Face;
        public int GetHashCode(FontCandidate c) => c.Path.GetHashCode() ^ (c.Face ?? -1);
    }

    /// <summary>Opens a candidate: a single font, or the named face of a collection, or else the first
    /// face of a collection that has Japanese. Null (with the reason) when it lacks Japanese.</summary>
    public static FontFile? Open(FontCandidate c, out string? problem)
    {
        var first = FontFile.Load(c.Path, c.Face ?? 0, out problem);
        if (first == null) return null;
        if (c.Face == null && first.FaceCount > 1)
        {
            // a collection: the face made for Japanese, else the first that has the characters
            FontFile? usable = null;
            for (int face = 0; face < first.FaceCount; face++)
            {
                var f = face == 0 ? first : FontFile.Load(c.Path, face, out _);
                if (f == null || !HasJapanese(f) || !HasLatin(f)) continue;
                if (f.DeclaresJapanese) return f;
                usable ??= f;
            }
            if (usable != null) return usable;
            problem = "no face of this collection has Japanese characters";
            return null;
        }
        if (HasJapanese(first))
        {
            if (HasLatin(first)) return first;
            problem = "it has no digits or Latin letters (1, A), which every screen shows";
            return null;
        }
        problem = first.FaceCount > 1 ? $"face {first.Face} has no Japanese characters" : "it has no Japanese characters (あ, 漢)";
        return null;
    }

    public static bool HasJapanese(FontFile f) => Probe.All(f.HasGlyph);

    /// <summary>The digits and letters of the numbers and names on every screen.</summary>
    public static bool HasLatin(FontFile f) => LatinProbe.All(f.HasGlyph);

    public static readonly int[] LatinProbe = { '1', 'A' };

    /// <summary>What fontconfig offers for Japanese: its best match first, then every font it lists for
    /// the language. Nothing when fontconfig is not installed.</summary>
    public static IEnumerable<FontCandidate> FromFontconfig()
    {
        var list = new List<FontCandidate>();
        foreach (var line in Run("fc-match", "-f", "%{file}\t%{index}\n", ":lang=ja"))
            if (Parse(line, "fc-match") is { } c) list.Add(c);
        foreach (var line in Run("fc-list", ":lang=ja", "file", "index"))
            if (ParseList(line) is { } c) list.Add(c);
        return list;
    }

    /// <summary>A line "file\tindex" of fc-match.</summary>
    public static FontCandidate? Parse(string line, string source)
    {
        var parts = line.Split('\t');
        if (parts.Length == 0 || parts[0].Length == 0) return null;
        int? face = parts.Length > 1 && int.TryParse(parts[1].Trim(), out var i) ? i : null;
        return new FontCandidate(parts[0].Trim(), face, source);
    }

    /// <summary>A line "file: :index=N" of fc-list.</summary>
    public static FontCandidate? ParseList(string line)
    {
        var colon = line.IndexOf(": ", StringComparison.Ordinal);
        var file = (colon >= 0 ? line[..colon] : line.TrimEnd(':')).Trim();
        if (file.Length == 0) return null;
        int? face = null;
        var at = line.IndexOf("index=", StringComparison.Ordinal);
        if (at >= 0)
        {
            int end = at + 6;
            while (end < line.Length && char.IsAsciiDigit(line[end])) end++;
            if (int.TryParse(line.AsSpan(at + 6, end - at - 6), out var i)) face = i;
        }
        return new FontCandidate(file, face, "fc-list");
    }

    /// <summary>Runs a program directly (no shell) and returns its output lines; none on any failure.</summary>
    private static IEnumerable<string> Run(string program, params string[] args) => ProgramOutput.Lines(program, args);
}

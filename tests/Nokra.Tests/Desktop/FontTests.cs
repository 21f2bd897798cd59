/*
 * Tests how a font with Japanese is searched for, opened and turned down, and how one face is
 * taken out of a collection file. MachineFonts supplies real fonts of the machine and builds
 * collections from them in memory; the tests write those to a temporary folder and open them
 * through FontLocator, or go straight to FontFile to check the parsing. Candidates settles the
 * order, Open judges one candidate, and Find goes down a list and reports why it passed one over.
 * Tests that need a machine font call Have first and return early without it, so there they pass
 * without having checked anything.
 */
using System.Buffers.Binary;
using Nokra.Desktop.Fonts;
using Xunit;

namespace Nokra.Tests.Desktop;

/// <summary>Font files of this machine that the tests lean on; tests that need one skip without it
/// (and fail under CI, where the Japanese font is part of the setup).</summary>
public static class MachineFonts
{
    public const string Japanese = "/usr/share/fonts/opentype/ipaexfont-gothic/ipaexg.ttf";
    /// <summary>
    /// Has no Japanese, which makes it the font that the search must turn down. A test also looks
    /// for "DejaVuSans" in the reports, so another font here needs that text changed too.
    /// </summary>
    public const string Latin = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    public static bool Have(string path)
    {
        if (File.Exists(path)) return true;
        // Only the exact value "true" turns a missing font into a failure. Elsewhere the caller
        // gets false and has to return by itself.
        if (Environment.GetEnvironmentVariable("CI") == "true") Assert.Fail($"CI machine lacks the font {path}");
        return false;
    }

    /// <summary>Puts two single fonts into one collection file (each face's table offsets moved to
    /// where its tables now sit).</summary>
    public static byte[] Collection(params byte[][] fonts)
    {
        // Tag, version and face count take 12 bytes, then each font has a 4-byte offset: 20 bytes
        // for two fonts.
        int header = 12 + 4 * fonts.Length;
        var offsets = new List<int>();
        // Each font starts on a 4-byte boundary. Adding 3 and clearing the low two bits rounds up,
        // so a font of 401 bytes takes 404; the padding stays zero.
        int at = (header + 3) & ~3;
        foreach (var f in fonts) { offsets.Add(at); at += (f.Length + 3) & ~3; }
        var result = new byte[at];
        // The bytes of "ttcf", the mark of a collection. Font files are big-endian throughout,
        // hence the explicit writers.
        BinaryPrimitives.WriteUInt32BigEndian(result, 0x74746366);
        BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(8), (uint)fonts.Length);
        for (int i = 0; i < fonts.Length; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(12 + 4 * i), (uint)offsets[i]);
            // A copy, because the offsets are changed in place below and the caller's array must
            // stay a valid single font.
            var f = (byte[])fonts[i].Clone();
            int tables = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4));
            for (int t = 0; t < tables; t++)
            {
                // Table records start at byte 12 and take 16 bytes each, with the table's offset
                // at byte 8 of the record, so the first one sits at byte 20. These offsets count
                // from the start of the file, not of the face, so each grows by the place where
                // its font lands. The input must be a single font; a collection would be misread
                // here.
                var span = f.AsSpan(12 + 16 * t + 8);
                BinaryPrimitives.WriteUInt32BigEndian(span, BinaryPrimitives.ReadUInt32BigEndian(span) + (uint)offsets[i]);
            }
            f.CopyTo(result, offsets[i]);
        }
        return result;
    }
}

public class FontTests
{
    [Fact]
    public void A_Japanese_font_has_kana_and_kanji_and_a_Latin_one_is_passed_over()
    {
        if (!MachineFonts.Have(MachineFonts.Japanese) || !MachineFonts.Have(MachineFonts.Latin)) return;
        var ja = FontFile.Load(MachineFonts.Japanese, 0, out var problem);
        Assert.Null(problem);
        Assert.True(FontLocator.HasJapanese(ja!));
        foreach (var c in "ＨＰ１２０「」、。ーッ薬草剣鎧".Select(c => (int)c)) Assert.True(ja!.HasGlyph(c), $"{(char)c}");
        // Would fail if one fixed width were given for all characters: the kana is wide, the Latin
        // i narrow.
        Assert.True(ja!.AdvancePerEm('あ') > ja.AdvancePerEm('i'));

        var reports = new List<string>();
        // The usable font stands last, so Find has to get past a missing file and a font without
        // Japanese, and each must leave its own reason in the reports.
        var found = FontLocator.Find(new[]
        {
            new FontCandidate("/nowhere/missing.ttf", null, "--font"),
            new FontCandidate(MachineFonts.Latin, 0, "fc-match"),
            new FontCandidate(MachineFonts.Japanese, 0, "fc-list"),
        }, reports.Add);
        Assert.Equal(MachineFonts.Japanese, found!.Path);
        Assert.Contains(reports, r => r.Contains("/nowhere/missing.ttf") && r.Contains("does not exist"));
        Assert.Contains(reports, r => r.Contains("DejaVuSans") && r.Contains("no Japanese"));
    }

    [Fact]
    public void The_Japanese_face_of_a_collection_is_picked_and_a_named_Latin_face_is_passed_over()
    {
        if (!MachineFonts.Have(MachineFonts.Japanese) || !MachineFonts.Have(MachineFonts.Latin)) return;
        using var tmp = new TempDir();
        var ttc = Path.Combine(tmp.Path, "both.ttc");
        File.WriteAllBytes(ttc, MachineFonts.Collection(File.ReadAllBytes(MachineFonts.Latin), File.ReadAllBytes(MachineFonts.Japanese)));

        // With no face named, the collection is looked through: face 0 is the Latin font, so face
        // 1 of 2 is expected.
        var any = FontLocator.Open(new FontCandidate(ttc, null, "--font"), out _);
        Assert.Equal((1, 2), (any!.Face, any.FaceCount));
        Assert.True(any.HasGlyph('漢'));
        // the face handed to the rasteriser starts the buffer and reads like a single font
        var alone = FontFile.FromBytes("face1", any.Bytes.ToArray(), 0, out var problem);
        Assert.Null(problem);
        Assert.True(FontLocator.HasJapanese(alone!));

        // A named face is binding. Face 0 is the Latin one, and the answer is null with a reason,
        // not a move on to face 1.
        Assert.Null(FontLocator.Open(new FontCandidate(ttc, 0, "fc-match"), out var why));
        Assert.Contains("face 0", why);
        // Faces count from 0, so a collection of two ends at face 1.
        Assert.Null(FontLocator.Open(new FontCandidate(ttc, 5, "fc-match"), out why));
        Assert.Contains("no face 5", why);
        // the face was laid out in the game's own copy of the file's first bytes: the file is as it was
        Assert.Equal(MachineFonts.Collection(File.ReadAllBytes(MachineFonts.Latin), File.ReadAllBytes(MachineFonts.Japanese)), File.ReadAllBytes(ttc));
        Assert.Equal("ttcf"u8.ToArray(), File.ReadAllBytes(ttc)[..4]);
        // Shows that the bytes in memory really were rearranged: the collection's mark at their
        // start is gone, while the file still has it.
        Assert.NotEqual("ttcf"u8.ToArray(), any.Bytes[..4].ToArray());
    }

    [Fact]
    public void In_a_collection_the_face_made_for_Japanese_wins_over_an_earlier_one_that_merely_has_the_characters()
    {
        if (!MachineFonts.Have(MachineFonts.Japanese)) return;
        var ja = File.ReadAllBytes(MachineFonts.Japanese);
        Assert.True(FontFile.FromBytes("ja", ja, 0, out _)!.DeclaresJapanese);
        // the same font with its Japanese code-page bit cleared, as a Chinese face of a collection would be
        var other = (byte[])ja.Clone();
        int tables = BinaryPrimitives.ReadUInt16BigEndian(other.AsSpan(4));
        for (int t = 0; t < tables; t++)
        {
            if (System.Text.Encoding.ASCII.GetString(other, 12 + 16 * t, 4) != "OS/2") continue;
            int os2 = (int)BinaryPrimitives.ReadUInt32BigEndian(other.AsSpan(12 + 16 * t + 8));
            // Byte 78 of the OS/2 table starts the first code-page field, where bit 17 stands for
            // Japanese. Clearing that bit alone leaves the characters in place, so the two faces
            // differ only in what they declare.
            var bits = BinaryPrimitives.ReadUInt32BigEndian(other.AsSpan(os2 + 78));
            BinaryPrimitives.WriteUInt32BigEndian(other.AsSpan(os2 + 78), bits & ~(1u << 17));
        }
        // Also guards the preparation: had the loop found no OS/2 record, nothing would have
        // changed and this would fail.
        Assert.False(FontFile.FromBytes("other", other, 0, out _)!.DeclaresJapanese);

        using var tmp = new TempDir();
        var ttc = Path.Combine(tmp.Path, "cjk.ttc");
        // The altered face goes first, so taking the first face with the characters would give 0;
        // the expected 1 shows that the declaration decides.
        File.WriteAllBytes(ttc, MachineFonts.Collection(other, ja));
        Assert.Equal(1, FontLocator.Open(new FontCandidate(ttc, null, "--font"), out _)!.Face);
        // a face named by fontconfig is taken as named
        Assert.Equal(0, FontLocator.Open(new FontCandidate(ttc, 0, "fc-match"), out _)!.Face);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a font at all, just words")]
    public void A_file_that_is_no_font_is_passed_over_with_a_reason(string content)
    {
        using var tmp = new TempDir();
        var f = Path.Combine(tmp.Path, "bad.ttf");
        File.WriteAllText(f, content);
        var reports = new List<string>();
        Assert.Null(FontLocator.Find(new[] { new FontCandidate(f, null, "NOKRA_FONT") }, reports.Add));
        // Exactly one report for the one candidate, for the empty file as well as for the text.
        Assert.Contains("not a", Assert.Single(reports));
    }

    [Fact]
    public void A_damaged_font_gives_a_reason_not_an_exception()
    {
        if (!MachineFonts.Have(MachineFonts.Japanese)) return;
        // The font's header survives the cut, but it points to tables beyond byte 400.
        var bytes = File.ReadAllBytes(MachineFonts.Japanese)[..400];
        Assert.Null(FontFile.FromBytes("cut.ttf", bytes, 0, out var problem));
        Assert.NotNull(problem);
        // the same cut file on the disk, and a collection whose face directory lies past its end
        using var tmp = new TempDir();
        var cut = Path.Combine(tmp.Path, "cut.ttf");
        File.WriteAllBytes(cut, bytes);
        Assert.Null(FontFile.Load(cut, 0, out problem));
        Assert.Contains("damaged", problem);
        var ttc = Path.Combine(tmp.Path, "cut.ttc");
        // One font makes a 16-byte collection header, so a cut at 200 leaves 184 bytes of the
        // face: its 12-byte header and ten whole table records.
        File.WriteAllBytes(ttc, MachineFonts.Collection(File.ReadAllBytes(MachineFonts.Japanese))[..200]);
        Assert.Null(FontFile.Load(ttc, 0, out problem));
        Assert.Contains("damaged", problem);
    }

    [Fact]
    public void Candidates_come_in_order_option_variable_setting_fontconfig_well_known()
    {
        var list = FontLocator.Candidates("a.ttf", "b.ttf", "c.ttf",
            () => new[] { new FontCandidate("d.ttc", 2, "fc-match") }, new[] { "e.ttf" }).ToList();
        Assert.Equal(new[] { "a.ttf", "b.ttf", "c.ttf", "d.ttc", "e.ttf" }, list.Select(c => c.Path));
        Assert.Equal(2, list[3].Face);
        // Null, empty and blank names all count as not given and produce no candidate.
        Assert.Equal(new[] { "d.ttc", "e.ttf" }, FontLocator.Candidates(null, "", " ", () => new[] { new FontCandidate("d.ttc", 2, "fc-match") }, new[] { "e.ttf" }).Select(c => c.Path));
    }

    [Fact]
    public void A_single_gothic_font_is_preferred_to_a_collection_unless_the_player_named_one()
    {
        var offered = new[]
        {
            new FontCandidate("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 0, "fc-match"),
            new FontCandidate("/usr/share/fonts/opentype/ipaexfont-mincho/ipaexm.ttf", null, "fc-list"),
            new FontCandidate("/usr/share/fonts/opentype/noto/NotoSerifCJK-Regular.ttc", 0, "fc-list"),
            new FontCandidate("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", null, "fc-list"),
            new FontCandidate("/usr/share/fonts/opentype/ipaexfont-gothic/ipaexg.ttf", null, "fc-list"),
        };
        // Only the paths are judged here, so the fonts need not be installed.
        var found = FontLocator.Candidates(null, null, null, () => offered, Array.Empty<string>()).Select(c => Path.GetFileName(c.Path));
        // the gothic font first; the rest (a mincho, a fallback font, the collections) as the machine lists them
        Assert.Equal(new[] { "ipaexg.ttf", "NotoSansCJK-Regular.ttc", "ipaexm.ttf", "NotoSerifCJK-Regular.ttc", "DroidSansFallbackFull.ttf" }, found);
        // the player's choice, however it is given, is tried before anything the machine offers
        foreach (var (option, variable, setting) in new[] { ("mine.ttc", (string?)null, (string?)null), (null, "mine.ttc", null), (null, null, "mine.ttc") })
            Assert.Equal("mine.ttc", FontLocator.Candidates(option, variable, setting, () => offered, Array.Empty<string>()).First().Path);
        // a fallback font with Japanese but without digits is passed over, with the reason
        const string droid = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";
        // Asked with File.Exists and not with Have, so a CI machine without this font does not
        // fail.
        if (File.Exists(droid))
        {
            Assert.Null(FontLocator.Open(new FontCandidate(droid, null, "fc-list"), out var why));
            Assert.Contains("no digits", why);
        }
        // with the collection alone, it is the one
        Assert.Equal(new[] { "NotoSansCJK-Regular.ttc" }, FontLocator.Candidates(null, null, null, () => offered.Take(1), Array.Empty<string>()).Select(c => Path.GetFileName(c.Path)));
    }

    /// <summary>
    /// A tab parts the path from the face number. Without one the face is null, which leaves the
    /// choice of face to Open.
    /// </summary>
    [Theory]
    [InlineData("/usr/share/fonts/x.ttc\t2", "/usr/share/fonts/x.ttc", 2)]
    [InlineData("/usr/share/fonts/y.ttf", "/usr/share/fonts/y.ttf", null)]
    public void Fontconfig_match_lines_are_read(string line, string path, int? face)
        => Assert.Equal(new FontCandidate(path, face, "fc-match"), FontLocator.Parse(line, "fc-match"));

    /// <summary>
    /// The list form ends the path with a colon and writes the face as index=3, so it has its own
    /// reader, which also fills in "fc-list" as the source.
    /// </summary>
    [Fact]
    public void Fontconfig_list_lines_are_read()
        => Assert.Equal(new FontCandidate("/usr/share/fonts/z.ttc", 3, "fc-list"), FontLocator.ParseList("/usr/share/fonts/z.ttc: :index=3"));
}

using Nokra.Desktop.Fonts;
using Raylib_cs;

namespace Nokra.Desktop.Rendering;

/// <summary>A rasterised character: where it sits in an atlas page and how it is placed on a line,
/// in pixels of the atlas's size.</summary>
public readonly record struct Glyph(int Page, Rectangle Source, float OffsetX, float OffsetY, bool Empty);

/// <summary>
/// The glyphs of one font at one pixel size, packed into textures that grow on demand: a character
/// is rasterised the first time a text uses it (raylib only rasterises the characters it is
/// given), so every character of the story renders without knowing them in advance.
/// </summary>
public sealed unsafe class GlyphAtlas : IDisposable
{
    private readonly int maxPageSize;
    private int pageSize;
    private const int Padding = 1;
    private readonly FontFile font;
    private readonly Dictionary<int, Glyph> glyphs = new();
    private readonly List<Texture2D> pages = new();
    private int shelfX, shelfY, shelfHeight;

    public GlyphAtlas(FontFile font, int pixelSize)
    {
        this.font = font;
        PixelSize = pixelSize;
        // pages grow with need: the first has room for about 4 × 4 glyphs (a damage number's digits),
        // each next one is twice as wide up to room for about 16 × 16
        maxPageSize = Math.Clamp((int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(pixelSize * 16)), 256, 2048);
        pageSize = Math.Clamp((int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(pixelSize * 4)), 128, maxPageSize);
    }

    /// <summary>The size handed to the rasteriser (ascent to descent, in pixels).</summary>
    public int PixelSize { get; }
    public long LastUsedFrame { get; set; }
    public IReadOnlyList<Texture2D> Pages => pages;
    public int Count => glyphs.Count;
    /// <summary>The bytes its pages hold (two a pixel).</summary>
    public long Bytes { get; private set; }

    public bool TryGet(int codePoint, out Glyph glyph) => glyphs.TryGetValue(codePoint, out glyph);

    /// <summary>Rasterises the characters not yet in the atlas (those the font lacks are skipped).</summary>
    public void Ensure(IEnumerable<int> codePoints)
    {
        var missing = codePoints.Where(cp => !glyphs.ContainsKey(cp) && cp > 0).Distinct().ToArray();
        if (missing.Length == 0) return;
        var drawable = missing.Where(cp => cp == ' ' || font.HasGlyph(cp)).ToArray();
        foreach (var cp in missing.Except(drawable)) glyphs[cp] = new Glyph(0, default, 0, 0, true);
        if (drawable.Length == 0) return;

        GlyphInfo* infos;
        fixed (int* cps = drawable)
            infos = Raylib.LoadFontData((byte*)font.Address, font.Length, PixelSize, cps, drawable.Length, FontType.Default);
        if (infos == null)
        {
            foreach (var cp in drawable) glyphs[cp] = new Glyph(0, default, 0, 0, true);
            return;
        }
        try
        {
            for (int i = 0; i < drawable.Length; i++)
            {
                var info = infos[i];
                var img = info.Image;
                var cp = drawable[i];
                if (img.Data == null || img.Width <= 0 || img.Height <= 0 || cp == ' ')
                {
                    glyphs[cp] = new Glyph(0, default, info.OffsetX, info.OffsetY, true);
                    continue;
                }
                var (page, x, y) = Reserve(img.Width, img.Height);
                // white, with the glyph's coverage as its alpha (two bytes a pixel: drawn as four would be)
                var whiteAlpha = new byte[img.Width * img.Height * 2];
                var gray = (byte*)img.Data;
                for (int p = 0; p < img.Width * img.Height; p++)
                {
                    whiteAlpha[2 * p] = 255; whiteAlpha[2 * p + 1] = gray[p];
                }
                var rect = new Rectangle(x, y, img.Width, img.Height);
                Raylib.UpdateTextureRec(pages[page], rect, whiteAlpha);
                glyphs[cp] = new Glyph(page, rect, info.OffsetX, info.OffsetY, false);
            }
        }
        finally
        {
            Raylib.UnloadFontData(infos, drawable.Length);
        }
    }

    /// <summary>Finds room for a w × h glyph: shelves, left to right, top to bottom, a new page when full.</summary>
    private (int page, int x, int y) Reserve(int w, int h)
    {
        if (pages.Count == 0) NewPage();
        if (shelfX + w + Padding > pageSize) { shelfY += shelfHeight + Padding; shelfX = 0; shelfHeight = 0; }
        if (shelfY + h + Padding > pageSize) { NewPage(); }
        var at = (pages.Count - 1, shelfX, shelfY);
        shelfX += w + Padding;
        shelfHeight = Math.Max(shelfHeight, h);
        return at;
    }

    private void NewPage()
    {
        if (pages.Count > 0) pageSize = Math.Min(pageSize * 2, maxPageSize);
        // grey and alpha: the pages' texts are white and see-through around the glyphs, and the renderer
        // samples such a texture as white with that alpha, the same as a page of four bytes a pixel
        var img = Raylib.GenImageColor(pageSize, pageSize, new Color(255, 255, 255, 0));
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedGrayAlpha);
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        pages.Add(tex);
        Bytes += 2L * pageSize * pageSize;
        shelfX = 0; shelfY = 0; shelfHeight = 0;
    }

    public void Dispose()
    {
        foreach (var t in pages) Raylib.UnloadTexture(t);
        pages.Clear();
        glyphs.Clear();
        Bytes = 0;
    }
}

/// <summary>
/// The atlases of the running font. Text at its own size (still, unscaled) gets an atlas of exactly
/// the pixel size it shows at, so it is sharp; text that is scaled or turned (a damage number
/// growing, a panel popping in) is drawn scaled from the nearest of a small set of sizes, so an
/// animation does not make an atlas for every size it passes. Sizes left unused for a while are let
/// go, and the pages of all atlases together stay within <see cref="Budget"/>: past it, the atlases
/// used longest ago go first, and one atlas that alone outgrows a quarter of it starts afresh.
/// </summary>
public sealed class GlyphCache : IDisposable
{
    private readonly Dictionary<int, GlyphAtlas> atlases = new();
    private readonly HashSet<int> reportedMissing = new();

    public GlyphCache(FontFile font) { Font = font; }
    public FontFile Font { get; }
    public long Frame { get; set; }
    public long Budget { get; init; } = 64L << 20;
    public long PeakBytes { get; private set; }

    /// <summary>The sizes scaled text is drawn from: about a quarter octave apart.</summary>
    public static readonly int[] ScaledSizes = MakeScaledSizes();

    private static int[] MakeScaledSizes()
    {
        var sizes = new List<int>();
        for (double s = 8; s <= 320; s *= 1.1892) sizes.Add((int)Math.Round(s));
        return sizes.Distinct().ToArray();
    }

    /// <summary>The size of the set nearest to a wanted size (in ratio, not in pixels).</summary>
    public static int NearestScaledSize(int pixelSize)
    {
        int best = ScaledSizes[0];
        foreach (var s in ScaledSizes)
            if (Math.Abs(Math.Log((double)s / pixelSize)) < Math.Abs(Math.Log((double)best / pixelSize))) best = s;
        return best;
    }

    public GlyphAtlas At(int pixelSize, bool scaled = false)
    {
        pixelSize = Math.Clamp(pixelSize, 4, 320);
        if (scaled) pixelSize = NearestScaledSize(pixelSize);
        if (atlases.TryGetValue(pixelSize, out var a) && a.Bytes > Budget / 4 && a.LastUsedFrame != Frame)
        {
            // one size that has gathered too many characters (hours of story) starts again with those it draws now
            a.Dispose(); atlases.Remove(pixelSize); Generation++;
            a = null;
        }
        if (a == null) atlases[pixelSize] = a = new GlyphAtlas(Font, pixelSize);
        a.LastUsedFrame = Frame;
        return a;
    }

    /// <summary>Logs, once per character, that the font cannot draw it.</summary>
    public void ReportMissing(int cp)
    {
        if (reportedMissing.Add(cp))
            Nokra.Engine.Host.Log.Warn($"The font {Path.GetFileName(Font.Path)} has no glyph for '{char.ConvertFromUtf32(cp)}' (U+{cp:X4})");
    }

    /// <summary>After a frame: lets go of the sizes unused for a while, then of the sizes used longest ago
    /// while the pages hold more than the budget.</summary>
    public void DropUnused(long olderThanFrames)
    {
        PeakBytes = Math.Max(PeakBytes, Bytes);
        foreach (var (size, a) in atlases.ToList())
            if (Frame - a.LastUsedFrame > olderThanFrames) Drop(size);
        while (Bytes > Budget && atlases.Where(p => p.Value.LastUsedFrame != Frame).OrderBy(p => p.Value.LastUsedFrame).FirstOrDefault() is { Value: not null } oldest)
            Drop(oldest.Key);
    }

    private void Drop(int size)
    {
        atlases[size].Dispose();
        atlases.Remove(size);
        Generation++;
    }

    public int AtlasCount => atlases.Count;
    public long Bytes => atlases.Values.Sum(a => a.Bytes);

    /// <summary>Counts the atlases let go: their page texture ids may come back with other glyphs.</summary>
    public long Generation { get; private set; }

    public void Dispose()
    {
        foreach (var a in atlases.Values) a.Dispose();
        atlases.Clear();
    }
}

using System.Runtime.InteropServices;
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
    private readonly int pageSize;
    private const int Padding = 1;
    private readonly FontFile font;
    private readonly GCHandle pinned;
    private readonly Dictionary<int, Glyph> glyphs = new();
    private readonly List<Texture2D> pages = new();
    private int shelfX, shelfY, shelfHeight;

    public GlyphAtlas(FontFile font, int pixelSize)
    {
        this.font = font;
        PixelSize = pixelSize;
        // room for about 16 × 16 glyphs a page: small sizes (a label zooming in) stay cheap
        pageSize = Math.Clamp((int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(pixelSize * 16)), 256, 2048);
        pinned = GCHandle.Alloc(font.Data, GCHandleType.Pinned);
    }

    /// <summary>The size handed to the rasteriser (ascent to descent, in pixels).</summary>
    public int PixelSize { get; }
    public long LastUsedFrame { get; set; }
    public IReadOnlyList<Texture2D> Pages => pages;
    public int Count => glyphs.Count;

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
            infos = Raylib.LoadFontData((byte*)pinned.AddrOfPinnedObject(), font.Data.Length, PixelSize, cps, drawable.Length, FontType.Default);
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
                var rgba = new byte[img.Width * img.Height * 4];
                var gray = (byte*)img.Data;
                for (int p = 0; p < img.Width * img.Height; p++)
                {
                    rgba[4 * p] = 255; rgba[4 * p + 1] = 255; rgba[4 * p + 2] = 255; rgba[4 * p + 3] = gray[p];
                }
                var rect = new Rectangle(x, y, img.Width, img.Height);
                Raylib.UpdateTextureRec(pages[page], rect, rgba);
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
        var img = Raylib.GenImageColor(pageSize, pageSize, new Color(255, 255, 255, 0));
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        pages.Add(tex);
        shelfX = 0; shelfY = 0; shelfHeight = 0;
    }

    public void Dispose()
    {
        foreach (var t in pages) Raylib.UnloadTexture(t);
        pages.Clear();
        glyphs.Clear();
        if (pinned.IsAllocated) pinned.Free();
    }
}

/// <summary>The atlases of the running font, one per pixel size in use; sizes left unused for a while
/// (a label that zoomed through many sizes) are let go.</summary>
public sealed class GlyphCache : IDisposable
{
    private readonly Dictionary<int, GlyphAtlas> atlases = new();
    private readonly HashSet<int> reportedMissing = new();

    public GlyphCache(FontFile font) { Font = font; }
    public FontFile Font { get; }
    public long Frame { get; set; }

    public GlyphAtlas At(int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 4, 320);
        if (!atlases.TryGetValue(pixelSize, out var a)) atlases[pixelSize] = a = new GlyphAtlas(Font, pixelSize);
        a.LastUsedFrame = Frame;
        return a;
    }

    /// <summary>Logs, once per character, that the font cannot draw it.</summary>
    public void ReportMissing(int cp)
    {
        if (reportedMissing.Add(cp))
            Nokra.Engine.Host.Log.Warn($"The font {Path.GetFileName(Font.Path)} has no glyph for '{char.ConvertFromUtf32(cp)}' (U+{cp:X4})");
    }

    public void DropUnused(long olderThanFrames)
    {
        foreach (var (size, a) in atlases.ToList())
            if (Frame - a.LastUsedFrame > olderThanFrames) { a.Dispose(); atlases.Remove(size); }
    }

    public int AtlasCount => atlases.Count;

    public void Dispose()
    {
        foreach (var a in atlases.Values) a.Dispose();
        atlases.Clear();
    }
}

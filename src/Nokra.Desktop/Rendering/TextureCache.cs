using Nokra.Engine.Host;
using Nokra.Engine.Content;
using Raylib_cs;

namespace Nokra.Desktop.Rendering;

/// <summary>Pictures by resource path ("Back/forest"), loaded the first time they are drawn. A picture
/// the content lacks, or one that cannot be read, is logged once and answers null (the renderer draws a
/// stand-in). Pictures left undrawn for a while are kept only up to <see cref="IdleBudgetBytes"/>, the
/// ones drawn longest ago let go first: a long session through many places does not keep every
/// background and face it ever showed (a graphics driver without memory of its own keeps them in the
/// game's).</summary>
public sealed unsafe class TextureCache : IDisposable
{
    private readonly ContentStore content;
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.OrdinalIgnoreCase);
    // the frame each picture was last asked for
    private readonly Dictionary<string, long> lastDrawn = new(StringComparer.OrdinalIgnoreCase);
    private long frame;

    /// <summary>Pictures drawn within this many frames are always kept (some 20 to 30 seconds).</summary>
    public const int KeepFrames = 600;
    /// <summary>How much the pictures not drawn lately may hold together.</summary>
    public const long IdleBudgetBytes = 24L << 20;
    // texture ids of pictures without a single see-through pixel: what covers the screen with one hides what lies under it
    private readonly HashSet<uint> opaque = new();

    private PictureDecoder? early;

    public TextureCache(ContentStore content, PictureDecoder? early = null)
    {
        this.content = content;
        this.early = early;
        // a picture saved while the game runs is read again the next time it is drawn
        content.Changed += Forget;
    }

    private void Forget(string resourcePath)
    {
        foreach (var key in textures.Keys.Where(k => ContentStore.Normalise(k) == resourcePath).ToList())
        {
            if (textures[key] is { } tex) { opaque.Remove(tex.Id); Raylib.UnloadTexture(tex); Generation++; }
            textures.Remove(key);
        }
    }

    public Texture2D? Get(string path)
    {
        lastDrawn[path] = frame;
        if (textures.TryGetValue(path, out var t)) return t;
        var file = content.Resolve(path, ContentStore.PictureExtensions);
        if (file == null)
        {
            content.ReportMissingOnce(path, "picture");
            textures[path] = null;
            return null;
        }
        var img = early != null && early.TryTake(path, file, out var read) ? read : Raylib.LoadImage(file);
        var tex = img.Data == null ? default : Raylib.LoadTextureFromImage(img);
        bool solid = tex.Id != 0 && IsOpaque(img);
        if (img.Data != null) Raylib.UnloadImage(img);
        if (tex.Id == 0)
        {
            Log.Warn($"Cannot read picture file {file}");
            textures[path] = null;
            return null;
        }
        // the pictures are made for the 540 × 960 canvas and drawn at about that size or larger:
        // bilinear filtering is enough (mipmaps would cost a tenth of a second each at start)
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        textures[path] = tex;
        if (solid) opaque.Add(tex.Id);
        return tex;
    }

    /// <summary>Whether a loaded picture has no see-through pixel at all.</summary>
    public bool IsOpaque(Texture2D tex) => opaque.Contains(tex.Id);

    private static unsafe bool IsOpaque(Image img)
    {
        switch (img.Format)
        {
            case PixelFormat.UncompressedGrayscale:
            case PixelFormat.UncompressedR5G6B5:
            case PixelFormat.UncompressedR8G8B8:
                return true;
            case PixelFormat.UncompressedGrayAlpha:
            {
                var p = (byte*)img.Data;
                for (long i = 1, n = 2L * img.Width * img.Height; i < n; i += 2) if (p[i] != 255) return false;
                return true;
            }
            case PixelFormat.UncompressedR8G8B8A8:
            {
                var p = (byte*)img.Data;
                for (long i = 3, n = 4L * img.Width * img.Height; i < n; i += 4) if (p[i] != 255) return false;
                return true;
            }
            default:
                return false; // other formats are never taken for a cover
        }
    }

    public int Count => textures.Count;

    /// <summary>After a frame: now and then, the pictures not drawn lately beyond the budget are let go.</summary>
    public void EndFrame()
    {
        if (++frame % 60 != 0) return;
        var idle = new List<(string key, long lastDrawn, long bytes)>();
        foreach (var (key, tex) in textures)
            if (tex is { } t) idle.Add((key, lastDrawn.GetValueOrDefault(key), BytesOf(t)));
        foreach (var key in ToLetGo(idle, frame, KeepFrames, IdleBudgetBytes))
        {
            var tex = textures[key]!.Value;
            opaque.Remove(tex.Id);
            Raylib.UnloadTexture(tex);
            textures.Remove(key);
            lastDrawn.Remove(key);
            Generation++;
            Log.Info($"Picture {key} let go (not drawn lately; read again when it is)");
        }
    }

    /// <summary>The pictures to let go: of those not drawn within <paramref name="keepFrames"/>, the ones
    /// drawn longest ago, until the rest hold at most <paramref name="budget"/> bytes.</summary>
    public static List<string> ToLetGo(IEnumerable<(string key, long lastDrawn, long bytes)> pictures, long frame, int keepFrames, long budget)
    {
        var idle = pictures.Where(p => frame - p.lastDrawn > keepFrames).OrderBy(p => p.lastDrawn).ThenBy(p => p.key, StringComparer.Ordinal).ToList();
        long held = idle.Sum(p => p.bytes);
        var go = new List<string>();
        foreach (var p in idle)
        {
            if (held <= budget) break;
            go.Add(p.key);
            held -= p.bytes;
        }
        return go;
    }

    /// <summary>What a texture holds in the driver (a picture without alpha takes four bytes a pixel as well).</summary>
    private static long BytesOf(Texture2D t) => (long)t.Width * t.Height * t.Format switch
    {
        PixelFormat.UncompressedGrayscale => 1,
        PixelFormat.UncompressedGrayAlpha or PixelFormat.UncompressedR5G6B5 => 2,
        _ => 4,
    };

    /// <summary>After the first frames: the pictures read early that were not drawn are let go.</summary>
    public void ForgetEarly()
    {
        early?.Dispose();
        early = null;
    }

    /// <summary>Counts the pictures let go: a texture id may come back with other pixels after one.</summary>
    public long Generation { get; private set; }

    public void Dispose()
    {
        content.Changed -= Forget;
        ForgetEarly();
        foreach (var t in textures.Values) if (t is { } tex) Raylib.UnloadTexture(tex);
        textures.Clear();
        lastDrawn.Clear();
        opaque.Clear();
    }
}

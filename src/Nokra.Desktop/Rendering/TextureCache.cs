using Nokra.Engine.Host;
using Nokra.Engine.Content;
using Raylib_cs;

namespace Nokra.Desktop.Rendering;

/// <summary>Pictures by resource path ("Back/forest"), loaded once. A picture the content lacks, or
/// one that cannot be read, is logged once and answers null (the renderer draws a stand-in).</summary>
public sealed class TextureCache : IDisposable
{
    private readonly ContentStore content;
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.OrdinalIgnoreCase);

    public TextureCache(ContentStore content)
    {
        this.content = content;
        // a picture saved while the game runs is read again the next time it is drawn
        content.Changed += Forget;
    }

    private void Forget(string resourcePath)
    {
        foreach (var key in textures.Keys.Where(k => ContentStore.Normalise(k) == resourcePath).ToList())
        {
            if (textures[key] is { } tex) Raylib.UnloadTexture(tex);
            textures.Remove(key);
        }
    }

    public Texture2D? Get(string path)
    {
        if (textures.TryGetValue(path, out var t)) return t;
        var file = content.Resolve(path, ContentStore.PictureExtensions);
        if (file == null)
        {
            content.ReportMissingOnce(path, "picture");
            textures[path] = null;
            return null;
        }
        var tex = Raylib.LoadTexture(file);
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
        return tex;
    }

    public int Count => textures.Count;

    public void Dispose()
    {
        content.Changed -= Forget;
        foreach (var t in textures.Values) if (t is { } tex) Raylib.UnloadTexture(tex);
        textures.Clear();
    }
}

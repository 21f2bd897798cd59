using System.Collections.Concurrent;
using Nokra.Engine.Content;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Nokra.Desktop.Rendering;

/// <summary>
/// Reads the first scene's pictures from their files on a thread of their own while the window starts, so
/// the first frame only hands them to the graphics: in the order the frame draws them (the other looks of
/// buttons last), each one ready for the frame as soon as it is read. What the first frames do not take
/// is let go.
/// </summary>
public sealed unsafe class PictureDecoder : IDisposable
{
    private sealed class Picture(string name)
    {
        public readonly string Name = name;
        public readonly ManualResetEventSlim Read = new();
        public Image Image;
        public string? File;
    }

    // by name, once asked for; the thread takes them in the order they were asked for
    private readonly ConcurrentDictionary<string, Picture> pictures = new(StringComparer.OrdinalIgnoreCase);
    private readonly BlockingCollection<Picture> queue = new();
    private Task? work;

    /// <summary>Starts reading every picture the scene's nodes show (their own, then their buttons' other
    /// looks); called again, adds what the scene shows since.</summary>
    public void Start(World world, ContentStore content)
    {
        var later = new List<string>();
        foreach (var item in UiTree.DrawOrder(world))
        {
            var img = item.Node.Get<Nokra.Engine.Ui.Image>();
            if (img?.sprite is { } s) Ask(s);
            if (item.Node.Get<Button>() is { } b)
                foreach (var look in new[] { b.normalSprite, b.highlightedSprite, b.pressedSprite, b.disabledSprite })
                    if (look != null) later.Add(look);
        }
        foreach (var look in later) Ask(look);
        // one thread: each more would hold an allocation arena of its own for the rest of the run
        work ??= Task.Run(() =>
        {
            foreach (var p in queue.GetConsumingEnumerable())
            {
                try
                {
                    var file = content.Resolve(p.Name, ContentStore.PictureExtensions);
                    if (file == null) continue;
                    var image = Raylib.LoadImage(file);
                    if (image.Data == null) continue;
                    p.Image = image;
                    p.File = file;
                }
                finally { p.Read.Set(); }
            }
        });
    }

    private void Ask(string name)
    {
        var p = new Picture(name);
        if (pictures.TryAdd(name, p)) queue.Add(p);
    }

    /// <summary>The picture of a name read from this file, handed over (the caller unloads it); false when
    /// it was not asked for, could not be read, or was read from another file.</summary>
    public bool TryTake(string name, string file, out Image image)
    {
        image = default;
        if (!pictures.TryRemove(name, out var p)) return false;
        p.Read.Wait(TimeSpan.FromSeconds(5));
        if (!p.Read.IsSet || p.File == null) { pictures.TryAdd(name, p); return false; }
        if (p.File != file) { Raylib.UnloadImage(p.Image); return false; }
        image = p.Image;
        return true;
    }

    /// <summary>Lets go of what was read and not taken.</summary>
    public void Dispose()
    {
        queue.CompleteAdding();
        try { work?.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        foreach (var key in pictures.Keys.ToList())
            if (pictures.TryRemove(key, out var p) && p.Read.IsSet && p.File != null) Raylib.UnloadImage(p.Image);
    }
}

using System.Collections.Concurrent;
using Nokra.Engine.Content;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Nokra.Desktop.Rendering;

/// <summary>
/// Reads the first scene's pictures from their files on a thread of their own while the window starts, so
/// the first frame only hands them to the graphics. What the first frames do not take is let go.
/// </summary>
public sealed unsafe class PictureDecoder : IDisposable
{
    private readonly ConcurrentDictionary<string, (Image image, string file)> ready = new(StringComparer.OrdinalIgnoreCase);
    private Task? work;

    /// <summary>Starts reading every picture the scene's nodes show (their own and their buttons' looks).</summary>
    public void Start(World world, ContentStore content)
    {
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var item in UiTree.DrawOrder(world))
        {
            var img = item.Node.Get<Nokra.Engine.Ui.Image>();
            if (img?.sprite is { } s) names.Add(s);
            if (item.Node.Get<Button>() is { } b)
                foreach (var look in new[] { b.normalSprite, b.highlightedSprite, b.pressedSprite, b.disabledSprite })
                    if (look != null) names.Add(look);
        }
        // one thread: each more would hold an allocation arena of its own for the rest of the run
        work = Task.Run(() =>
        {
            foreach (var name in names)
            {
                var file = content.Resolve(name, ContentStore.PictureExtensions);
                if (file == null) continue;
                var image = Raylib.LoadImage(file);
                if (image.Data == null) continue;
                if (!ready.TryAdd(name, (image, file))) Raylib.UnloadImage(image);
            }
        });
    }

    /// <summary>The picture of a name already read from this file, handed over (the caller unloads it).</summary>
    public bool TryTake(string name, string file, out Image image)
    {
        image = default;
        if (work == null) return false;
        if (!work.IsCompleted) work.Wait(TimeSpan.FromSeconds(5));
        if (!ready.TryRemove(name, out var got)) return false;
        if (got.file != file) { Raylib.UnloadImage(got.image); return false; }
        image = got.image;
        return true;
    }

    /// <summary>Lets go of what was read and not taken.</summary>
    public void Dispose()
    {
        try { work?.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        foreach (var key in ready.Keys.ToList())
            if (ready.TryRemove(key, out var got)) Raylib.UnloadImage(got.image);
    }
}

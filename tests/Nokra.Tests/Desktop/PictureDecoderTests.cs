using Nokra.Desktop.Rendering;
using Nokra.Engine.Ui;
using Nokra.Tests.Engine;
using Raylib_cs;
using Xunit;

namespace Nokra.Tests.Desktop;

public class PictureDecoderTests
{
    [Fact]
    public void The_first_scenes_pictures_are_read_ahead_and_each_is_handed_over_once_from_its_own_file()
    {
        using var content = new TestContent().Shipped("Sprites/Title");
        using var e = new EngineHost();
        var host = e.Host;
        var root = host.World.CreateRoot("root").Place(0, 0, 540, 960);
        Ui.Picture(root, "cave", "Sprites/Title/cave", 0, 0, 210, 180);
        Ui.Picture(root, "tree", "Sprites/Title/tree", 0, 0, 180, 330);
        Ui.Picture(root, "lost", "Sprites/Title/nowhere", 0, 0, 10, 10);
        var hidden = Ui.Picture(root, "hidden", "Sprites/Title/logo", 0, 0, 10, 10).Node;
        hidden.SetActive(false);
        var store = new Nokra.Engine.Content.ContentStore(content.Path);
        string File(string name) => store.Resolve(name, Nokra.Engine.Content.ContentStore.PictureExtensions)!;

        using var decoder = new PictureDecoder();
        decoder.Start(host.World, store);
        // a picture the scene shows later (a node made after the first step) is added to the reading
        Ui.Picture(root, "ground", "Sprites/Title/ground1", 0, 0, 10, 10);
        decoder.Start(host.World, store);

        foreach (var (name, w, h) in new[] { ("Sprites/Title/tree", 180, 330), ("Sprites/Title/cave", 210, 180), ("Sprites/Title/ground1", 780, 300) })
        {
            Assert.True(decoder.TryTake(name, File(name), out var image), name);
            Assert.Equal((w, h), (image.Width, image.Height));
            Raylib.UnloadImage(image);
            Assert.False(decoder.TryTake(name, File(name), out _)); // handed over once: the cache keeps it from then on
        }
        // a picture without a file, one not shown, and one asked for from another file are read by the cache itself
        Assert.False(decoder.TryTake("Sprites/Title/nowhere", "/nowhere.png", out _));
        Assert.False(decoder.TryTake("Sprites/Title/logo", File("Sprites/Title/logo"), out _));
        Ui.Picture(root, "again", "Sprites/Title/night", 0, 0, 10, 10);
        decoder.Start(host.World, store);
        Assert.False(decoder.TryTake("Sprites/Title/night", File("Sprites/Title/cave"), out _));
    }
}

using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Game.Adventure;
using Nokra.Game.Audio;

namespace Nokra.Tests.Presentation;

/// <summary>A headless host at 20 fps with the game screen's presentation pieces built into a
/// scene "Screen", over a small content folder of pictures.</summary>
public sealed class ScreenHost : IDisposable
{
    private readonly TempDir data = new();
    private readonly TempDir content = new();

    public ScreenHost()
    {
        foreach (var p in new[] { "Back/forest", "Back/cave", "Back/sky", "Sub/girl", "Sub/wolf", "Sub/toumei", "Sprites/sky", "Sprites/maru", "Sprites/batu", "Sprites/paper" })
        {
            var file = Path.Combine(content.Path, p + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' });
        }
        Host = new GameHost(new GameHostOptions { DataDir = data.Path, ContentRoot = content.Path, Seed = 9, EchoLog = false });
        Host.Clock.TargetFrameRate = 20;
        Host.World.RegisterScene("Screen", w =>
        {
            var root = w.CreateRoot("Canvas").Place(0, 0, Nokra.Engine.Ui.Canvas.Width, Nokra.Engine.Ui.Canvas.Height);
            AudioManager.Build(root);
            SkySystem.Build(root);
            var main = root.AddChild("MainPanel").Place(0, 0, Nokra.Engine.Ui.Canvas.Width, Nokra.Engine.Ui.Canvas.Height);
            Screen = ScreenWindowManager.Build(main);
            Text = TextWindowManager.Build(main);
            TagPos = PlacementTag.BuildAnchor(main);
            PaperPos = DicePaper.BuildAnchor(main);
            Culcul = root.AddChild("culcul").Place(470, 30, 40, 40);
            root.AddChild("CharaWindow").Place(0, 0, Nokra.Engine.Ui.Canvas.Width, 76).Add(new Nokra.Engine.Ui.Image());
        });
        Host.StartScene("Screen");
        Host.Step();
    }

    public GameHost Host { get; }
    public World World => Host.World;
    public ScreenWindowManager Screen { get; private set; } = null!;
    public TextWindowManager Text { get; private set; } = null!;
    public Node TagPos { get; private set; } = null!;
    public Node PaperPos { get; private set; } = null!;
    public Node Culcul { get; private set; } = null!;

    public void Frames(int n) => Host.RunFrames(n);

    public void Dispose() { Host.Dispose(); data.Dispose(); content.Dispose(); }
}

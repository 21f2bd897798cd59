/*
 * Builds the presentation pieces under one canvas node and hands them to the tests as properties.
 * The base constructor sets up the host with its pictures, then StartScene runs the callback that
 * fills the properties, so they can be used once the constructor has returned. Tests own the host
 * and dispose of it.
 */
using Nokra.Engine.Scene;
using Nokra.Game.Adventure;
using Nokra.Engine.Ui;
using Nokra.Game.Audio;

namespace Nokra.Tests.Presentation;

/// <summary>A headless host at 20 fps with the game screen's presentation pieces built into a
/// scene "Screen", over a small content folder of pictures.</summary>
public sealed class ScreenHost : TestHost
{
    /// <summary>
    /// A test that names a picture missing from this list gets the missing-picture behaviour.
    /// </summary>
    public ScreenHost()
        : base(new TestContent().Png("Back/forest", "Back/cave", "Back/sky", "Sub/girl", "Sub/wolf", "Sub/toumei", "Sprites/sky", "Sprites/maru", "Sprites/batu", "Sprites/paper"),
            seed: 9, fps: 20)
    {
        StartScene(Host, "Screen", w =>
        {
            var root = w.CreateRoot("Canvas").Place(0, 0, Canvas.Width, Canvas.Height);
            AudioManager.Build(root);
            SkySystem.Build(root);
            var main = root.AddChild("MainPanel").Place(0, 0, Canvas.Width, Canvas.Height);
            Screen = ScreenWindowManager.Build(main);
            Text = TextWindowManager.Build(main);
            TagPos = PlacementTag.BuildAnchor(main);
            PaperPos = DicePaper.BuildAnchor(main);
            // The Culta counter flies to this node, which sits outside MainPanel and so stays
            // active when that panel is hidden.
            Culcul = root.AddChild("culcul").Place(470, 30, 40, 40);
            root.AddChild("CharaWindow").Place(0, 0, Canvas.Width, 76).Add(new Image());
        });
    }

    /// <summary>
    /// These start as null and are assigned in the scene callback.
    /// </summary>
    public ScreenWindowManager Screen { get; private set; } = null!;
    public TextWindowManager Text { get; private set; } = null!;
    public Node TagPos { get; private set; } = null!;
    public Node PaperPos { get; private set; } = null!;
    public Node Culcul { get; private set; } = null!;

    public void Frames(int n) => Host.RunFrames(n);
}

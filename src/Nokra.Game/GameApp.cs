using Nokra.Engine.Host;
using Nokra.Engine.Scene;

namespace Nokra.Game;

/// <summary>Wires the game's scenes into a host. Each screen registers its builder here.</summary>
public static class GameApp
{
    /// <summary>The scenes of the game by name, each with the code that builds it.</summary>
    private static readonly List<(string name, Action<World> build)> Scenes = new()
    {
        (Title.TitleScene.Name, Title.TitleScene.Build),
        (Title.MakeScene.Name, Title.MakeScene.Build),
        (Adventure.GameScene.Name, w => { Adventure.GameScene.Build(w); Menus.MenuScene.AddTo(w); }),
        (Endgame.GameOverScene.Name, Endgame.GameOverScene.Build),
        (Endgame.ChanceScene.Name, Endgame.ChanceScene.Build),
        (Endgame.EndingScene.Name, Endgame.EndingScene.Build),
    };

    /// <summary>The names of the game's scenes, in the order they are registered.</summary>
    public static IReadOnlyList<string> SceneNames => Scenes.Select(s => s.name).ToList();

    /// <summary>Registers the game's scenes, all but those named in <paramref name="leaveOut"/> (a host
    /// built without a screen, to see how the game copes when one is missing).</summary>
    public static void Install(GameHost host, IReadOnlyCollection<string>? leaveOut = null, bool readStoryInBackground = false)
    {
        foreach (var (name, build) in Scenes)
            if (leaveOut == null || !leaveOut.Contains(name)) host.World.RegisterScene(name, build);
        // the rewarded-video counter is made with the first scene and lives for the whole run
        host.World.SceneLoaded += _ => Ads.MovRewardCounter.Ensure(host.World);
        // the arrows, Enter and a gamepad move a focus over the buttons of every screen
        host.World.SceneLoaded += _ => KeyFocus.Ensure(host.World);
        SaveNotice.Install(host);
        PlayerSettings.Install(host);
        // read the story once at start, so its mistakes are reported before anything plays; the window
        // reads it once its first frame is up, beside the title (which needs none of it)
        host.MakeCurrent();
        if (!readStoryInBackground) _ = Adventure.EventStore.Current;
    }

    /// <summary>The scene the app opens with.</summary>
    public static string FirstScene(GameHost host) => host.World.HasScene("Title") ? "Title" : "Game";
}

using Nokra.Game.Audio;
using Xunit;

namespace Nokra.Tests.Audio;

/// <summary>The game's own scenes changed through their faders: one fader and one music emitter at
/// a time, and no complaint from the single-instance base on the way.</summary>
public class SceneFadeFlowTests
{
    [Fact]
    public void Title_to_creation_to_the_game_through_the_faders()
    {
        using var game = TestGame.Start("Title");
        game.RunFrames(5);
        foreach (var next in new[] { "Make", "Game", "Title" })
        {
            var fm = FadeManager.Instance!;
            fm.LoadLevel(next, 0.5f);
            game.RunSeconds(1.5);
            Assert.Equal(next, game.World.ActiveScene);
            Assert.True(fm.IsDestroyed);
            Assert.Single(game.World.FindObjectsOfType<FadeManager>());
            Assert.DoesNotContain(game.World.Overlays, o => o.visible);
        }
        Assert.False(game.LogContains(" is duplicated"));
        Assert.False(game.LogContains(" is nothing"));
        Assert.Single(game.World.Roots, r => r.Name.StartsWith("Music Emitter"));
    }
}

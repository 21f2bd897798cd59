using Nokra.Desktop.Interaction;
using Nokra.Engine.Scene;
using Nokra.Tests.Engine;
using Xunit;

namespace Nokra.Tests.Desktop;

public class BackgroundTests
{
    private sealed class Listener : Behaviour
    {
        public readonly List<bool> Heard = new();
        protected internal override void OnApplicationPause(bool paused) => Heard.Add(paused);
    }

    [Theory]
    // (minimised, focused) frame by frame → whether the game is away
    [InlineData("fF fN fF", "_ P R")]          // focus lost and back
    [InlineData("fF mF fF", "_ P R")]          // minimised and back
    [InlineData("fN fN fF fN", "_ _ _ P")]     // never focused yet: not away until it had the focus
    [InlineData("mN mN fF fF", "P _ R _")]     // started minimised
    public void Leaving_the_window_pauses_once_and_coming_back_resumes_once(string states, string expected)
    {
        using var e = new EngineHost();
        var listener = e.Host.World.CreateRoot("l").Add(new Listener());
        var bg = new Background(e.Host);
        var heard = new List<string>();
        foreach (var s in states.Split(' '))
        {
            int before = listener.Heard.Count;
            bool away = bg.Update(minimised: s[0] == 'm', focused: s[1] == 'F');
            Assert.Equal(away, e.Host.Paused);
            heard.Add(listener.Heard.Count == before ? "_" : listener.Heard[^1] ? "P" : "R");
        }
        Assert.Equal(expected, string.Join(' ', heard));
    }
}

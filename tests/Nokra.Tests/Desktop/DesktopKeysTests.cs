using Nokra.Desktop;
using Nokra.Desktop.Interaction;
using Nokra.Engine.Host;
using Xunit;

namespace Nokra.Tests.Desktop;

public class DesktopKeysTests
{
    [Fact]
    public void Screenshots_are_named_by_date_and_time_and_a_second_in_the_same_second_gets_a_number()
    {
        using var data = new TempDir();
        var folder = Path.Combine(data.Path, "screenshots");
        var when = new DateTime(2026, 12, 24, 0, 31, 5);
        var first = ScreenshotFiles.NextPath(folder, when);
        Assert.Equal(Path.Combine(folder, "nokra-2026-12-24_00-31-05.png"), first);
        Assert.True(Directory.Exists(folder));
        File.WriteAllBytes(first, new byte[] { 1 });
        var second = ScreenshotFiles.NextPath(folder, when);
        Assert.Equal(Path.Combine(folder, "nokra-2026-12-24_00-31-05-2.png"), second);
        File.WriteAllBytes(second, new byte[] { 1 });
        Assert.EndsWith("-3.png", ScreenshotFiles.NextPath(folder, when));
        Assert.Equal(Path.Combine(folder, "nokra-2026-12-24_00-31-06.png"), ScreenshotFiles.NextPath(folder, when.AddSeconds(1)));
    }

    [Theory]
    // a lean past the threshold is one arrow, held it is no more; back at rest, the next lean counts
    [InlineData(new[] { 0f, -0.9f, 0f, -0.9f, 0f, 0f, 0f, -0.9f }, "Up,-,-,Up")]
    [InlineData(new[] { 0.8f, 0.1f, 0.5f, 0.1f, 0.1f, 0.1f, -0.7f, 0.2f }, "Right,-,-,Left")]
    // a small lean is no arrow; the stronger axis wins
    [InlineData(new[] { 0.5f, 0.5f, 0.7f, 0.9f }, "-,Down")]
    // coming back only half way does not rearm it
    [InlineData(new[] { 0f, 0.9f, 0f, 0.4f, 0f, 0.9f }, "Down,-,-")]
    public void The_stick_gives_one_arrow_per_lean(float[] readings, string expected)
    {
        var pad = new GamepadKeys();
        var got = new List<string>();
        for (int i = 0; i < readings.Length; i += 2)
            got.Add(pad.Stick(readings[i], readings[i + 1])?.ToString() ?? "-");
        Assert.Equal(expected, string.Join(",", got));
    }

    [Fact]
    public void The_pad_buttons_are_the_keyboard_keys_A_taps_B_goes_back()
    {
        var map = GamepadKeys.Buttons.ToDictionary(b => b.button, b => b.key);
        Assert.Equal(Key.Enter, map[Raylib_cs.GamepadButton.RightFaceDown]);
        Assert.Equal(Key.Escape, map[Raylib_cs.GamepadButton.RightFaceRight]);
        Assert.Equal(new[] { Key.Up, Key.Down, Key.Left, Key.Right },
            new[] { Raylib_cs.GamepadButton.LeftFaceUp, Raylib_cs.GamepadButton.LeftFaceDown, Raylib_cs.GamepadButton.LeftFaceLeft, Raylib_cs.GamepadButton.LeftFaceRight }.Select(b => map[b]));
    }

    [Fact]
    public void A_gamepad_plays_the_title_through_the_same_queue_as_the_keyboard()
    {
        using var g = TestGame.Start(scene: "Title");
        g.RunFrames(3);
        var focus = Nokra.Game.KeyFocus.Ensure(g.World);
        var router = new PointerRouter(g.Host);
        var queue = new InputQueue();
        var pad = new GamepadKeys();
        // one poll of the pad, handed to the game at its next frame as the window does
        void Pad(int frames, float x = 0, float y = 0, params Raylib_cs.GamepadButton[] buttons)
        {
            var keys = pad.Poll(b => buttons.Contains(b), x, y).ToList();
            queue.Add(new PointerReading(null, false, false, false, false, 0, keys.Count == 0 ? null : keys));
            queue.Drain(router, g.Host);
            g.RunFrames(frames);
        }
        string? Focused() => focus.Focused is { } b ? Nokra.Engine.Ui.UiDriver.PlainText(b.Caption) : null;

        Pad(1, buttons: Raylib_cs.GamepadButton.RightFaceDown);      // A shows the ring
        Assert.Equal("― タップしてはじめる ―", Focused());
        Pad(40, buttons: Raylib_cs.GamepadButton.RightFaceDown);     // A taps
        Assert.Equal("はじめから", Focused());
        Pad(1, y: 0.9f);                                            // the stick leans down: one step
        Assert.Equal("設定", Focused());
        Pad(1, y: 0.9f);                                            // held: no second step
        Assert.Equal("設定", Focused());
        Pad(1, buttons: Raylib_cs.GamepadButton.LeftFaceUp);         // the d-pad (the stick still leans)
        Assert.Equal("はじめから", Focused());
        Pad(1, buttons: Raylib_cs.GamepadButton.LeftFaceDown);
        Pad(2, buttons: Raylib_cs.GamepadButton.MiddleRight);        // Start taps like A: the settings open
        Assert.True(Nokra.Game.Menus.SettingsPanel.IsOpen(g.World));
        Pad(2, buttons: Raylib_cs.GamepadButton.RightFaceRight);     // B is the back key: they close
        Assert.False(Nokra.Game.Menus.SettingsPanel.IsOpen(g.World));
        Assert.Equal(0, g.Host.PointerUses);
    }
}

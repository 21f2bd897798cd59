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
}

/*
 * Covers the desktop program's decisions that need no open window: reading the arguments, choosing
 * the URL opener, finding the content folder and fitting the canvas into a window.
 * CommandLine.Parse returns either options and a null error, or null and a message, so callers
 * must look at the result before using it. Folders and Letterbox get paths and sizes as arguments,
 * which lets the tests try any layout without changing the environment.
 */
using Nokra.Desktop;
using Nokra.Desktop.Rendering;
using Xunit;

namespace Nokra.Tests.Desktop;

public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // The "-7" matters: a value may start with one dash and still belong to --seed, while a
        // word such as "--seed" after --scene is refused as a value.
        var o = CommandLine.Parse(new[]
        {
            "--data-dir", "/tmp/d", "--content", "c", "--font", "f.ttf", "--seed", "-7", "--scene", "Gallery",
            "--window", "1080x1920", "--screenshot", "s.png", "--frames", "12", "--script", "play.txt",
        }, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(("/tmp/d", "c", "f.ttf", -7, "Gallery"), (o!.DataDir, o.ContentDir, o.FontPath, o.Seed, o.Scene));
        Assert.Equal((1080, 1920), o.Window);
        Assert.Equal(("s.png", 12, "play.txt"), (o.Screenshot, o.Frames, o.Script));
        Assert.False(o.Help);
    }

    [Fact]
    public void Options_may_be_written_with_an_equals_sign_and_help_is_recognised()
    {
        var o = CommandLine.Parse(new[] { "--window=540x960", "--help" }, out _)!;
        Assert.Equal((540, 960), o.Window);
        Assert.True(o.Help);
        // The names are listed by hand, so a new option has to be added here to have its place in
        // the usage text checked.
        foreach (var option in new[] { "--data-dir", "--content", "--font", "--seed", "--scene", "--window", "--screenshot", "--frames", "--script", "--help" })
            Assert.Contains(option, CommandLine.Usage);
    }

    /// <summary>
    /// The first word picks the tool; without one, as in the last row, the command is Play.
    /// </summary>
    [Theory]
    [InlineData(new[] { "lint", "--content", "pack", "--json" }, DesktopCommand.Lint)]
    [InlineData(new[] { "map", "--content", "pack", "--out", "m.dot" }, DesktopCommand.Map)]
    [InlineData(new[] { "autoplay", "--content", "pack", "--seed", "-4", "--lives", "3", "--frames", "900" }, DesktopCommand.Autoplay)]
    [InlineData(new[] { "--content", "pack", "--watch" }, DesktopCommand.Play)]
    public void Each_tool_reads_its_own_options(string[] args, DesktopCommand command)
    {
        var o = CommandLine.Parse(args, out var error)!;
        Assert.Null(error);
        Assert.Equal((command, "pack"), (o.Command, o.ContentDir));
        switch (command)
        {
            case DesktopCommand.Lint: Assert.True(o.Json); break;
            case DesktopCommand.Map: Assert.Equal("m.dot", o.Out); break;
            case DesktopCommand.Autoplay: Assert.Equal((-4, 3, 900), (o.Seed, o.Lives, o.Frames)); break;
            case DesktopCommand.Play: Assert.True(o.Watch); break;
        }
    }

    /// <summary>
    /// HelpText depends on the command given with --help, and asking for help is not an error, so
    /// Parse still returns options.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--help" }, new[] { "--data-dir", "--content", "--watch", "lint", "map", "autoplay" })]
    [InlineData(new[] { "lint", "--help" }, new[] { "nokra lint", "--content", "--json" })]
    [InlineData(new[] { "map", "-h" }, new[] { "nokra map", "--content", "--out" })]
    [InlineData(new[] { "autoplay", "--help" }, new[] { "nokra autoplay", "--seed", "--lives", "--frames" })]
    public void Help_lists_what_each_command_reads(string[] args, string[] shown)
    {
        var o = CommandLine.Parse(args, out var error)!;
        Assert.Null(error);
        Assert.True(o.Help);
        foreach (var s in shown) Assert.Contains(s, o.HelpText);
    }

    [Fact]
    public void A_screenshot_without_a_frame_count_takes_a_few_frames()
        => Assert.Equal(3, CommandLine.Parse(new[] { "--screenshot", "x.png" }, out _)!.Frames);

    /// <summary>
    /// Some rows are well formed but out of range (10x10, 99999x100, 0 lives), and others are valid
    /// in another place: --window belongs to the game and not to lint. In "--scene --seed 3" the
    /// second option must not be swallowed as the scene's name.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--seed" }, "--seed needs a value")]
    [InlineData(new[] { "--seed", "many" }, "--seed needs a whole number")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a number")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs a number")]
    [InlineData(new[] { "--window", "540" }, "--window needs a size")]
    [InlineData(new[] { "--window", "10x10" }, "--window needs a size")]
    [InlineData(new[] { "--window", "99999x100" }, "--window needs a size")]
    [InlineData(new[] { "--scene", "--seed", "3" }, "--scene needs a value")]
    [InlineData(new[] { "--fullscreen" }, "Unknown option '--fullscreen'")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "--screenshot writes a PNG")]
    [InlineData(new[] { "Gallery" }, "Unknown command or argument 'Gallery'")]
    [InlineData(new[] { "lint", "--window", "540x960" }, "Unknown option '--window'")]
    [InlineData(new[] { "lint", "story" }, "Unknown command or argument 'story'")]
    [InlineData(new[] { "autoplay", "--lives", "0" }, "--lives needs a number of lives above 0")]
    [InlineData(new[] { "autoplay", "--seed", "x" }, "--seed needs a whole number")]
    [InlineData(new[] { "map", "--out" }, "--out needs a value")]
    public void Bad_arguments_get_a_message_and_no_options(string[] args, string message)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        // Compared by its beginning, so a message may go on with details.
        Assert.StartsWith(message, error);
    }
}

/// <summary>
/// A run that is scripted, limited in frames or made for a screenshot gets the recording opener;
/// picking a scene or window size alone still counts as a player's game.
/// </summary>
public class UrlOpenerChoiceTests
{
    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--scene", "Title", "--window", "540x960" }, true)]
    [InlineData(new[] { "--script", "play.txt" }, false)]
    [InlineData(new[] { "--frames", "30" }, false)]
    [InlineData(new[] { "--screenshot", "shot.png" }, false)]
    public void Only_a_players_game_hands_addresses_to_the_desktop(string[] args, bool real)
    {
        var opener = Program.OpenerFor(CommandLine.Parse(args, out _)!);
        Assert.Equal(real, opener is Nokra.Desktop.SystemUrlOpener);
        Assert.Equal(!real, opener is Nokra.Engine.Host.RecordingUrlOpener);
    }
}

public class FoldersTests
{
    [Fact]
    public void Content_comes_from_the_option_then_the_variable_then_the_nearest_content_folder()
    {
        using var tmp = new TempDir();
        // The binary lies three folders below the one that holds content, so finding it takes a
        // walk upwards through the parents.
        var bin = Path.Combine(tmp.Path, "repo", "src", "app", "bin");
        Directory.CreateDirectory(bin);
        var shipped = Path.Combine(tmp.Path, "repo", "content");
        Directory.CreateDirectory(shipped);
        var elsewhere = Path.Combine(tmp.Path, "work");
        Directory.CreateDirectory(elsewhere);

        // A relative name is resolved against the current folder, the last argument, and is
        // returned although no such folder was created. An empty variable, as in the last check,
        // counts as not set.
        Assert.Equal(Path.Combine(elsewhere, "mine"), Folders.Content("mine", "env", bin, elsewhere));
        Assert.Equal(Path.Combine(elsewhere, "env"), Folders.Content(null, "env", bin, elsewhere));
        Assert.Equal(shipped, Folders.Content(null, null, bin, elsewhere));
        // a binary outside any checkout: the current folder's content/
        Assert.Equal(shipped, Folders.Content(null, "", elsewhere, Path.Combine(tmp.Path, "repo")));
    }
}

public class LetterboxTests
{
    /// <summary>
    /// The scale is the smaller of w / 540 and h / 960, and the space left over is split evenly.
    /// For 1920 by 960 the scale is 1 and each side gets (1920 - 540) / 2 = 690; for 540 by 1200
    /// the top gets (1200 - 960) / 2 = 120.
    /// </summary>
    [Theory]
    // same shape, double size, wider, taller
    [InlineData(540, 960, 1f, 0f, 0f)]
    [InlineData(1080, 1920, 2f, 0f, 0f)]
    [InlineData(1920, 960, 1f, 690f, 0f)]
    [InlineData(540, 1200, 1f, 0f, 120f)]
    public void The_canvas_is_as_large_as_fits_and_centred(int w, int h, float scale, float ox, float oy)
    {
        var b = new Letterbox(w, h);
        Assert.Equal(scale, b.Scale, 3);
        Assert.Equal(ox, b.Offset.X, 3);
        Assert.Equal(oy, b.Offset.Y, 3);
        var centre = b.ToCanvas(new System.Numerics.Vector2(w / 2f, h / 2f));
        Assert.Equal(270, centre.X, 3);
        Assert.Equal(480, centre.Y, 3);
        // The point lies 5 pixels left of the canvas. The check bites in the row with side bars;
        // where ox is 0 the second condition is false and it passes.
        Assert.False(b.InsideCanvas(b.ToCanvas(new System.Numerics.Vector2(ox - 5, oy + 5))) && ox > 0);
    }

    /// <summary>
    /// Height is 85 percent of the monitor and width follows the canvas shape: 1080 gives 918, and
    /// 918 × 540 / 960 = 516. On the 800 by 2400 monitor that width would be 1147, too wide, so the
    /// width is held to 760, 95 percent of 800, and the height follows as 1351.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 516, 918)]
    [InlineData(1280, 2000, 956, 1700)]
    [InlineData(800, 2400, 760, 1351)]
    public void The_window_opens_at_about_85_percent_of_the_monitor_height(int mw, int mh, int w, int h)
        => Assert.Equal((w, h), Letterbox.StartSize(mw, mh));
}

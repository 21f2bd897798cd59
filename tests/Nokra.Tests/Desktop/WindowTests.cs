using System.Diagnostics;
using Nokra.Desktop.Fonts;
using Nokra.Engine.Ui;
using Xunit;
using Xunit.Abstractions;

namespace Nokra.Tests.Desktop;

/// <summary>The real binary in a real (virtual) window, looked at through its screenshots.</summary>
[Collection("Window")]
public class WindowTests
{
    private readonly XServer x;
    private readonly ITestOutputHelper output;

    public WindowTests(XServer x, ITestOutputHelper output) { this.x = x; this.output = output; }

    private bool Ready()
    {
        var ci = Environment.GetEnvironmentVariable("CI") == "true";
        if (x.Display == null)
        {
            if (ci) Assert.Fail($"CI machine has {x.Problem}");
            Skip($"skipped: {x.Problem}");
            return false;
        }
        if (!File.Exists(MachineFonts.Japanese) && !File.Exists("/usr/share/fonts/truetype/fonts-japanese-gothic.ttf"))
        {
            if (ci) Assert.Fail("CI machine has no Japanese font");
            Skip("skipped: no Japanese font installed");
            return false;
        }
        return true;
    }

    private void Skip(string reason)
    {
        output.WriteLine(reason);
        Console.WriteLine($"{nameof(WindowTests)}: {reason}");
    }

    private static string Binary() => Repo.BuiltDesktopBinary();

    private (int code, string stderr) Run(TempDir data, params string[] args) => RunWith(data, null, args);

    private (int code, string stderr) RunWith(TempDir data, Dictionary<string, string>? env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Binary());
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(data.Path);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = x.Display!;
        psi.Environment.Remove("NOKRA_FONT");
        foreach (var (k, v) in env ?? new()) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var outp = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); Assert.Fail("the game did not finish its frames in 2 minutes"); }
        output.WriteLine(outp.Result);
        output.WriteLine(err.Result);
        return (p.ExitCode, err.Result);
    }

    /// <summary>Reads a screenshot (kept to look at under NOKRA_KEEP_SHOTS, see <see cref="Png"/>).</summary>
    private static (int w, int h, byte[] rgb) ReadPng(string file, [System.Runtime.CompilerServices.CallerMemberName] string test = "")
    {
        var img = Png.Read(file, test);
        Assert.Equal(PngSize(file), (img.w, img.h));
        return img;
    }

    private static (int, int) PngSize(string file)
    {
        var b = File.ReadAllBytes(file);
        Assert.True(b.Length > 24 && b[1] == 'P' && b[2] == 'N' && b[3] == 'G', "the screenshot is no PNG");
        return ((b[16] << 24) | (b[17] << 16) | (b[18] << 8) | b[19], (b[20] << 24) | (b[21] << 16) | (b[22] << 8) | b[23]);
    }

    /// <summary>Share of pixels in a canvas rectangle that are bright (text on the gallery's dark ground).</summary>
    private static double Ink((int w, int h, byte[] rgb) img, float scale, float left, float top, float width, float height)
    {
        int x0 = (int)(left * scale), y0 = (int)(top * scale), x1 = (int)((left + width) * scale), y1 = (int)((top + height) * scale);
        int ink = 0, all = 0;
        for (int y = y0; y < y1; y++)
            for (int xx = x0; xx < x1; xx++)
            {
                int i = (y * img.w + xx) * 3;
                if (img.rgb[i] + img.rgb[i + 1] + img.rgb[i + 2] > 3 * 150) ink++;
                all++;
            }
        return all == 0 ? 0 : ink / (double)all;
    }

    private static string Cell((int w, int h, byte[] rgb) img, float scale, float left, float top, float width, float height)
    {
        var sb = new System.Text.StringBuilder();
        for (int y = (int)(top * scale); y < (int)((top + height) * scale); y++)
            for (int xx = (int)(left * scale); xx < (int)((left + width) * scale); xx++)
            {
                int i = (y * img.w + xx) * 3;
                sb.Append(img.rgb[i] + img.rgb[i + 1] + img.rgb[i + 2] > 3 * 150 ? '#' : '.');
            }
        return sb.ToString();
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_gallery_draws_Japanese_text_at_any_window_size(int width, int height)
    {
        if (!Ready()) return;
        using var data = new TempDir();
        var shot = Path.Combine(data.Path, "shot.png");
        // the game draws with the font the cells are measured with, whatever fontconfig prefers here
        var fontPath = File.Exists(MachineFonts.Japanese) ? MachineFonts.Japanese : "/usr/share/fonts/truetype/fonts-japanese-gothic.ttf";
        var (code, err) = Run(data, "--scene", "Gallery", "--window", $"{width}x{height}", "--font", fontPath, "--screenshot", shot, "--frames", "20");
        Assert.Equal(0, code);
        Assert.DoesNotContain("   at ", err);
        Assert.Contains("Missing picture: Back/gallery_missing_picture", err);

        var img = ReadPng(shot);
        Assert.Equal((width, height), (img.w, img.h));
        float s = width / 540f;

        // not blank: the page has its dark ground and bright text
        Assert.InRange(Ink(img, s, 0, 0, 540, 960), 0.01, 0.5);
        // the title, character by character where the layout puts them: each drawn, each different,
        // and the full-width space between the words empty
        var font = FontLocator.Open(new FontCandidate(fontPath, null, "test"), out _)!;
        var measure = new FontMeasurer(font);
        const string title = "ギャラリー　Nokra";
        var line = TextLayout.Layout(title, 30, 500, measure).Single();
        float left = 20 + (500 - line.Width) / 2;
        float lineHeight = measure.LineHeight(30);
        var cells = new List<string>();
        foreach (var ch in line.Chars.Take(6))
        {
            var cell = Cell(img, s, left + ch.X + 1, 14, ch.Advance - 2, lineHeight);
            cells.Add(cell);
            if (ch.CodePoint == '\u3000') Assert.DoesNotContain('#', cell);
            else Assert.True(cell.Count(c => c == '#') > 10 * s * s, $"no ink for {(char)ch.CodePoint}");
        }
        Assert.Equal(6, cells.Distinct().Count());
        // the paragraph is dense with text, the empty band below it is not
        Assert.True(Ink(img, s, 24, 70, 490, 150) > 0.05);
        Assert.True(Ink(img, s, 24, 264, 490, 5) < 0.01);
    }

    [Fact]
    public void A_start_without_a_sound_device_keeps_the_terminal_quiet_and_the_log_file_has_every_line()
    {
        if (!Ready()) return;
        using var data = new TempDir();
        var shot = Path.Combine(data.Path, "shot.png");
        var (code, err) = Run(data, "--scene", "Title", "--window", "270x480", "--screenshot", shot, "--frames", "5");
        Assert.Equal(0, code);
        Assert.DoesNotContain("ALSA", err);
        Assert.DoesNotContain("AUDIO", err);
        Assert.DoesNotContain("初回起動です", err);
        var log = Directory.GetFiles(Path.Combine(data.Path, "logs"), "nokra-*.log").Single();
        var text = File.ReadAllText(log);
        Assert.Contains("初回起動です", text);
        Assert.Contains("Font: ", text);
    }

    [Fact]
    public void A_missing_font_file_on_the_command_line_falls_back_and_the_window_still_draws()
    {
        if (!Ready()) return;
        using var data = new TempDir();
        var shot = Path.Combine(data.Path, "shot.png");
        var (code, err) = Run(data, "--scene", "Gallery", "--window", "270x480", "--font", "/no/such/font.ttf", "--screenshot", shot, "--frames", "2");
        Assert.Equal(0, code);
        Assert.Contains("/no/such/font.ttf", err);
        Assert.Equal((270, 480), PngSize(shot));
    }

    [Fact]
    public void A_script_in_the_window_taps_and_takes_pictures()
    {
        if (!Ready()) return;
        using var data = new TempDir();
        var before = Path.Combine(data.Path, "before.png");
        var after = Path.Combine(data.Path, "after.png");
        var script = Path.Combine(data.Path, "play.txt");
        File.WriteAllLines(script, new[] { "frames 2", $"screenshot {before}", "tap 通常", "tap 通常", "frames 1", $"screenshot {after}", "quit" });
        var (code, _) = Run(data, "--scene", "Gallery", "--window", "540x960", "--script", script);
        Assert.Equal(0, code);
        var a = ReadPng(before);
        var b = ReadPng(after);
        // the tap counter's line changed, the title did not
        Assert.NotEqual(Cell(a, 1, 20, 404, 200, 28), Cell(b, 1, 20, 404, 200, 28));
        Assert.Equal(Cell(a, 1, 20, 14, 500, 40), Cell(b, 1, 20, 14, 500, 40));
    }

    [Fact]
    public void The_status_menu_opens_over_the_story_and_a_spent_point_shows_in_the_real_window()
    {
        if (!Ready()) return;
        using var data = new TempDir();
        using (TestGame.Start(dataDir: data.Path, content: Fixtures.Story("tales")))
        {
            Nokra.Tests.Adventure.Play.WriteCharacter();
            Nokra.Game.Core.Player.StatsPoint = 2;
            Nokra.Engine.Storage.SettingsStore.Current.SetInt("isCampTrue", 1);
        }
        string Shot(string name) => Path.Combine(data.Path, name + ".png");
        var script = Path.Combine(data.Path, "menu.txt");
        File.WriteAllLines(script, new[]
        {
            "wait 1", $"screenshot {Shot("story")}", "tapname menuButton", "frames 3", $"screenshot {Shot("menu")}",
            "tapname bt_str", "frames 3", $"screenshot {Shot("spent")}", "key esc", "frames 3", $"screenshot {Shot("closed")}", "quit",
        });
        var (code, _) = Run(data, "--content", Fixtures.Story("tales"), "--scene", "Game", "--window", "540x960", "--script", script);
        Assert.Equal(0, code);
        var (story, menu, spent, closed) = (ReadPng(Shot("story")), ReadPng(Shot("menu")), ReadPng(Shot("spent")), ReadPng(Shot("closed")));
        // the menu covers the text window, and Esc gives it back. The window is see-through over the
        // sky, which drifts between the shots, so a glyph's edge pixel may cross the cell's threshold:
        // the text counts as back when all but a few of its lit pixels are where they were. The sky is
        // drawn in steps (two and a half a second, each up to a sixth of its pulse), so between two shots
        // it may have moved a whole step more than a smooth drift would: a few more edge pixels.
        var (before, over, after) = (Cell(story, 1, 20, 420, 500, 200), Cell(menu, 1, 20, 420, 500, 200), Cell(closed, 1, 20, 420, 500, 200));
        int lit = before.Count(c => c == '#');
        Assert.True(lit > 200, $"the story's text shows in the window ({lit} lit pixels)");
        Assert.True(Differing(before, over) > lit / 2, "the menu covers the text window");
        Assert.True(Differing(before, after) <= lit / 25, $"the text window comes back as it was ({Differing(before, after)} of {lit} pixels moved)");
        // STR went from 10 to 11 and the points from ２ to １; the INT line stayed
        Assert.NotEqual(Cell(menu, 1, 170, 240, 120, 48), Cell(spent, 1, 170, 240, 120, 48));
        Assert.NotEqual(Cell(menu, 1, 170, 618, 120, 48), Cell(spent, 1, 170, 618, 120, 48));
        Assert.Equal(Cell(menu, 1, 170, 302, 120, 48), Cell(spent, 1, 170, 302, 120, 48));
        Assert.Equal(11, ReadStr(data.Path));
    }

    private static int Differing(string a, string b) => a.Zip(b).Count(p => p.First != p.Second);

    private static int ReadStr(string dataDir)
    {
        using var g = TestGame.Start(dataDir: dataDir, content: Fixtures.Story("tales"));
        return Nokra.Game.Core.Player.STR;
    }

    [Fact]
    public void A_picture_file_that_cannot_be_read_is_logged_and_drawn_as_a_stand_in()
    {
        if (!Ready()) return;
        using var data = new TempDir();
        using var content = new TempDir();
        Directory.CreateDirectory(Path.Combine(content.Path, "Back"));
        File.WriteAllText(Path.Combine(content.Path, "Back", "forest.png"), "this is no picture");
        var shot = Path.Combine(data.Path, "shot.png");
        var (code, err) = Run(data, "--scene", "Gallery", "--content", content.Path, "--window", "540x960", "--screenshot", shot, "--frames", "3");
        Assert.Equal(0, code);
        Assert.Contains("Cannot read picture file", err);
        var img = ReadPng(shot);
        // the stand-in: a grey box with a light frame where the picture would be
        int at = (765 * img.w + 215) * 3;
        Assert.InRange(img.rgb[at], 80, 140);
        Assert.True(Math.Abs(img.rgb[at] - img.rgb[at + 2]) < 20);
    }

    /// <summary>Fake input for the window tests, or null (the test skipped) where there is none. Input
    /// goes to the whole display: only on a server of our own (or CI's), never a person's desktop;
    /// under CI a display without it is a failure.</summary>
    private XTest? Hands()
    {
        if (!Ready()) return null;
        bool ci = Environment.GetEnvironmentVariable("CI") == "true";
        if (!x.Own && !ci) { Skip("skipped: DISPLAY is not a test server of our own"); return null; }
        var hands = XTest.Open(x.Display!, out var problem);
        if (hands != null) return hands;
        if (ci) Assert.Fail($"CI machine: {problem}");
        Skip($"skipped: {problem}");
        return null;
    }

    /// <summary>Starts the real binary on our display with these arguments and waits until its window
    /// has drawn its first frame; the game's log lines gather in the returned text. A game that never
    /// draws is ended and the test fails.</summary>
    private (Process game, System.Text.StringBuilder err) StartShown(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Binary());
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = x.Display!;
        psi.Environment["NOKRA_REPORT_FIRST_FRAME"] = "1";
        var game = Process.Start(psi)!;
        var firstFrame = new ManualResetEventSlim();
        var err = new System.Text.StringBuilder();
        game.ErrorDataReceived += (_, e) => { if (e.Data == null) return; lock (err) err.AppendLine(e.Data); if (e.Data.StartsWith("first frame", StringComparison.Ordinal)) firstFrame.Set(); };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        if (!firstFrame.Wait(60_000))
        {
            if (!game.HasExited) game.Kill();
            game.Dispose();
            Assert.Fail("the window never drew its first frame");
        }
        return (game, err);
    }

    [Fact]
    public void The_window_comes_back_at_the_size_and_place_of_the_last_run_unless_the_command_line_gives_one()
    {
        if (!Ready()) return;
        using var data = new TempDir();
        using (var s = new Nokra.Engine.Storage.SettingsStore(data.Path))
            Nokra.Game.PlayerSettings.KeepWindow(s, 30, 40, 400, 700);
        var shot = Path.Combine(data.Path, "kept.png");
        var (code, err) = Run(data, "--scene", "Title", "--frames", "5", "--screenshot", shot);
        output.WriteLine(err);
        Assert.Equal(0, code);
        var (w, h, _) = ReadPng(shot);
        Assert.Equal((400, 700), (w, h));
        // kept again at the end of the run: the same size, the same place (no window manager moves it here)
        using (var s = new Nokra.Engine.Storage.SettingsStore(data.Path))
        {
            var (x, y, kw, kh) = Nokra.Game.PlayerSettings.Window(s)!.Value;
            Assert.Equal((400, 700), (kw, kh));
            Assert.InRange(x, 28, 32);
            Assert.InRange(y, 38, 42);
        }

        // --window wins, and is not kept as the player's own size
        var (code2, _) = Run(data, "--scene", "Title", "--window", "300x520", "--frames", "5", "--screenshot", shot);
        Assert.Equal(0, code2);
        Assert.Equal((300, 520), (ReadPng(shot).w, ReadPng(shot).h));
        using (var s = new Nokra.Engine.Storage.SettingsStore(data.Path))
            Assert.Equal((400, 700), (Nokra.Game.PlayerSettings.Window(s)!.Value.w, Nokra.Game.PlayerSettings.Window(s)!.Value.h));
    }

    [Fact]
    public void F12_keeps_the_frame_in_the_screenshots_folder_and_says_so()
    {
        using var hands = Hands();
        if (hands == null) return;
        using var data = new TempDir();
        var shot = Path.Combine(data.Path, "after.png");
        var (game, err) = StartShown("--data-dir", data.Path, "--scene", "Title", "--window", "540x960", "--frames", "120", "--screenshot", shot);
        using var _ = game;
        // the title runs at 30 frames a second: the 120 frames take four seconds, the notice three
        Thread.Sleep(1500);
        hands.Key("F12");
        Assert.True(game.WaitForExit(60_000), "the game did not end after its frames");
        game.WaitForExit();
        output.WriteLine(err.ToString());
        Assert.Equal(0, game.ExitCode);
        var kept = Directory.GetFiles(Path.Combine(data.Path, "screenshots"), "*.png");
        var name = Assert.Single(kept);
        Assert.Matches(@"nokra-\d{4}-\d\d-\d\d_\d\d-\d\d-\d\d\.png$", name);
        var (w, h, _) = ReadPng(name);
        Assert.Equal((540, 960), (w, h));
        // the notice is still up at the end, over the bottom of the screen
        var (_, _, after) = ReadPng(shot);
        int i = (880 * w + 66) * 3;
        Assert.True(Math.Abs(after[i] - 245) < 12 && Math.Abs(after[i + 1] - 235) < 12 && Math.Abs(after[i + 2] - 209) < 14,
            $"no paper notice at the bottom: {after[i]},{after[i + 1]},{after[i + 2]}");
    }

    [Fact]
    public void Clicks_keys_and_the_wheel_reach_the_game_in_the_real_window()
    {
        using var hands = Hands();
        if (hands == null) return;
        using var data = new TempDir();
        var shot = Path.Combine(data.Path, "shot.png");
        // the window as large as the 1280 × 2000 screen: it sits at its top-left corner, canvas scale 2000 / 960
        var (game, err) = StartShown("--data-dir", data.Path, "--scene", "Gallery", "--window", "1280x2000", "--frames", "150", "--screenshot", shot);
        using var _ = game;

        const float scale = 2000f / 960, left = (1280 - 540 * scale) / 2;
        (int, int) At(float cx, float cy) => ((int)(left + cx * scale), (int)(cy * scale));
        var (bx, by) = At(77, 462);                 // the button "通常"
        hands.Click(bx, by);
        hands.Click(bx, by);
        hands.Key("3");
        hands.Key("Escape");                        // the back key: it must not close the window
        var (lx, ly) = At(170, 620);                // the list
        hands.MoveTo(lx, ly);
        Thread.Sleep(150);
        hands.Wheel(down: true);
        hands.Wheel(down: true);
        // a drag up the list scrolls it further and taps no row
        hands.MoveTo(lx, ly + 100);
        Thread.Sleep(120);
        hands.Button(1, true);
        for (int step = 1; step <= 8; step++) { hands.MoveTo(lx, ly + 100 - step * 20); Thread.Sleep(60); }
        hands.Button(1, false);
        Thread.Sleep(150);
        hands.MoveTo(bx, by);                       // rest on the button: its highlighted look

        Assert.True(game.WaitForExit(60_000), "the game did not end after its frames");
        game.WaitForExit();
        output.WriteLine(err.ToString());
        Assert.Equal(0, game.ExitCode);
        var img = ReadPng(shot);

        // a reference picture of the untouched screen, the pointer out of the way
        hands.MoveTo(5, 1990);
        var still = Path.Combine(data.Path, "still.png");
        var (code, _) = Run(data, "--scene", "Gallery", "--window", "1280x2000", "--frames", "10", "--screenshot", still);
        Assert.Equal(0, code);
        var refImg = ReadPng(still);

        // no row was chosen by the drag
        Assert.Equal(Cell(refImg, scale, 330, 500, 190, 28), Cell(img, scale, 330, 500, 190, 28));
        // two taps counted, the last key shown, the list scrolled, the title alike
        Assert.NotEqual(Cell(refImg, scale, 20, 404, 200, 28), Cell(img, scale, 20, 404, 200, 28));
        Assert.NotEqual(Cell(refImg, scale, 20, 880, 300, 30), Cell(img, scale, 20, 880, 300, 30));
        Assert.NotEqual(Cell(refImg, scale, 24, 504, 290, 36), Cell(img, scale, 24, 504, 290, 36));
        Assert.Equal(Cell(refImg, scale, 20, 14, 500, 40), Cell(img, scale, 20, 14, 500, 40));
        // the hovered button is lighter than it is untouched
        int Blue((int w, int h, byte[] rgb) im) { var (px, py) = At(40, 480); return im.rgb[(py * im.w + px) * 3 + 2]; }
        Assert.True(Blue(img) > Blue(refImg) + 10, $"hovered button blue {Blue(img)} vs untouched {Blue(refImg)}");
    }

    [Fact]
    public void With_a_font_of_taller_lines_the_gallery_paragraph_stays_in_its_box_and_the_wheel_scrolls_it()
    {
        const string noto = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
        if (!File.Exists(noto)) { Skip("skipped: no Noto Sans CJK here"); return; }
        using var hands = Hands();
        if (hands == null) return;
        using var data = new TempDir();
        var shot = Path.Combine(data.Path, "shot.png");
        var still = Path.Combine(data.Path, "still.png");
        hands.MoveTo(5, 1990);
        Assert.Equal(0, Run(data, "--scene", "Gallery", "--window", "1280x2000", "--font", noto, "--frames", "10", "--screenshot", still).code);
        // the window as large as the 1280 × 2000 screen: it sits at its top-left corner, canvas scale 2000 / 960
        var (game, err) = StartShown("--data-dir", data.Path, "--scene", "Gallery", "--window", "1280x2000", "--font", noto, "--frames", "90", "--screenshot", shot);
        using var _ = game;
        const float scale = 2000f / 960, left = (1280 - 540 * scale) / 2, ox = left / scale;
        hands.MoveTo((int)(left + 270 * scale), (int)(160 * scale)); // over the paragraph
        Thread.Sleep(150);
        hands.Wheel(down: true);
        Assert.True(game.WaitForExit(60_000), "the game did not end after its frames");
        game.WaitForExit();
        output.WriteLine(err.ToString());
        var before = ReadPng(still);
        var after = ReadPng(shot);
        // the lines are taller than the box holds: nothing spills under it onto the next text
        Assert.True(Ink(before, scale, ox + 24, 264, 490, 5) < 0.01);
        Assert.True(Ink(after, scale, ox + 24, 264, 490, 5) < 0.01);
        // the wheel moved the paragraph and nothing else
        Assert.NotEqual(Cell(before, scale, ox + 24, 70, 480, 150), Cell(after, scale, ox + 24, 70, 480, 150));
        Assert.Equal(Cell(before, scale, ox + 20, 14, 500, 40), Cell(after, scale, ox + 20, 14, 500, 40));
    }

    [Fact]
    public void Sounds_play_through_raylib_when_a_device_opens_and_a_bad_sound_file_is_only_logged()
    {
        if (!Ready()) return;
        using var data = new TempDir();
        // a sound device that plays into nothing: ALSA's null device, named in a home of our own
        using var home = new TempDir();
        File.WriteAllText(Path.Combine(home.Path, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var env = new Dictionary<string, string> { ["HOME"] = home.Path };
        var script = Path.Combine(data.Path, "play.txt");
        File.WriteAllLines(script, new[] { "frames 40", "screen", "quit" });

        var (code, err) = RunWith(data, env, "--scene", "Make", "--window", "270x480", "--script", script, "--verbose");
        if (err.Contains("No audio device"))
        {
            Skip("skipped: raylib found no sound device even with ALSA's null device (is libasound2 installed?)");
            return;
        }
        Assert.Equal(0, code);
        Assert.Contains("Sound plays through raylib's audio device", err);
        Assert.DoesNotContain("Cannot read sound file", err);
        Assert.DoesNotContain("Cannot play sound file", err);

        // the same with the scene's music damaged: logged, skipped, the scene goes on
        using var content = new TempDir();
        foreach (var f in Directory.EnumerateFiles(Repo.Content, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(content.Path, Path.GetRelativePath(Repo.Content, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        var music = Directory.EnumerateFiles(Path.Combine(content.Path, "BGM")).First(f => Path.GetFileNameWithoutExtension(f) == "make");
        File.WriteAllText(music, "no sound in here");
        (code, err) = RunWith(data, env, "--scene", "Make", "--content", content.Path, "--window", "270x480", "--script", script);
        Assert.Equal(0, code);
        Assert.Contains("make", err[err.IndexOf("Cannot", StringComparison.Ordinal)..]);
        Assert.DoesNotContain("   at ", err);
    }

    [Fact]
    public void Closing_the_window_quits_the_game_at_once()
    {
        using var hands = Hands();
        if (hands == null) return;
        using var data = new TempDir();
        var shot = Path.Combine(data.Path, "never.png");
        // 3000 frames would take 100 s: the close must end it long before
        var (game, err) = StartShown("--data-dir", data.Path, "--scene", "Gallery", "--window", "270x480", "--frames", "3000", "--screenshot", shot, "--verbose");
        using var _ = game;
        Assert.True(hands.CloseWindow("Nokra"), "no window titled Nokra");
        Assert.True(game.WaitForExit(20_000), "the game went on after its window was closed");
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode);
        lock (err) Assert.Contains("The window was closed: quitting", err.ToString());
        Assert.False(File.Exists(shot));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":987")]
    public void Without_a_display_the_game_says_so_and_ends_cleanly(string? display)
    {
        using var data = new TempDir();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Binary(), "--data-dir", data.Path, "--scene", "Gallery" }) psi.ArgumentList.Add(a);
        if (display == null) psi.Environment.Remove("DISPLAY"); else psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(4, p.ExitCode);
        Assert.Contains("Cannot open a window", err.Result);
        Assert.DoesNotContain("   at ", err.Result);
    }

    [Fact]
    public void Leaving_the_window_pauses_the_game_and_coming_back_resumes_it()
    {
        using var hands = Hands();
        if (hands == null) return;
        using var data = new TempDir();
        // no frame count: the game runs as a player's would, until its window is closed
        var (game, err) = StartShown("--data-dir", data.Path, "--scene", "Gallery", "--window", "270x480", "--verbose");
        using var _ = game;
        try
        {
            string Log() { lock (err) return err.ToString(); }
            bool WaitFor(string text) { for (int i = 0; i < 50 && !Log().Contains(text); i++) Thread.Sleep(100); return Log().Contains(text); }

            Assert.True(hands.Focus("Nokra"));
            Thread.Sleep(500);
            hands.FocusNothing();
            Assert.True(WaitFor("the game pauses"), "no pause after the focus left: " + Log());
            Assert.DoesNotContain("the game goes on", Log());
            Assert.True(hands.Focus("Nokra"));
            Assert.True(WaitFor("the game goes on"), "no resume after the focus came back: " + Log());
            Assert.True(hands.CloseWindow("Nokra"));
            Assert.True(game.WaitForExit(20_000));
            game.WaitForExit();
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            if (!game.HasExited) game.Kill();
        }
    }

    [Fact]
    public void A_resized_window_draws_its_text_anew_at_the_new_size()
    {
        using var hands = Hands();
        if (hands == null) return;
        using var data = new TempDir();
        var shot = Path.Combine(data.Path, "resized.png");
        var (game, err) = StartShown("--data-dir", data.Path, "--scene", "Gallery", "--window", "540x960", "--frames", "90", "--screenshot", shot);
        using var _ = game;
        Assert.True(hands.Resize("Nokra", 1080, 1920));
        Assert.True(game.WaitForExit(60_000));
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode);

        var big = ReadPng(shot);
        Assert.Equal((1080, 1920), (big.w, big.h));
        // the same screen opened at that size from the start: the resized one matches it in the title
        // (rasterised for the new size, not the small one stretched)
        var direct = Path.Combine(data.Path, "direct.png");
        Assert.Equal(0, Run(data, "--scene", "Gallery", "--window", "1080x1920", "--frames", "5", "--screenshot", direct).code);
        var fresh = ReadPng(direct);
        Assert.Equal(Cell(fresh, 2, 20, 14, 500, 40), Cell(big, 2, 20, 14, 500, 40));
    }

    /// <summary>The frames that copy the kept layers and draw only what changed show the same pixels
    /// as frames drawn call by call: each scene at its first kept frame and after a second of it, with
    /// the frames kept and with every frame drawn in full, and the title and the game screen also with the
    /// back buffer swapped (where the desktop cannot copy a part of it to the window). A scene that stands
    /// still is left as shown.</summary>
    [Fact]
    public void Kept_layers_show_every_scene_exactly_as_a_full_redraw_and_a_still_screen_is_left_as_shown()
    {
        if (!Ready()) return;
        using var data = new TempDir();
        var fontPath = File.Exists(MachineFonts.Japanese) ? MachineFonts.Japanese : "/usr/share/fonts/truetype/fonts-japanese-gothic.ttf";
        var failures = new List<string>();
        foreach (var scene in new[] { "Title", "Make", "Game", "GameOver", "Chance", "Ending", "Gallery" })
            foreach (var frames in new[] { 2, 30 })
            {
                var ways = new List<(string name, Dictionary<string, string> env)>
                {
                    ("full", new() { ["NOKRA_FULL_REDRAW"] = "1" }),
                    ("kept", new() { ["NOKRA_FULL_REDRAW"] = "0", ["NOKRA_REPORT_FRAMES"] = "1" }),
                };
                if (scene is "Title" or "Game")
                    ways.Add(("swapped", new() { ["NOKRA_FULL_REDRAW"] = "0", ["NOKRA_REPORT_FRAMES"] = "1", ["NOKRA_SWAP_BUFFERS"] = "1" }));
                var pictures = new List<(int w, int h, byte[] rgb)>();
                var counts = new Dictionary<string, string?>();
                foreach (var (name, env) in ways)
                {
                    using var dir = new TempDir();
                    var shot = Path.Combine(data.Path, $"{scene}-{frames}-{name}.png");
                    var (code, err) = RunWith(dir, env,
                        "--scene", scene, "--window", "540x960", "--font", fontPath, "--seed", "5", "--frames", frames.ToString(), "--screenshot", shot);
                    Assert.Equal(0, code);
                    pictures.Add(ReadPng(shot));
                    counts[name] = err.Split('\n').FirstOrDefault(l => l.StartsWith("frames: "));
                }
                // a picture drawn scaled is sampled once into the bottom-up layer and once straight into the
                // window: the two interpolations may round a channel a step apart on a few pixels of a
                // textured picture (the ending's town: 4 pixels of 518,400). More than a step, or more than
                // a few such pixels, is a real difference.
                for (int w = 1; w < pictures.Count; w++)
                {
                    int differ = 0, steps = 0;
                    for (int i = 0; i < pictures[0].rgb.Length; i++)
                    {
                        int d = Math.Abs(pictures[0].rgb[i] - pictures[w].rgb[i]);
                        if (d > 1) differ++;
                        else if (d == 1) steps++;
                    }
                    if (differ > 0 || steps > 64) failures.Add($"{scene} after {frames} frames, {ways[w].name}: {differ} bytes differ, {steps} by one step");
                }
                var (drawn, over, copied, mended, left) = Counts(counts["kept"]);
                // the end screen stands still once it is up: after its first frames (a small change or two,
                // and the frames swapped while the window settles, drawn whole) nothing is drawn but the
                // screenshot's copy and, every half second, a copy in case the window lost its picture
                if (scene == "GameOver" && frames == 30)
                    Assert.True(drawn is >= 1 and <= 5 && over == 0 && mended <= 3 && copied <= 4 && drawn + copied + mended + left == 30 && left >= 23, counts["kept"]);
                if (scene == "Title" && frames == 30)
                {
                    // the title's landscape and pulses move in six steps a second, under its night: a frame
                    // drawn at each step (five frames at 30 fps) and for the screenshot, none between. Where
                    // the back buffer keeps the picture, each is drawn into it in full (no texture of the
                    // window's size is kept beside it); where it is swapped, over the night kept in a texture.
                    Assert.True(drawn is >= 6 and <= 8 && over == 0 && copied == 0 && left == 30 - drawn, counts["kept"]);
                    (drawn, over, copied, mended, left) = Counts(counts["swapped"]);
                    Assert.True(drawn == 1 && over is >= 5 and <= 7 && copied == 0 && left == 29 - over, counts["swapped"]);
                }
            }
        Assert.Empty(failures);

        static (int drawn, int over, int copied, int mended, int left) Counts(string? line)
        {
            Assert.NotNull(line);
            var m = System.Text.RegularExpressions.Regex.Match(line!, @"^frames: (\d+) drawn in full, (\d+) over kept layers, (\d+) copied whole, (\d+) mended where they changed, (\d+) left as shown");
            Assert.True(m.Success, line);
            return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value), int.Parse(m.Groups[4].Value), int.Parse(m.Groups[5].Value));
        }
    }

    /// <summary>Leaves in the data folder a sturdy jobless character in a fight with a wolf that does not
    /// fall, for the window to take up; <paramref name="equip"/> dresses the character first.</summary>
    private static void SaveEndlessWolfFight(TempDir dir, Action? equip = null)
    {
        using var game = TestGame.Start(scene: "Game", dataDir: dir.Path, seed: 11);
        game.RunFrames(1);
        TestCharacter.Write(job: Nokra.Game.Core.Job.無職, con: 4000, baseHp: 79, gold: 500);
        equip?.Invoke();
        var gm = game.World.FindIncludingInactive("GameManager")!.Get<Nokra.Game.Adventure.GameManager>()!;
        var foe = Nokra.Game.Battle.EnemyInfo.Load("ookami")!;
        foe.hp = 10_000_000;
        gm.goBattle(foe, "opening/0");
        game.RunFrames(1);
        game.Save.Flush();
        game.Settings.Flush();
    }

    /// <summary>A fight changes in small places from frame to frame (the gauges filling, the counters):
    /// those frames are mended where their drawing changed, over the last frame kept whole, and show
    /// what drawing every call shows; so do the frames of the red flash fading after a bite (the last
    /// ones, the screenshot among them), drawn over the fight mended under it.</summary>
    [Fact]
    public void A_fight_mended_where_it_changes_shows_what_a_full_redraw_shows()
    {
        if (!Ready()) return;
        using var shots = new TempDir();
        var fontPath = File.Exists(MachineFonts.Japanese) ? MachineFonts.Japanese : "/usr/share/fonts/truetype/fonts-japanese-gothic.ttf";
        var pictures = new List<(int w, int h, byte[] rgb)>();
        string? counts = null;
        foreach (var full in new[] { "1", "0" })
        {
            using var dir = new TempDir();
            SaveEndlessWolfFight(dir);
            var shot = Path.Combine(shots.Path, $"fight-{full}.png");
            var (code, err) = RunWith(dir, new() { ["NOKRA_FULL_REDRAW"] = full, ["NOKRA_REPORT_FRAMES"] = "1" },
                "--scene", "Game", "--window", "540x960", "--font", fontPath, "--seed", "5", "--frames", "80", "--screenshot", shot);
            Assert.Equal(0, code);
            pictures.Add(ReadPng(shot));
            if (full == "0") counts = err.Split('\n').FirstOrDefault(l => l.StartsWith("frames: "));
        }
        Assert.Equal(pictures[0].rgb.Length, pictures[1].rgb.Length);
        int differ = 0, steps = 0;
        for (int i = 0; i < pictures[0].rgb.Length; i++)
        {
            int d = Math.Abs(pictures[0].rgb[i] - pictures[1].rgb[i]);
            if (d > 1) differ++;
            else if (d == 1) steps++;
        }
        // the same allowance as for the kept layers: a step on a few pixels of a picture drawn scaled into a texture
        Assert.True(differ == 0 && steps <= 64, $"{differ} bytes differ, {steps} by one step");
        Assert.NotNull(counts);
        var m = System.Text.RegularExpressions.Regex.Match(counts!, @"(\d+) mended where they changed.*, (\d+) of the mended ones under a cover");
        Assert.True(m.Success, counts);
        Assert.True(int.Parse(m.Groups[1].Value) >= 20, counts);
        // the wolf's bites flash the screen red: the fading flash is drawn over the mended fight, not with it
        Assert.True(int.Parse(m.Groups[2].Value) >= 5, counts);
    }

    /// <summary>A rare weapon's name is pure blue, which alone hardly shows on the fight's dark panel: in the
    /// real window its letters are drawn with the pale edge the menus give rare names.</summary>
    [Fact]
    public void A_rare_weapons_blue_name_reads_on_the_fights_dark_panel_by_its_pale_edge()
    {
        if (!Ready()) return;
        using var dir = new TempDir();
        using var shots = new TempDir();
        var fontPath = File.Exists(MachineFonts.Japanese) ? MachineFonts.Japanese : "/usr/share/fonts/truetype/fonts-japanese-gothic.ttf";
        SaveEndlessWolfFight(dir, () => Nokra.Game.Core.Player.Weapon = Nokra.Tests.Battle.BattleFixture.MakeWeapon(
            Nokra.Game.Core.WeaponType.Sword, rarity: Nokra.Game.Core.Rarelity.rare, name: "鋼の片手剣"));
        var shot = Path.Combine(shots.Path, "rare.png");
        var (code, _) = Run(dir, "--scene", "Game", "--window", "540x960", "--font", fontPath, "--seed", "5", "--frames", "40", "--screenshot", shot);
        Assert.Equal(0, code);
        var img = ReadPng(shot);
        // the weapon's caption on the lower panel: its box (56, 6) 214 × 32 inside the panel at the foot
        const int left = 56, width = 214, height = 32;
        int top = (int)(Nokra.Game.Battle.BattleScreen.H - 266 + 6);
        int blue = 0, edge = 0;
        for (int y = top; y < top + height; y++)
            for (int xx = left; xx < left + width; xx++)
            {
                int i = (y * img.w + xx) * 3;
                int r = img.rgb[i], g = img.rgb[i + 1], b = img.rgb[i + 2];
                if (b > 200 && r < 60 && g < 60) blue++;                                   // the letters' own blue
                else if (b > 215 && r is > 150 and < 235 && g is > 160 and < 240 && b - r > 15) edge++;   // the pale edge
            }
        Assert.True(blue > 20, $"{blue} blue pixels in the caption");
        Assert.True(edge > blue / 2, $"{edge} pale edge pixels beside {blue} blue ones");
    }

    /// <summary>Share of pixels in a canvas rectangle that are the caption's brown ink: dark and warmer
    /// than blue (the stopped dice's pale blue face is shaded darker toward its rim, but blue).</summary>
    private static double Dark((int w, int h, byte[] rgb) img, float left, float top, float width, float height)
    {
        int ink = 0, all = 0;
        for (int y = (int)top; y < (int)(top + height); y++)
            for (int xx = (int)left; xx < (int)(left + width); xx++)
            {
                int i = (y * img.w + xx) * 3;
                if (img.rgb[i] + img.rgb[i + 1] + img.rgb[i + 2] < 200 && img.rgb[i] > img.rgb[i + 2]) ink++;
                all++;
            }
        return all == 0 ? 0 : ink / (double)all;
    }

    /// <summary>With each installed Japanese font: a node of one choice puts it on the bottom margin with the
    /// text window reaching down to it, and the stopped dice's 「もう一度ふる」 keeps clear of the face's sides.</summary>
    [Theory]
    [InlineData(MachineFonts.Japanese)]
    [InlineData("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc")]
    public void One_choice_stands_on_the_bottom_margin_and_the_dice_caption_keeps_off_the_face_s_edges(string font)
    {
        if (!Ready()) return;
        if (!File.Exists(font)) { Skip($"skipped: no {font} here"); return; }
        using var data = new TempDir();
        using (TestGame.Start(dataDir: data.Path, content: Fixtures.Story("tales")))
        {
            Nokra.Tests.Adventure.Play.WriteCharacter();
            Nokra.Engine.Storage.SettingsStore.Current.SetInt("isCampTrue", 1);
        }
        // the camp's morning of the fixture story: one line of text and the one choice 「進む」
        var story = Path.Combine(data.Path, "story.png");
        var script = Path.Combine(data.Path, "story.txt");
        File.WriteAllLines(script, new[] { "wait 1", $"screenshot {story}", "quit" });
        Assert.Equal(0, Run(data, "--content", Fixtures.Story("tales"), "--scene", "Game", "--window", "540x960", "--font", font, "--script", script).code);
        var img = ReadPng(story);
        // the caption sits in the lowest band, above a margin of the starry sky
        Assert.True(Ink(img, 1, 200, 902, 140, 42) > 0.03, "no caption on the bottom band");
        Assert.True(Ink(img, 1, 14, 948, 512, 12) < 0.01, "something stands on the lower edge");
        // where a lone choice used to hang under the text, the text window goes on, dark and empty
        Assert.True(Ink(img, 1, 40, 690, 460, 190) < 0.002, "a band under the text is not the text window's");

        using var data2 = new TempDir();
        var dice = Path.Combine(data2.Path, "dice.png");
        var make = Path.Combine(data2.Path, "make.txt");
        File.WriteAllLines(make, new[]
        {
            "tapname tapStart", "wait 1", "tap はじめから", "wait 3", "tap この職業に決める", "wait 2", "tapname DiceButton", "wait 1",
            $"screenshot {dice}", "quit",
        });
        Assert.Equal(0, Run(data2, "--window", "540x960", "--font", font, "--script", make).code);
        var d = ReadPng(dice);
        // the dice button lies at (170, 650), 200 × 170, the inside of its rim from x 182 to 352: the
        // caption's band under the dice has ink, and the strips just inside the rim on either side none
        // (a caption painted into the picture reached x 189 and 348)
        Assert.True(Dark(d, 200, 750, 140, 56) > 0.03, "no caption on the dice button");
        Assert.True(Dark(d, 186, 750, 9, 56) < 0.01, "the caption runs to the face's left edge");
        Assert.True(Dark(d, 344, 750, 7, 56) < 0.01, "the caption runs to the face's right edge");
    }

    /// <summary>The tops of the bands of rows that hold bright ink in a column range (rows less than four
    /// apart belong to one band, as a glyph's thin strokes may leave a row dim).</summary>
    private static List<int> LineTops((int w, int h, byte[] rgb) img, int left, int right, int top, int bottom)
    {
        var tops = new List<int>();
        int lastLit = int.MinValue / 2;
        for (int y = top; y < bottom; y++)
        {
            bool lit = false;
            for (int xx = left; xx < right && !lit; xx++)
            {
                int i = (y * img.w + xx) * 3;
                lit = img.rgb[i] + img.rgb[i + 1] + img.rgb[i + 2] > 3 * 150;
            }
            if (!lit) continue;
            if (y - lastLit > 3) tops.Add(y);
            lastLit = y;
        }
        return tops;
    }

    /// <summary>With each installed Japanese font, the story's lines sit the same distance apart whether
    /// a line ends where the text wraps or where it breaks: the font's own line height times the text
    /// window's spacing, measured in the window's pixels.</summary>
    [Theory]
    [InlineData(MachineFonts.Japanese)]
    [InlineData("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc")]
    public void Wrapped_lines_and_lines_after_a_break_sit_the_same_distance_apart_with_either_font(string font)
    {
        if (!Ready()) return;
        if (!File.Exists(font)) { Skip($"skipped: no {font} here"); return; }
        // six lines, each led by 国: a line ended by a break, a paragraph wrapped twice (each of its
        // lines 24 letters wide, so the next begins with 国 too), two more lines after breaks
        const string text = "国の始め\\n国山川木水火土金月日人口目耳手足心花草竹石田町村国山川木水火土金月日人口目耳手足心花草竹石田町村国山川木水火\\n国の後\\n国の終わり";
        using var content = new TestContent().Json("Events/lines",
            $$"""{ "opening/0": { "text": "{{text}}", "btnList": [ { "text": "進む", "key": "opening/0" } ] } }""");
        using var data = new TempDir();
        using (TestGame.Start(dataDir: data.Path, content: content.Path)) Nokra.Tests.Adventure.Play.WriteCharacter();
        var shot = Path.Combine(data.Path, "lines.png");
        var script = Path.Combine(data.Path, "lines.txt");
        File.WriteAllLines(script, new[] { "wait 3", $"screenshot {shot}", "quit" });
        Assert.Equal(0, Run(data, "--content", content.Path, "--scene", "Game", "--window", "540x960", "--font", font, "--script", script).code);
        var tops = LineTops(ReadPng(shot), 26, 46, 420, 660); // the lines' first letters, above the window's edge
        Assert.Equal(6, tops.Count);
        var face = FontLocator.Open(new FontCandidate(font, null, "test"), out var problem) ?? throw new InvalidOperationException(problem);
        var pitch = face.LineHeightPerEm * Nokra.Game.Adventure.TextWindowManager.StoryFontSize * Nokra.Game.Adventure.TextWindowManager.StoryLineSpacing;
        var gaps = tops.Zip(tops.Skip(1), (a, b) => b - a).ToList();
        Assert.All(gaps, g => Assert.InRange(g, pitch - 1.5f, pitch + 1.5f));
    }
}

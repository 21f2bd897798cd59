/*
 * Drives the built desktop program as a separate process and checks what it draws, prints and
 * saves. A test first writes a character into a data folder with an in-process TestGame and closes
 * it; Play then runs the program over that folder with a script of waits, taps and screenshots.
 * The printed lines and the PNG pixels are checked afterwards, and saved results are read back by
 * another in-process game or a second run. The data folder is the link between the runs, so one
 * game must have let go of it before the next one opens it.
 */
using System.Diagnostics;
using Nokra.Game.Core;
using Nokra.Tests.Desktop;
using Xunit;
using Xunit.Abstractions;

namespace Nokra.Tests.Endgame;

/// <summary>The game-over screen, the gacha and the director's film in the real binary and window,
/// over the small fixture, with screenshots looked at pixel by pixel.</summary>
[Collection("Window")]
public class EndgameWindowTests(XServer x, ITestOutputHelper output)
{
    /// <summary>
    /// When the display is unavailable the tests return at once, so they count as passed and not as
    /// skipped; the reason can go to the test output.
    /// </summary>
    private bool Skip() => x.Unavailable(output);

    /// <summary>
    /// Runs the program over one script and returns its standard output split into lines, with
    /// empty lines kept. It fails the test if the program runs longer than two minutes or ends with
    /// a nonzero code.
    /// </summary>
    private async Task<string[]> Play(EndgameContent content, string data, string scene, params string[] script)
    {
        // The script lies in the data folder under a fixed name, so a second Play in the same test
        // replaces the first script.
        var file = Path.Combine(data, "session.txt");
        File.WriteAllLines(file, script);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The window size fixes the coordinates of the pixel checks: another size would move every
        // point they read. The fixed seed keeps the draws the same from run to run. ArgumentList
        // quotes each argument by itself, so paths with spaces survive.
        foreach (var a in new[] { Repo.DesktopBinary, "--script", file, "--window", "540x960", "--scene", scene, "--data-dir", data, "--content", content.Path, "--seed", "3" })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = x.Display;
        using var p = Process.Start(psi)!;
        // Both streams are read from before the wait begins. If one were left unread, its pipe
        // could fill up and block the program, and the wait would then run into its limit.
        var err = p.StandardError.ReadToEndAsync();
        var outp = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); Assert.Fail("the window script did not end in 2 minutes"); }
        var lines = (await outp).Split('\n');
        output.WriteLine(string.Join("\n", lines));
        output.WriteLine(await err);
        // Checked after both streams are logged, so a run that ended badly still shows its output.
        Assert.Equal(0, p.ExitCode);
        return lines;
    }

    private static (int r, int g, int b) At((int w, int h, byte[] rgb) img, int px, int py)
    {
        // Pixels lie row by row, three bytes each. In an image 540 wide, the point (120, 738)
        // starts at (738 * 540 + 120) * 3 = 1195920. The point must lie inside the picture; an x
        // beyond the width would silently read from the next row.
        var i = (py * img.w + px) * 3;
        return (img.rgb[i], img.rgb[i + 1], img.rgb[i + 2]);
    }

    /// <summary>How many different colours a rectangle holds (a drawn picture has many, a flat box few).</summary>
    private static int Colours((int w, int h, byte[] rgb) img, int left, int top, int width, int height)
    {
        var seen = new HashSet<int>();
        // Every second pixel in both directions is enough: a box of 190 by 190 gives 95 * 95 =
        // 9025 samples.
        for (int y = top; y < top + height; y += 2)
            for (int xx = left; xx < left + width; xx += 2)
            {
                var (r, g, b) = At(img, xx, y);
                // The low three bits of each channel are dropped, so shades that fall into the
                // same step of eight count as one colour and slight noise does not raise the
                // count. The three 5-bit values are packed into one number: (255, 128, 7) gives
                // 31, 16 and 0, which is 32256.
                seen.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
            }
        return seen.Count;
    }

    [Fact]
    public async Task A_dead_character_spins_and_claims_a_weapon_in_the_window()
    {
        if (Skip()) return;
        using var content = new EndgameContent();
        using var data = new TempDir();
        // The braces end this game before Play starts, so the program finds the character on disk.
        // Level 3 leaves two tickets in the gacha.
        using (TestGame.Start(scene: null, content: content.Path, dataDir: data.Path))
        {
            Player.EXP = Death.ExpFor(3);
            Player.CurrentHp = 0;
        }
        string Shot(string name) => Path.Combine(data.Path, name + ".png");
        // The tap on the dice stops the roll, and two frames pass before the picture is taken. The
        // "screen" command prints the texts the checks below read, and it stands between the stop
        // and the claim so that it shows the weapon offered.
        var lines = await Play(content, data.Path, "GameOver",
            "wait 1", "screenshot " + Shot("gameover"), "tap 死亡ガチャへ", "wait 1", "tapname dice", "frames 2",
            "screenshot " + Shot("stopped"), "screen", "tap この装備を獲得する", "frames 3", "screenshot " + Shot("thanks"), "quit");

        var gameover = Png.Read(Shot("gameover"));
        var face = At(gameover, 120, 738);   // the gacha button's brown face
        Assert.True(face.r > 100 && face.r > face.g && face.g > face.b, $"死亡ガチャへ should be brown, is {face}");

        var stopped = Png.Read(Shot("stopped"));
        Assert.True(Colours(stopped, 175, 220, 190, 190) > 12, "the weapon's picture is not drawn");
        var claim = At(stopped, 100, 832);
        Assert.True(claim.r > 100 && claim.r > claim.g && claim.g > claim.b, $"the claim button should be brown, is {claim}");
        // Lines are split by tabs and the third field is the text. Single demands exactly one such
        // line in the whole output, so a second "screen" with the weapon on show would break this.
        var name = lines.Single(l => l.StartsWith("text\twepText\t", StringComparison.Ordinal)).Split('\t')[2];
        // Still two tickets, since the spin just stopped was the free one.
        Assert.Contains(lines, l => l.StartsWith("text\tdiceText\tチケット：<color=#00FF00FF>２</color>", StringComparison.Ordinal));

        var thanks = Png.Read(Shot("thanks"));
        var paper = At(thanks, 80, 330);
        Assert.True(paper.r > 200 && paper.g > 190 && paper.b > 160, $"the thanks card should be paper, is {paper}");

        // A fresh game over the same data folder takes the weapon from disk, so this proves that
        // the claim was saved by the other process.
        using var after = TestGame.Start(scene: null, content: content.Path, dataDir: data.Path);
        Assert.Equal(name, WeaponManager.getWeaponName(Player.Weapon));
    }

    [Fact]
    public async Task The_directors_film_plays_over_the_town_and_pays_in_the_window()
    {
        if (Skip()) return;
        using var content = new EndgameContent();
        using var data = new TempDir();
        using (TestGame.Start(scene: null, content: content.Path, dataDir: data.Path)) Nokra.Tests.Adventure.Play.WriteCharacter();
        string Shot(string name) => Path.Combine(data.Path, name + ".png");
        // The first "screen" falls five seconds into the film, while the countdown shows; the
        // second comes twelve seconds later, when the reward text is up.
        var lines = await Play(content, data.Path, "Game",
            "wait 3", "tap 街へ", "wait 1.5", "tap 伝説の映画監督", "wait 1.5", "tap 映画を見る", "wait 5",
            "screenshot " + Shot("film"), "screen", "wait 12", "screen", "quit");
        var film = Png.Read(Shot("film"));
        Assert.True(Colours(film, 20, 200, 500, 500) > 20, "the film's shot is not drawn");
        var top = At(film, 10, 120);
        Assert.True(top.r < 20 && top.g < 20 && top.b < 20, $"the film covers the screen in black, is {top}");
        Assert.Contains(lines, l => l.StartsWith("text\tfilmCountdown\t報酬まで あと", StringComparison.Ordinal));
        // The dump writes a line break as a backslash and an n, hence the doubled backslash.
        Assert.Contains(lines, l => l.Contains("見てくれてありがとう。\\nこれが報酬の２００ゴールドだ。", StringComparison.Ordinal));
        using var after = TestGame.Start(scene: null, content: content.Path, dataDir: data.Path);
        // With the 200 gold named in the message, 700 means the character held 500 before the
        // reward.
        Assert.Equal(700, Player.Gold);
    }
    [Fact]
    public async Task The_ending_plays_to_its_last_page_and_the_next_start_continues_in_the_town()
    {
        if (Skip()) return;
        using var content = new EndgameContent();
        using var data = new TempDir();
        using (TestGame.Start(scene: null, content: content.Path, dataDir: data.Path)) Nokra.Tests.Adventure.Play.WriteCharacter();
        string Shot(string name) => Path.Combine(data.Path, name + ".png");
        // past the white, then each page: tap, and wait out the frames the button waits (20 a second)
        var script = new List<string> { "wait 3.3", "screenshot " + Shot("white-gone") };
        // The script is built from the ending's own page table, so a change to the pages or their
        // waits carries over here.
        foreach (var (page, i) in Nokra.Game.Endgame.EndingManager.Pages.Select((p, i) => (p, i)))
        {
            script.Add("tapname nextButton");
            // The wait is in frames at 20 a second, with 20 frames taken where a page gives none.
            // 60 frames become 3.4 seconds, and a page without a wait 1.4; the extra 0.4 allows
            // for the real window's timing.
            script.Add($"wait {(page.wait ?? 20) / 20.0 + 0.4:0.##}");
            // The index counts from zero: page1 is the second page, still with its decoration, and
            // page7 the last of eight.
            if (i is 1 or 3 or 7) script.Add("screenshot " + Shot($"page{i}"));
        }
        script.AddRange(new[] { "screen", "tap タイトルへ", "wait 3", "screenshot " + Shot("title"), "screen", "quit" });
        var ending = await Play(content, data.Path, "Ending", script.ToArray());
        Assert.Contains(ending, l => l.StartsWith("control\tnextButton\tタイトルへ", StringComparison.Ordinal));
        // The last scene line counts, because the earlier "screen" printed one for the ending too.
        Assert.Equal("scene\tTitle", ending.Last(l => l.StartsWith("scene\t", StringComparison.Ordinal)));

        // from the third page the picture grows over its frame and the decoration goes: beside the
        // early picture's left edge the last page shows the picture, and the title line is gone
        var (first, last) = (Png.Read(Shot("page1")), Png.Read(Shot("page7")));
        Assert.True(Colours(first, 150, 4, 240, 30) > Colours(last, 150, 4, 240, 30), "the decoration's title line should be gone");
        Assert.NotEqual(At(first, 40, 200), At(last, 40, 200));

        // A second process over the same data folder, so what it continues from can only have come
        // from disk.
        var next = await Play(content, data.Path, "Title",
            "wait 1", "tapname tapStart", "wait 0.6", "tap つづきから", "wait 5", "screenshot " + Shot("next"), "screen", "quit");
        Assert.Contains(next, l => l.StartsWith("text\t", StringComparison.Ordinal) && l.Contains("夢から覚めた街。", StringComparison.Ordinal));
    }
}

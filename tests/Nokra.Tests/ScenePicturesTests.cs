/*
 * Decodes PNG files to RGBA bytes and checks their size, alpha and brightness, then repaints three
 * pictures with the Python painter and compares them with the committed ones. The pixel checks
 * index the byte array directly: four bytes a pixel, red, green, blue, alpha, row after row. The
 * repaint test starts two processes through one helper, first to see whether the Python modules
 * load, then to paint into a temporary folder. Where that first check fails it passes without
 * comparing anything.
 */
using System.Diagnostics;
using Nokra.Tests.Desktop;
using Xunit;
using Xunit.Abstractions;

namespace Nokra.Tests;

/// <summary>The painted backgrounds and the turning sky as the game screen shows them: a background
/// fills the picture area exactly and hides the sky behind it, the sky's corners never show while it
/// turns, and the committed pictures are what the painter paints today.</summary>
public class ScenePicturesTests(ITestOutputHelper output)
{
    /// <summary>
    /// One test case for each PNG in the folder, so a new background is covered without an edit
    /// here. The ordinal sort keeps the order of cases independent of file system and culture.
    /// </summary>
    public static IEnumerable<object[]> Backgrounds() =>
        Directory.EnumerateFiles(Path.Combine(Repo.Content, "Back"), "*.png")
            .Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Backgrounds))]
    public void A_background_fills_the_picture_area_opaque_and_is_not_blank(string name)
    {
        var (w, h, rgba) = Png.ReadRgba(Path.Combine(Repo.Content, "Back", name + ".png"));
        Assert.Equal((540, 316), (w, h));
        int seeThrough = 0;
        // The sum and the sum of squares are enough to get the standard deviation in one pass.
        double sum = 0, sum2 = 0;
        for (int i = 0; i < rgba.Length; i += 4)
        {
            if (rgba[i + 3] != 255) seeThrough++;
            double lum = 0.3 * rgba[i] + 0.59 * rgba[i + 1] + 0.11 * rgba[i + 2];
            sum += lum;
            sum2 += lum * lum;
        }
        Assert.True(seeThrough == 0, $"{name}: {seeThrough} pixels are not opaque: the sky would show through the scene");
        var n = w * h;
        // Standard deviation as the root of mean square minus squared mean. Half the pixels at 10
        // and half at 14 give 148 - 144 = 4, so a spread of 2, which passes. Max keeps a rounding
        // error just below zero from turning into NaN.
        var spread = Math.Sqrt(Math.Max(0, sum2 / n - sum / n * (sum / n)));
        // "dark" is darkness by design, yet still has its fog in it
        Assert.True(spread > 1.5, $"{name}: brightness varies by {spread:0.00} only: a blank picture");
    }

    [Fact]
    public void The_turning_sky_is_round_opaque_in_the_middle_and_dark_enough_for_captions_over_it()
    {
        var (w, h, rgba) = Png.ReadRgba(Path.Combine(Repo.Content, "Sprites", "sky.png"));
        Assert.Equal((1024, 1024), (w, h));
        byte A(int x, int y) => rgba[(y * w + x) * 4 + 3];
        // Besides the four corners, two points 80 pixels in along a diagonal: they lie about 611
        // pixels from the centre, outside the inscribed circle of radius 512.
        foreach (var (x, y) in new[] { (0, 0), (w - 1, 0), (0, h - 1), (w - 1, h - 1), (80, 80), (w - 81, h - 81) })
            Assert.True(A(x, y) == 0, $"the sky's corner at {x},{y} has alpha {A(x, y)}: it would show as it turns");
        Assert.Equal(255, A(w / 2, h / 2));
        // a barred choice is its caption alone over the sky: light text needs a dark ground
        double sum = 0;
        int count = 0;
        // The middle half each way, 256 to 767, which is 512 x 512 pixels.
        for (int y = h / 4; y < h * 3 / 4; y++)
            for (int x = w / 4; x < w * 3 / 4; x++)
            {
                var i = (y * w + x) * 4;
                sum += 0.3 * rgba[i] + 0.59 * rgba[i + 1] + 0.11 * rgba[i + 2];
                count++;
            }
        Assert.True(sum / count < 60, $"the sky's middle is {sum / count:0} bright on average");
    }

    [Fact]
    public void The_painter_paints_the_committed_pictures_again()
    {
        const string python = "/usr/bin/python3";
        if (!File.Exists(python) || !Run(python, "-c \"import numpy, PIL\"", Repo.Root, out _))
        {
            output.WriteLine("skipped: no /usr/bin/python3 with numpy and Pillow (apt-get install python3-numpy python3-pil)");
            return;
        }
        using var dir = new TempDir();
        var painter = Path.Combine(Repo.Root, "tools", "pictures", "scenes.py");
        Assert.True(Run(python, $"\"{painter}\" --out \"{dir.Path}\" town camp turning_sky", Repo.Root, out var log), log);
        foreach (var rel in new[] { "Back/town.png", "Back/camp.png", "Sprites/sky.png" })
        {
            var (w1, h1, fresh) = Png.ReadRgba(Path.Combine(dir.Path, rel));
            var (w2, h2, kept) = Png.ReadRgba(Path.Combine(Repo.Content, rel));
            // Sizes must agree first, or the index into the kept bytes below could run past their
            // end.
            Assert.Equal((w2, h2), (w1, h1));
            // Counts channel values, not pixels: one pixel off in red and green counts as two.
            var differ = fresh.Where((b, i) => b != kept[i]).Count();
            Assert.True(differ == 0, $"{rel}: {differ} channel values differ from the committed picture: run tools/pictures/scenes.py and commit its output");
        }
    }

    private static bool Run(string exe, string args, string cwd, out string log)
    {
        var psi = new ProcessStartInfo(exe, args) { WorkingDirectory = cwd, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the process runs; a child that fills an unread pipe would
        // block and never exit.
        var err = p.StandardError.ReadToEndAsync();
        var outp = p.StandardOutput.ReadToEndAsync();
        // On a timeout the child processes are killed too, and the message takes the place of the
        // printed output.
        if (!p.WaitForExit(120_000)) { p.Kill(true); log = "the painter did not finish in 2 minutes"; return false; }
        log = outp.Result + err.Result;
        return p.ExitCode == 0;
    }
}

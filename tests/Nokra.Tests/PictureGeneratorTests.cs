/*
 * Runs the Python picture generators again for a few sample pictures and compares the results with
 * those in the content folder. HasPainter decides first whether this machine can run them; the
 * generator then draws into a temporary folder, and both pictures are decoded and compared pixel
 * by pixel.
 */
using System.Diagnostics;
using Xunit;
using Xunit.Abstractions;

namespace Nokra.Tests;

/// <summary>The painted pictures in content/ are what their generators draw: a generator run again on one
/// picture gives the same pixels as the committed file (so the outputs are neither stale nor drawn by a
/// random source that was not seeded).</summary>
public class PictureGeneratorTests
{
    private readonly ITestOutputHelper output;
    public PictureGeneratorTests(ITestOutputHelper output) => this.output = output;

    private const string Python = "/usr/bin/python3";

    /// <summary>
    /// The file check comes first because starting a missing program throws. Importing both modules
    /// then ends with code 0 only if both are installed.
    /// </summary>
    private static bool HasPainter()
    {
        if (!File.Exists(Python)) return false;
        using var p = Process.Start(new ProcessStartInfo(Python, "-c \"import numpy, PIL\"") { RedirectStandardError = true, UseShellExecute = false })!;
        p.WaitForExit(30_000);
        return p.ExitCode == 0;
    }

    [Theory]
    [InlineData("people.py", "Sub", "child")]
    [InlineData("enemies.py", "Enemy", "boss4")]
    [InlineData("sprites.py", "Sprites", "skill8")]
    [InlineData("sprites.py", "Sprites", "fx_meteor")]
    public void A_picture_drawn_again_is_the_committed_one(string tool, string folder, string name)
    {
        // Without the painter the test returns early and counts as passed; the reason appears only
        // in its output.
        if (!HasPainter()) { output.WriteLine($"skipped: {Python} with numpy and Pillow is needed (apt-get install python3-numpy python3-pil)"); return; }
        using var dir = new TempDir();
        var psi = new ProcessStartInfo(Python) { WorkingDirectory = Repo.Root, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine("tools", "pictures", tool));
        psi.ArgumentList.Add(name);
        psi.Environment["NOKRA_PICTURES_OUT"] = dir.Path;
        using var p = Process.Start(psi)!;
        // Reading starts before the wait, so a long error text cannot fill the pipe and stall the
        // generator.
        var err = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), $"{tool} {name} did not finish");
        Assert.True(p.ExitCode == 0, err.Result);
        var drawn = Desktop.Png.ReadRgba(Path.Combine(dir.Path, folder, name + ".png"));
        var committed = Desktop.Png.ReadRgba(Path.Combine(Repo.Content, folder, name + ".png"));
        // Sizes are compared first because 2 by 8 and 4 by 4 pixels give equally long data.
        Assert.Equal((committed.w, committed.h), (drawn.w, drawn.h));
        Assert.True(committed.rgba.AsSpan().SequenceEqual(drawn.rgba), $"{folder}/{name}.png is not what {tool} draws: run it again and commit the picture");
    }
}

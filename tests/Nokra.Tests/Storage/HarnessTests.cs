/*
 * Runs the kill harness and the two fuzzers with small counts and checks their tallies. Each test
 * gives its harness a temporary work folder, the shipped content and the game binary, then prints
 * the result before asserting, so the numbers are there when a check fails. Seeds are fixed
 * constants.
 */
using Nokra.Harness;
using Xunit;
using Xunit.Abstractions;

namespace Nokra.Tests.Storage;

/// <summary>Short runs of the reliability harnesses (the long runs are commands in docs/DEVELOPING.md).</summary>
public class HarnessTests(ITestOutputHelper output)
{
    private static GameProcess Binary() => new() { Binary = GameProcess.FindBinary(), Content = Repo.Content, Seed = 2 };

    [Fact]
    public void Killed_at_random_moments_of_play_on_the_shipped_story_every_restart_shows_the_step_wholly_done_or_undone()
    {
        using var work = new TempDir();
        var harness = new KillHarness
        {
            Game = new GameProcess { Binary = GameProcess.FindBinary(), Content = Repo.Content, Seed = 2 },
            WorkDir = work.Path,
        };
        var r = harness.Run(kills: 16, jobs: 2, seed: 11);
        output.WriteLine(r.ToString());
        Assert.True(r.Inconsistent == 0, string.Join("\n\n", r.Failures));
        Assert.Equal(16, r.Kills);
        // Each kill must be accounted for as done or undone; a shortfall would mean a restart that
        // was never judged.
        Assert.Equal(r.Kills, r.Done + r.Undone);
    }

    [Fact]
    public void The_game_starts_plays_and_quits_on_damaged_save_folders()
    {
        using var work = new TempDir();
        var r = new SaveFuzzer { Content = Repo.Content, WorkDir = work.Path, Binary = Binary(), BinaryEvery = 25 }.Run(cases: 150, jobs: 4, seed: 3);
        output.WriteLine(r.ToString());
        Assert.True(r.Crashes == 0 && r.Lost == 0, string.Join("\n\n", r.Failures.Take(5)));
        // Guards against an empty success: with no file put aside, zero crashes would say little
        // about damaged saves.
        Assert.True(r.Aside > 0, "some damaged files must have been kept aside");
    }

    [Fact]
    public void The_game_starts_plays_and_quits_on_damaged_story_packs()
    {
        using var work = new TempDir();
        var r = new ContentFuzzer { Content = Repo.Content, WorkDir = work.Path, Binary = Binary(), BinaryEvery = 20 }.Run(cases: 100, jobs: 4, seed: 5);
        output.WriteLine(r.ToString());
        Assert.True(r.Crashes == 0, string.Join("\n\n", r.Failures.Take(5)));
        // Surviving is not enough; at least some of the damage must also have been noticed and
        // reported.
        Assert.True(r.Reported > 0, "damaged story files must be reported by name");
    }
}

/*
 * Ends short sessions with a change the story never made, on screen only or in the stored record,
 * and expects ResumeHarness.Check to fail for the first and pass for the second.
 */
using Nokra.Game.Adventure;
using Xunit;
using Xunit.Sdk;
using static Nokra.Tests.Resume.Step;

namespace Nokra.Tests.Resume;

/// <summary>The harness itself: it reports a screen that a restarted game does not show again.</summary>
public class ResumeHarnessTests
{
    /// <summary>
    /// Ends at the gate, whose speaker 門番の老兵 the first test expects back.
    /// </summary>
    private static readonly Step[] ToTheTown =
    {
        Wait(0.5),
        TapNode("tapStart"),
        Tap("つづきから"),
        Tap("東へ向かう"),
    };

    /// <summary>
    /// Runs before the title starts, so that つづきから is offered.
    /// </summary>
    private static void Traveller()
    {
        Nokra.Tests.Adventure.Play.WriteCharacter();
        Nokra.Engine.Storage.SettingsStore.Current.SetInt("isCampTrue", 1);
    }

    [Fact]
    public void A_speaker_name_written_past_the_story_is_reported_by_the_kill_and_not_by_the_quit()
    {
        // the quit saves the name on screen; a killed game shows the node's own name again
        var steps = ToTheTown.Append(Do("a speaker the story never named", g =>
            g.World.FindIncludingInactive("GameManager")!.Get<GameManager>()!.textWindowManager.setCText("誰でもない"))).ToArray();
        // Check plays the quit before the kill, so a failure naming the kill means the quit run
        // passed.
        var e = Assert.ThrowsAny<XunitException>(() => ResumeHarness.Check(steps, seed: 2, setup: Traveller));
        Assert.Contains("after step 5 (a speaker the story never named), the app stopped by a kill after each step, started again", e.Message);
        // Minus marks a line only the straight run has, plus one only the restarted run has.
        Assert.Contains("- text\tnameText\t誰でもない", e.Message);
        Assert.Contains("+ text\tnameText\t門番の老兵", e.Message);
    }

    [Fact]
    public void Gold_written_past_the_story_is_stored_and_every_run_shows_it_counted()
    {
        var report = ResumeHarness.Check(ToTheTown.Append(
            Do("a gift the story never gave", _ => Nokra.Game.Core.Player.Gold = 999).Shows("window\thp=100/100\tgold=999")).ToArray(),
            seed: 2, setup: Traveller);
        // Relaunched shows the last step was really stopped, not skipped.
        Assert.Equal(Resumed.Relaunched, report.Done[Stop.Kill][^1]);
    }
}

using Nokra.Engine;
using Xunit;
using static Nokra.Tests.Resume.Step;

namespace Nokra.Tests.Resume;

/// <summary>Play sessions over the shipped story, each played straight and then stopped and started
/// again after every step (a quit, a kill), expecting the same screens and stored state throughout.</summary>
public class ShippedStoryResumeTests
{
    /// <summary>From the first launch through the creation of a 無職 into the opening.</summary>
    private static readonly Step[] NewPlayer =
    {
        Wait(1),
        TapNode("tapStart").Shows("はじめから"),
        Tap("はじめから").Shows("職業を選んでください"),
        Tap("この職業に決める").Shows("サイコロで能力値を決めます"),
        TapNode("DiceButton").Shows("この能力で旅立つ"),
        Tap("この能力で旅立つ").Shows("焚き火の爆ぜる音"),
        Tap("背嚢を開ける").Shows("５０ゴールドを手に入れた", "button\t立ち上がる"),
        Tap("立ち上がる").Shows("野営地の番人", "gold=50"),
        Tap("東へ向かう").Shows("灰の街", "button\t隠れ家へ（100ゴールド）\tYellow\tbarred"),
    };

    [Fact]
    public void A_new_player_from_the_title_through_the_creation_into_the_town()
    {
        var report = ResumeHarness.Check(NewPlayer.Concat(new[]
        {
            Tap("隠れ家へ（100ゴールド）").Shows("お金が足りない……。"),
            Choose(2).Shows("湿った土と苔の匂い", "pictures\tforest\tfog"),
        }).ToArray(), seed: 11);
        Assert.Equal(6, report.Count(Stop.Kill, Resumed.Relaunched));
        Assert.Equal(6, report.Count(Stop.Quit, Resumed.Relaunched));
    }
}

/*
 * Tests the character window, which shows hit points, gold, experience and unspent points, by
 * building it alone in a small host with recorded sound. The window looks at the static Player as
 * frames pass and moves its shown numbers toward the real ones a step at a time, so the tests set
 * Player, step frames and compare the sequence of texts. The shown numbers are kept in the labels
 * themselves, which is why a test can set a starting point by writing text. Later tests cover the
 * badge, the two modes with the potion overlay, the menu button and the blink.
 */
using Nokra.Game.Adventure;
using Nokra.Game.Core;
using Nokra.Tests.Audio;
using Xunit;

namespace Nokra.Tests.Presentation;

public class CharaWindowTests
{
    /// <summary>
    /// Owns a host whose world holds just this window on a canvas of full size. Disposing it
    /// disposes the host.
    /// </summary>
    private sealed class Window : IDisposable
    {
        public readonly RecordingAudio Audio = new();
        public readonly SoundHost Host;
        public Window(Action? before = null)
        {
            // Filled in by the build callback, which has to run inside the SoundHost constructor:
            // CW is taken from it right afterwards.
            CharaWindowManager? cw = null;
            Host = new SoundHost(w => cw = CharaWindowManager.Build(w.CreateRoot("Canvas").Place(0, 0, Nokra.Engine.Ui.Canvas.Width, Nokra.Engine.Ui.Canvas.Height)), Audio);
            CW = cw!;
        }
        public CharaWindowManager CW { get; }
        public void Step() => Host.Host.Step();
        public void Dispose() => Host.Dispose();
    }

    /// <summary>Makes the maximum hit points exactly <paramref name="max"/>, whatever the attributes add.</summary>
    private static void SetMaxHp(int max)
    {
        // With the base at 0, MaxHp is just what the attributes add, and the next line makes up
        // the rest. If they add 30, a wanted maximum of 100 gives a base of 70.
        Player.maxBaseHp = 0;
        Player.maxBaseHp = max - Player.MaxHp;
    }

    /// <summary>
    /// Steps before reading, so the first entry is the text after one frame and the starting text
    /// is not in the list.
    /// </summary>
    private static List<string> Run(Window w, int frames, Func<string> read)
    {
        var seen = new List<string>();
        for (int i = 0; i < frames; i++) { w.Step(); seen.Add(read()); }
        return seen;
    }

    /// <summary>
    /// The expected steps are a third of the gap, rounded down, plus one. From 0 to 10 the gap of
    /// 10 gives 4, then 6 gives 3, 3 gives 2 and 1 gives 1: 4, 7, 9, 10. The plus one is what lets
    /// the count arrive. Two extra frames show that it then rests without a sound, and the step
    /// that arrives plays money2 in place of money.
    /// </summary>
    [Theory]
    [InlineData(0, 10, "4 7 9 10")]
    [InlineData(0, 1000, "334 557 705 804 870 914 943 963 976 985 991 995 997 999 1000")]
    [InlineData(10, 0, "6 3 1 0")]
    public void Gold_counts_toward_the_real_amount_with_a_coin_sound_each_step(int shown, int real, string expected)
    {
        using var w = new Window();
        w.CW.goldText.text = shown.ToString();
        Player.Gold = real;
        w.Audio.Played.Clear();
        var steps = expected.Split(' ');
        var seen = Run(w, steps.Length + 2, () => w.CW.goldText.text);
        Assert.Equal(steps.Concat(new[] { steps[^1], steps[^1] }), seen);
        var coins = w.Audio.Played.Where(n => n.StartsWith("money")).ToList();
        Assert.Equal(Enumerable.Repeat("money", steps.Length - 1).Append("money2"), coins);
    }

    /// <summary>
    /// From 50 to 20 the gap of 30 gives a step of 30 / 10 + 1 = 4, so 46; a gap of 26 gives 3, so
    /// 43. Below a gap of 10 it goes down by one a frame. The bar ends at 20 / 100.
    /// </summary>
    [Fact]
    public void Hit_points_count_down_by_a_tenth_of_the_gap_plus_one()
    {
        using var w = new Window();
        SetMaxHp(100);
        Player.CurrentHp = 20;
        w.CW.setHPtext(50, 100);
        var seen = Run(w, 18, () => w.CW.hpText.text);
        var expected = "46 43 40 37 35 33 31 29 28 27 26 25 24 23 22 21 20 20".Split(' ').Select(n => n + "/100");
        Assert.Equal(expected, seen);
        Assert.Equal(0.2f, w.CW.hpSlider.fillAmount, 4);
        Assert.Equal(20, w.CW.getCurrentHpValue());
        Assert.Equal(100, w.CW.getMaxHpValue());
    }

    /// <summary>
    /// Any text must give two numbers. The first two parts around the slashes count, and a part
    /// that is missing or not a number reads as 0.
    /// </summary>
    [Theory]
    [InlineData("35/120", 35, 120)]
    [InlineData("7", 7, 0)]
    [InlineData("/5", 0, 5)]
    [InlineData("12/", 12, 0)]
    [InlineData("3/4/5", 3, 4)]
    [InlineData("x/9", 0, 9)]
    [InlineData("", 0, 0)]
    public void The_shown_hit_points_are_read_back_from_the_text_whatever_wrote_it(string text, int now, int max)
    {
        using var w = new Window();
        w.CW.setHPtext(1, 2);
        Assert.Equal((1, 2), (w.CW.getCurrentHpValue(), w.CW.getMaxHpValue()));
        w.CW.hpText.text = text;
        Assert.Equal((now, max), (w.CW.getCurrentHpValue(), w.CW.getMaxHpValue()));
    }

    /// <summary>
    /// The maximum jumps to 40 at once while the number climbs: a gap of 40 gives 5, then 35 gives
    /// 4, so 9.
    /// </summary>
    [Fact]
    public void After_setHPtext_0_0_the_hit_points_count_up_from_nothing()
    {
        using var w = new Window();
        SetMaxHp(40);
        Player.CurrentHp = 40;
        w.Step();
        w.CW.setHPtext(0, 0);
        var seen = Run(w, 8, () => w.CW.hpText.text);
        Assert.Equal(new[] { "5/40", "9/40", "13/40", "16/40", "19/40", "22/40", "24/40", "26/40" }, seen);
    }

    /// <summary>
    /// The new maximum sets off a step even with no gap: 0 / 10 + 1 takes one point off, and the
    /// next frame puts it back.
    /// </summary>
    [Fact]
    public void A_changed_maximum_alone_dips_the_shown_number_for_one_frame()
    {
        using var w = new Window();
        SetMaxHp(100);
        Player.CurrentHp = 20;
        w.CW.setHPtext(20, 100);
        w.Step();
        Assert.Equal("20/100", w.CW.hpText.text);
        SetMaxHp(110);
        var seen = Run(w, 3, () => w.CW.hpText.text);
        Assert.Equal(new[] { "19/110", "20/110", "20/110" }, seen);
    }

    /// <summary>
    /// A maximum of 0 must give a fill of exactly 0, where a plain float division would give
    /// infinity or NaN.
    /// </summary>
    [Fact]
    public void The_window_starts_with_the_real_numbers_and_an_empty_maximum_draws_an_empty_bar()
    {
        using var w = new Window();
        Assert.Equal($"{Player.CurrentHp}/{Player.MaxHp}", w.CW.hpText.text);
        Assert.Equal(Player.Gold.ToString(), w.CW.goldText.text);
        w.CW.setHPtext(5, 0);
        Player.maxBaseHp = -Player.MaxHp + Player.maxBaseHp; // maximum 0
        w.Step();
        Assert.Equal(0f, w.CW.hpSlider.fillAmount);
    }

    [Fact]
    public void The_experience_bar_follows_the_record_clamped_to_full()
    {
        using var w = new Window();
        Player.EXP = 3;
        w.Step();
        Assert.Equal(Math.Clamp(Player.getExpPercentage(), 0, 1), w.CW.mpSlider.fillAmount);
        Assert.True(w.CW.mpSlider.fillAmount > 0);
        Player.EXP = 1_000_000;
        w.Step();
        Assert.Equal(1f, w.CW.mpSlider.fillAmount);
    }

    [Theory]
    [InlineData(0, false, "")]
    [InlineData(3, true, "3")]
    [InlineData(12, true, "12")]
    public void The_badge_shows_the_unspent_points(int points, bool shown, string text)
    {
        using var w = new Window();
        Player.StatsPoint = points;
        w.Step();
        Assert.Equal(shown, w.CW.numPop.ActiveSelf);
        if (shown) Assert.Equal(text, w.Host.World.Find("numPopText")!.Get<Nokra.Engine.Ui.Label>()!.text);
    }

    /// <summary>
    /// Both ways of changing mode have to close the potion overlay. It is a toggle, so one left
    /// open would make the next tap close it when the player means to open it.
    /// </summary>
    [Fact]
    public void The_modes_swap_the_buttons_and_the_potion_button_toggles_its_overlay()
    {
        using var w = new Window();
        Assert.True(w.CW.button.ActiveSelf);
        Assert.False(w.CW.button2.ActiveSelf);
        w.CW.setBattleMode();
        Assert.False(w.CW.button.ActiveSelf);
        Assert.True(w.CW.button2.ActiveSelf);

        w.Host.Host.Tap(w.Host.World.Find("potionButton")!);
        w.Step();
        Assert.True(w.CW.menuWhite.ActiveInHierarchy);
        w.Host.Host.Tap(w.Host.World.Find("potionButton")!);
        w.Step();
        Assert.False(w.CW.menuWhite.ActiveInHierarchy);

        w.CW.tapPotionButton();
        Assert.True(w.CW.menuWhite.ActiveSelf);
        w.CW.setAdventureMode();
        Assert.True(w.CW.button.ActiveSelf);
        Assert.False(w.CW.button2.ActiveSelf);
        Assert.False(w.CW.menuWhite.ActiveSelf);

        // a battle that ended with the potion menu open leaves no inverted toggle behind
        w.CW.setBattleMode();
        w.CW.tapPotionButton();
        Assert.True(w.CW.menuWhite.ActiveSelf);

        // nor does one whose way back is the next fight, which goes from battle mode to battle mode
        w.CW.setBattleMode();
        Assert.False(w.CW.menuWhite.ActiveSelf);
        w.CW.tapPotionButton();
        Assert.True(w.CW.menuWhite.ActiveSelf);
    }

    /// <summary>
    /// The button does not show until an action is set, so a window without a menu offers nothing
    /// to tap.
    /// </summary>
    [Fact]
    public void The_menu_button_shows_once_it_has_a_menu()
    {
        using var w = new Window();
        Assert.Null(w.Host.World.Find("menuButton"));
        int opened = 0;
        w.CW.SetMenuAction(() => opened++);
        w.Host.Host.Tap(w.Host.World.Find("menuButton")!);
        w.Step();
        Assert.Equal(1, opened);
    }

    /// <summary>
    /// A count of 6 hides the bar on the first and fourth frames. The last two of the eight frames
    /// show that it stays visible once the count has reached 0.
    /// </summary>
    [Fact]
    public void A_blink_hides_the_bar_on_every_third_frame_and_ends_visible()
    {
        using var w = new Window();
        w.CW.hpBlinktime = 6;
        var seen = Run(w, 8, () => w.CW.hpSlider.Node.ActiveSelf ? "o" : "-");
        Assert.Equal("-oo-oooo", string.Concat(seen));
        Assert.Equal(0, w.CW.hpBlinktime);
    }
}

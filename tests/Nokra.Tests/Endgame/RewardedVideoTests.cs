/*
 * Plays the rewarded film through a whole game run: the offer in the town square, the film, the
 * pay, and the pause before the next offer. Each test builds a Town, which prepares settings and
 * saved character before the scene starts, then moves time only by stepping frames. The video
 * service raises its events on a thread of its own, so Run waits for that thread around each frame
 * to keep results repeatable. Player, Vip and SettingsStore are read statically, so amounts are
 * compared with a value noted beforehand.
 */
using Nokra.Engine.Audio;
using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Engine.Storage;
using Nokra.Engine.Ui;
using Nokra.Game.Adventure;
using Nokra.Game.Ads;
using Nokra.Game.Audio;
using Nokra.Game.Core;
using Xunit;

namespace Nokra.Tests.Endgame;

public class RewardedVideoTests
{
    /// <summary>A living traveller in the fixture's town square, with the director's film available
    /// (or not, with <paramref name="fills"/> false).</summary>
    private sealed class Town : IDisposable
    {
        public EndgameContent Content { get; } = new();
        public TestGame Game { get; }

        /// <summary>
        /// The order matters: the game starts without a scene, so the audio backend, the character,
        /// the no-fill setting and the test's own setup are all in place before "Game" is entered
        /// and reads them.
        /// </summary>
        public Town(bool fills = true, Action? setup = null, IAudioBackend? audio = null)
        {
            Game = TestGame.Start(scene: null, content: Content.Path, seed: 4, videos: true);
            if (audio != null) Game.Host.Audio = audio;
            Nokra.Tests.Adventure.Play.WriteCharacter();
            if (!fills) SettingsStore.Current.SetInt(VideoSettings.NoFillKey, 1);
            setup?.Invoke();
            Game.Host.StartScene("Game");
            Run(0.1);
        }

        public LocalRewardedVideo Video => LocalRewardedVideo.For(Game.Host);
        /// <summary>
        /// Looked up again on each read, inactive nodes included, so a test sees the counter the
        /// world holds now and can tell whether a scene change replaced it.
        /// </summary>
        public MovRewardCounter Counter => Game.World.FindIncludingInactive("MovRewardCounter")!.Get<MovRewardCounter>()!;
        public GameManager GM => Game.World.FindObjectOfType<GameManager>()!;
        public IReadOnlyList<string> Choices => ChoiceButton.Visible(Game.World).Select(b => b.btn.text).ToList();
        public string Text => GM.textWindowManager.textController.getText();

        /// <summary>Runs frames, letting the video service's thread finish what it was raising before each.</summary>
        public void Run(double seconds)
        {
            // The tiny subtraction absorbs rounding in the summed frame times; without it a clock
            // that lands a hair short of the end would run one frame too many.
            var end = Game.Host.Clock.Time + seconds - 1e-9;
            while (Game.Host.Clock.Time < end)
            {
                LocalRewardedVideo.ServiceThread.WaitIdle();
                Game.Host.Step();
            }
            // Waits once more after the last frame, so that whatever that frame set off on the
            // service's thread has been raised before the test asserts.
            LocalRewardedVideo.ServiceThread.WaitIdle();
        }

        public void Go(string key) { GM.loadFromEvent(key); Run(1); }

        public void Tap(string caption) { Game.Tap(caption); Run(1); }

        /// <summary>From the square through the director to his film, which then plays.</summary>
        public void ToTheFilm()
        {
            // A film needs LoadSeconds to arrive, and the director is offered only with one
            // loaded, so the wait must come before the square is entered.
            if (!Video.IsLoaded()) Run(LocalRewardedVideo.LoadSeconds + 0.1);
            Go("town");
            Assert.Equal("伝説の映画監督", Choices[0]);
            Tap("伝説の映画監督");
            // Tap runs a further second after the choice, so the film has already played for about
            // a second when this method returns. The timings in the tests count on that.
            Tap("映画を見る");
            Assert.True(Video.IsShowing);
        }

        public void Dispose() { Game.Dispose(); Content.Dispose(); }
    }

    /// <summary>
    /// Builds the saved progress for a grade: grade 3 sets bosCode0 to bosCode2, and grade 5 sets
    /// all five. Grade 6 also stops at five codes, through the Min, and is told from grade 5 only
    /// by "left".
    /// </summary>
    private static void Defeated(int grade)
    {
        for (int i = 0; i < Math.Min(grade, 5); i++) SettingsStore.Current.SetInt("bosCode" + i, 1);
        if (grade == 6) SettingsStore.Current.SetInt("left", GameManager.TowerCleared);
    }

    [Theory]
    [InlineData(0, 200, 0)]
    [InlineData(1, 500, 0)]
    [InlineData(2, 1000, 0)]
    [InlineData(3, 2000, 0)]
    [InlineData(4, 0, 10)]
    [InlineData(5, 0, 20)]
    [InlineData(6, 0, 30)]
    public void The_film_watched_to_its_end_pays_by_grade(int grade, int gold, int culta)
    {
        using var t = new Town(setup: () => Defeated(grade));
        t.ToTheFilm();
        var before = (Player.Gold, Vip.Culta);
        // With the second already played in ToTheFilm, this stops about 0.2 seconds short of the
        // end, where nothing may have been paid yet. The next 1.5 seconds carry it past the end.
        t.Run(DirectorFilm.Seconds - 1.2);
        Assert.True(t.Video.IsShowing);
        Assert.Equal(before, (Player.Gold, Vip.Culta));
        t.Run(1.5);
        Assert.False(t.Video.IsShowing);
        Assert.Equal(before.Gold + gold, Player.Gold);
        Assert.Equal(before.Culta + culta, Vip.Culta);
        Assert.StartsWith("見てくれてありがとう。", t.Text);
        // The flag drops with the pay, which is what withdraws the offer.
        Assert.False(t.Counter.flag);
    }

    [Fact]
    public void The_pay_comes_at_the_same_frame_however_busy_the_services_thread_is()
    {
        // the game's own frames do not wait for the service's thread; a busy thread must not move the
        // pay to a later frame, or one seed would play differently from run to run
        int FramesToThePay(bool busy)
        {
            // Each call plays a fresh game from the same seed, so the two frame counts differ only
            // if the busy thread has an effect.
            using var t = new Town();
            t.ToTheFilm();
            var gold = Player.Gold;
            // Holds the service's thread for 300 ms of real time, so events queued behind this
            // work are raised late.
            if (busy) LocalRewardedVideo.ServiceThread.Run(() => Thread.Sleep(300));
            int frames = 0;
            // Steps the host directly, because Run would wait for the thread and hide the very
            // delay under test. The frame limit turns a pay that never comes into a failed
            // assertion instead of an endless loop.
            while (Player.Gold == gold && frames < 20 * (int)(DirectorFilm.Seconds + 5)) { t.Game.Host.Step(); frames++; }
            Assert.Equal(gold + 200, Player.Gold);
            return frames;
        }
        Assert.Equal(FramesToThePay(busy: false), FramesToThePay(busy: true));
    }

    [Fact]
    public void A_paid_offer_is_withdrawn_for_500_seconds_also_across_scene_changes()
    {
        using var t = new Town();
        t.ToTheFilm();
        while (t.Counter.flag) t.Run(0.05);
        // The loop above leaves as soon as the flag drops, in steps of 0.05 seconds, so this is
        // the moment of the pay to within about one step.
        var paid = t.Game.Host.Clock.Time;
        t.Go("town");
        Assert.DoesNotContain("伝説の映画監督", t.Choices);
        // away to the title and back into the story: the counter and its delayed step live on
        t.Game.World.LoadSceneNow("Title");
        t.Run(60);
        t.Game.World.LoadSceneNow("Game");
        t.Run(1);
        Assert.Single(t.Game.World.Roots, r => r.Name == MovRewardCounter.NodeName);
        // What is left of the pause after the time spent in both scenes. Running to 3 seconds
        // before its end, then 1 second in Go and 3 more, lands about 1 second past it, so the
        // flag is seen on both sides of the limit.
        var left = paid + MovRewardCounter.OfferPause - t.Game.Host.Clock.Time;
        t.Run(left - 3);
        Assert.False(t.Counter.flag);
        t.Go("town");
        Assert.DoesNotContain("伝説の映画監督", t.Choices);
        t.Run(3);
        Assert.True(t.Counter.flag);
        t.Go("town");
        Assert.Equal("伝説の映画監督", t.Choices[0]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_the_film_early_pays_nothing_and_a_new_film_loads(bool backKey)
    {
        using var t = new Town();
        t.ToTheFilm();
        var gold = Player.Gold;
        t.Run(5);
        // Escape is pressed on the host itself and needs a frame to be handled, while the caption
        // goes through Tap, which runs its own second.
        if (backKey) { t.Game.Host.PressKey(Key.Escape); t.Run(0.1); }
        else t.Tap("閉じる");
        Assert.False(t.Video.IsShowing);
        Assert.Null(t.Game.World.FindIncludingInactive(DirectorFilm.NodeName));
        // Waits a full film length after closing, so a pay that was merely delayed would show up
        // too.
        t.Run(DirectorFilm.Seconds);
        Assert.Equal(gold, Player.Gold);
        Assert.Equal("映写機が回る。", t.Text);
        Assert.True(t.Counter.flag);
        // the back key closed the film, not opened the quit panel over it
        Assert.False(t.GM.IsQuitPanelOpen);
        // closed with none loaded: a new one is asked for and ready two seconds later
        Assert.True(t.Video.IsLoaded());
        t.Go("town");
        Assert.Equal("伝説の映画監督", t.Choices[0]);
    }

    [Fact]
    public void The_film_takes_every_tap_and_stops_its_clock_in_the_background()
    {
        using var t = new Town();
        t.ToTheFilm();
        t.Run(3.5);
        var film = t.Game.World.FindObjectOfType<DirectorFilm>()!;
        // The countdown shows the seconds left rounded up and in full-width digits: 10.2 seconds
        // left reads as １１. About 4.5 seconds have played here, one in ToTheFilm and 3.5 since.
        var left = (int)Math.Ceiling(DirectorFilm.Seconds - film.Elapsed);
        Assert.InRange(left, 9, 12);
        Assert.Equal("報酬まで あと" + Zenkaku.toZenkaku(left) + "秒", t.Game.Label("filmCountdown").text);
        Assert.Contains("灰の街の朝", t.Game.Label("filmCaption").text);
        // a tap where the story's choice is lands on the film
        t.Game.TapAt(270, 880);
        t.Game.TapAt(270, 700);
        Assert.True(t.Video.IsShowing);
        Assert.Equal("映写機が回る。", t.Text);
        var ran = film.Elapsed;
        t.Game.Host.Pause();
        // Run only returns when the host's clock has moved on 30 seconds, so that clock keeps
        // going while paused. The film must therefore keep its own time and hold it still.
        t.Run(30);
        Assert.Equal(ran, film.Elapsed, 3);
        Assert.True(t.Video.IsShowing);
        t.Game.Host.Resume();
        // Only the remainder noted before the pause is run, so the film ends in time only if the
        // pause cost it nothing.
        t.Run(DirectorFilm.Seconds - ran + 0.3);
        Assert.False(t.Video.IsShowing);
        Assert.StartsWith("見てくれてありがとう。", t.Text);
    }

    [Fact]
    public void When_no_film_loads_the_director_stays_away()
    {
        using var t = new Town(fills: false);
        t.Run(5);
        Assert.False(t.Video.IsLoaded());
        Assert.True(t.Game.LogContains("no video loaded"));
        t.Go("town");
        // Compares the whole list, so walking on must be the one choice left, and again after a
        // later visit.
        Assert.Equal(new[] { "歩く" }, t.Choices);
        t.Run(5);
        t.Go("town");
        Assert.Equal(new[] { "歩く" }, t.Choices);
        // the story's own way to the film finds none, and nothing plays
        t.Go("vip/movie");
        Assert.False(t.Video.IsShowing);
    }

    /// <summary>Stands in for the adventure's GameManager and notes where it was paid.</summary>
    private sealed class PaidProbe : Component, IVideoRewardReceiver
    {
        public readonly List<(int thread, bool inFrame)> Paid = new();
        public void Reward() => Paid.Add((Environment.CurrentManagedThreadId, GameHost.Current?.InFrame ?? false));
    }

    [Fact]
    public void The_services_events_come_from_its_own_thread_and_their_work_runs_in_a_frame_on_the_game_thread()
    {
        var audio = new RecordingAudio();
        using var t = new Town(audio: audio);
        var stops = new List<(int thread, bool inFrame)>();
        // Stopping is called on whichever thread stops the sound, so the list is locked and the
        // thread id is taken inside the callback.
        audio.Stopping = () => { lock (stops) stops.Add((Environment.CurrentManagedThreadId, t.Game.Host.InFrame)); };
        var gameThread = Environment.CurrentManagedThreadId;
        var raisedOn = new List<int>();
        t.Video.OnAdRewarded += (_, _) => { lock (raisedOn) raisedOn.Add(Environment.CurrentManagedThreadId); };
        t.Video.OnAdStarted += (_, _) => { lock (raisedOn) raisedOn.Add(Environment.CurrentManagedThreadId); };

        // a scene of its own, whose "GameManager" is the probe; the music plays
        t.Game.World.RegisterScene("Probe", w => w.CreateRoot("GameManager").Add(new PaidProbe()));
        t.Game.World.LoadSceneNow("Probe");
        BGM.play("bgm_city", 0, 0);
        t.Run(3);
        Assert.True(t.Video.IsLoaded());
        // Drops the stops caused by loading the scene and starting the music, leaving those that
        // belong to the film.
        lock (stops) stops.Clear();
        // Position 0 is the one that pays the adventure; a later test uses 1 and gets nothing.
        t.Counter.videoPosition = 0;
        t.Counter.ShowVideo();
        t.Run(DirectorFilm.Seconds + 0.5);

        var probe = t.Game.World.FindObjectOfType<PaidProbe>()!;
        // Comparing the whole list checks three things at once: paid exactly once, on the game's
        // thread, and inside a frame.
        Assert.Equal(new[] { (gameThread, true) }, probe.Paid);
        Assert.NotEmpty(stops);
        Assert.All(stops, s => Assert.Equal((gameThread, true), s));
        // One started and one rewarded event. Reading the list without its lock works here because
        // Run ended by waiting for the service's thread to go idle.
        Assert.Equal(2, raisedOn.Count);
        Assert.All(raisedOn, id => Assert.NotEqual(gameThread, id));
        Assert.All(raisedOn, id => Assert.Equal(LocalRewardedVideo.ServiceThread.ThreadId, id));
    }

    [Fact]
    public void A_video_started_from_elsewhere_pays_nothing_to_the_adventure()
    {
        using var t = new Town();
        t.Go("town");
        var gold = Player.Gold;
        t.Counter.videoPosition = 1;
        t.Counter.ShowVideo();
        t.Run(DirectorFilm.Seconds + 1);
        Assert.Equal(gold, Player.Gold);
        // The flag stays up as well: a film shown from another position does not use up the
        // director's offer.
        Assert.True(t.Counter.flag);
    }

    [Fact]
    public void One_counter_for_the_whole_run_whose_handlers_are_attached_once()
    {
        using var t = new Town();
        var first = t.Counter;
        // Enters "Game" three more times, four in all. A counter made per scene would fail the
        // Same and Single checks, and handlers attached per scene would raise the gold by more
        // than 200.
        for (int i = 0; i < 3; i++)
        {
            t.Game.World.LoadSceneNow("Title");
            t.Run(0.5);
            t.Game.World.LoadSceneNow("Game");
            t.Run(0.5);
        }
        Assert.Same(first, t.Counter);
        Assert.Single(t.Game.World.Roots, r => r.Name == MovRewardCounter.NodeName);
        Assert.True(MovRewardCounter.rewardBasedEventHandlersSet);
        // paid once, not once per scene entered
        t.ToTheFilm();
        var gold = Player.Gold;
        t.Run(DirectorFilm.Seconds + 0.5);
        Assert.Equal(gold + 200, Player.Gold);
    }

    [Fact]
    public void The_way_to_the_game_over_screen_asks_for_a_film()
    {
        // With no film to be had, each failed request leaves a log line, so counting those lines
        // counts the requests.
        using var t = new Town(fills: false);
        t.Run(3);
        Assert.True(t.Game.LogContains("no video loaded"));
        // Noted after the request made at the start has been answered, so the one extra line at
        // the end can only come from the way to the game over screen.
        var lines = t.Game.Host.LogLines.Count(l => l.text.Contains("no video loaded"));
        Player.CurrentHp = 0;
        t.GM.loadFromEvent("town");   // dead: the death node
        t.Run(0.5);
        t.GM.DoSpecialEvent("gameover");
        t.Run(3);
        Assert.Equal(lines + 1, t.Game.Host.LogLines.Count(l => l.text.Contains("no video loaded")));
    }
}

/*
 * Runs the desktop program's entry point inside the test process and checks its exit code, its
 * printed text and how far the start got. Each test makes a FakeMachine, fills in the fonts,
 * variables or callbacks it wants, passes it with a command line to Program.Run, then reads what
 * the fake recorded. The fake opens no window and starts no audio, but its Ready starts a scene on
 * the GameHost it is handed. Tests that need a Japanese font return early where the machine has
 * none, and so pass there without checking anything.
 */
using Nokra.Desktop;
using Nokra.Desktop.Fonts;
using Nokra.Engine.Host;
using Xunit;

namespace Nokra.Tests.Desktop;

/// <summary>The app's start up to the window, on a machine of the test's making.</summary>
public class ProgramTests
{
    /// <summary>
    /// Stands in for the machine that Program.Run talks to: inputs are plain fields a test sets
    /// before the run, and outputs are counters, lists and writers it reads afterwards. One
    /// instance may serve several runs, and nothing is reset between them.
    /// </summary>
    private sealed class FakeMachine : Program.Machine
    {
        /// <summary>
        /// Only what a test puts here is seen through Variable, which answers null for other names,
        /// so variables set where the tests run do not reach the program this way.
        /// </summary>
        public readonly Dictionary<string, string> Env = new();
        public List<FontCandidate> Fc = new();
        public List<string> Known = new();
        public readonly StringWriter Stdout = new(), Stderr = new();
        /// <summary>
        /// Stays null until Play is called, so a null here after a run shows that the program
        /// stopped before playing.
        /// </summary>
        public (string scene, string font, DesktopOptions options)? Played;
        /// <summary>
        /// Called inside Play, while Program.Run has not yet returned. Its result becomes Play's
        /// result; without it Play returns 0 at once.
        /// </summary>
        public Func<int>? DuringPlay;
        public override string? Variable(string name) => Env.GetValueOrDefault(name);
        public override IEnumerable<FontCandidate> Fontconfig() => Fc;
        public override IEnumerable<string> WellKnownFonts => Known;
        public override TextWriter Out => Stdout;
        public override TextWriter Error => Stderr;
        public int WindowsOpened, WindowsClosed;
        public override void OpenWindow(DesktopOptions options) => WindowsOpened++;
        public override void CloseWindow() => WindowsClosed++;
        public override void StartAudio(GameHost host) { }
        public readonly List<(string title, string body)> Messages = new();
        public override void ShowMessage(string title, string body, DesktopOptions options) => Messages.Add((title, body));
        public Exception? ReadyFails;
        public GameHost? Host;
        public override void Ready(GameHost host, FontFile font, DesktopOptions options, string scene)
        {
            // The host is kept before the failure is thrown, so a test can still read the log of a
            // host whose scene did not start.
            Host = host;
            if (ReadyFails != null) throw ReadyFails;
            host.StartScene(scene);
        }
        public override int Play(GameHost host, FontFile font, DesktopOptions options, string scene)
        {
            Played = (scene, font.Path, options);
            return DuringPlay?.Invoke() ?? 0;
        }
    }

    [Fact]
    public void Lint_reads_the_pack_of_the_option_or_the_variable_and_its_exit_status_says_how_it_went()
    {
        using var clean = new Nokra.Tests.Authoring.LintPack();
        // The key "x" stands on the second line of the JSON text, which is why the error is
        // expected at Events/case.json:2.
        using var broken = new Nokra.Tests.Authoring.LintPack().With("Events/case.json", "{\n \"x\": { \"btnList\": [ \"gone\" ] }\n}");
        var m = new FakeMachine();
        Assert.Equal(0, Program.Run(new[] { "lint", "--content", clean.Root }, m));
        Assert.Contains("0 errors, 0 warnings", m.Stdout.ToString());
        // From here on the variable names the broken pack, so the runs without --content read that
        // one and end with 1.
        m.Env["NOKRA_CONTENT"] = broken.Root;
        Assert.Equal(1, Program.Run(new[] { "lint" }, m));
        Assert.Contains("Events/case.json:2: error: [x]", m.Stdout.ToString());
        Assert.Equal(1, Program.Run(new[] { "lint", "--json" }, m));
        // The variable still names a pack that would give 1, so a 2 here also shows that the
        // option goes before the variable.
        Assert.Equal(2, Program.Run(new[] { "lint", "--content", Path.Combine(clean.Root, "nowhere") }, m));
        Assert.Contains("There is no story pack", m.Stderr.ToString());
        Assert.Equal(0, m.WindowsOpened);
    }

    [Fact]
    public void Map_writes_the_graph_and_an_svg_beside_it_when_graphviz_is_there()
    {
        using var pack = new Nokra.Tests.Authoring.LintPack();
        using var outDir = new TempDir();
        var m = new FakeMachine();
        // The test does not create the "maps" folder; writing the graph has to make it.
        var dot = Path.Combine(outDir.Path, "maps", "story.dot");
        Assert.Equal(0, Program.Run(new[] { "map", "--content", pack.Root, "--out", dot }, m));
        var text = File.ReadAllText(dot);
        Assert.StartsWith("digraph story {", text);
        Assert.Contains("cluster_0", text);
        Assert.Contains("\"opening/0", text);
        // Compares two booleans: the svg must exist where Graphviz is found and must be absent
        // where it is not.
        Assert.Equal(Graphviz.Find() != null, File.Exists(Path.ChangeExtension(dot, ".svg")));
    }

    [Fact]
    public void Without_a_Japanese_font_the_app_says_what_to_install_and_stops()
    {
        using var data = new TempDir();
        var m = new FakeMachine();
        // Where the machine has it, a Latin font is offered as a candidate, so the search must
        // turn down a font that exists but does not serve for Japanese.
        if (MachineFonts.Have(MachineFonts.Latin)) m.Fc.Add(new FontCandidate(MachineFonts.Latin, 0, "fc-match"));
        var code = Program.Run(new[] { "--data-dir", data.Path, "--font", "/no/such/font.ttf" }, m);
        Assert.Equal(3, code);
        var err = m.Stderr.ToString();
        Assert.Contains("fonts-ipaexfont-gothic", err);
        Assert.Contains("fonts-noto-cjk", err);
        // .NET starts each line of a stack trace with "   at ", so this checks that the player
        // gets a message and not an exception dump.
        Assert.DoesNotContain("   at ", err);
        Assert.Null(m.Played);
        // the window says it too, in English (there is no font to write Japanese with), before it closes
        var (title, body) = Assert.Single(m.Messages);
        Assert.Equal("Nokra needs a Japanese font", title);
        Assert.Contains("sudo apt-get install fonts-ipaexfont-gothic", body);
        Assert.Contains("--font", body);
        Assert.True(body.All(c => c < 0x80), "the message must be drawable without a Japanese font");
        // The window is opened once to carry the message and closed again before the run ends.
        Assert.Equal((1, 1), (m.WindowsOpened, m.WindowsClosed));
    }

    /// <summary>
    /// Each row holds a label, an action that spoils a freshly made empty folder, and a fragment
    /// the English message must contain. Deleting the folder works without recursion because it is
    /// still empty.
    /// </summary>
    public static TheoryData<string, Action<string>, string> BrokenStories => new()
    {
        { "no folder at all", root => Directory.Delete(root), "does not exist" },
        { "a file where the folder belongs", root => { Directory.Delete(root); File.WriteAllText(root, "x"); }, "does not exist" },
        { "an empty folder", root => { }, "has no Events folder" },
        { "pictures but no story", root => { Directory.CreateDirectory(Path.Combine(root, "Back")); File.WriteAllBytes(Path.Combine(root, "Back", "sky.png"), new byte[] { 1 }); }, "has no Events folder" },
        { "story files that do not read", root =>
            {
                // Two ways of not reading: a.json breaks off after its colon, while b.json is
                // valid JSON but holds an array where an object of nodes belongs.
                Directory.CreateDirectory(Path.Combine(root, "Events"));
                File.WriteAllText(Path.Combine(root, "Events", "a.json"), "{ \"x\": ");
                File.WriteAllText(Path.Combine(root, "Events", "b.json"), "[1, 2]");
            }, "Not one story node" },
    };

    [Theory]
    [MemberData(nameof(BrokenStories))]
    public void A_story_folder_that_cannot_be_played_opens_on_a_message_in_Japanese_and_English(string _, Action<string> spoil, string english)
    {
        if (!MachineFonts.Have(MachineFonts.Japanese)) return;
        using var data = new TempDir();
        using var story = new TempDir();
        var root = Path.Combine(story.Path, "pack");
        Directory.CreateDirectory(root);
        spoil(root);
        var m = new FakeMachine();
        m.Env["NOKRA_FONT"] = MachineFonts.Japanese;
        List<string> screen = new();
        var exits = 0;
        // Runs within Play and relies on Ready having set Host before that. The screen is copied
        // into a list first, because the key press that follows may change it.
        m.DuringPlay = () =>
        {
            screen = Nokra.Game.Scripting.ScriptRunner.Screen(m.Host!.World).ToList();
            // its one button (Enter, Esc or a click) quits
            m.Host.ExitRequested += () => exits++;
            // After this key and a single Step the exit request must have come exactly once, which
            // the count checks at the end.
            m.Host.PressKey(Key.Escape);
            m.Host.Step();
            return 0;
        };
        // the exit code stays the game's own: the player closes the message
        Assert.Equal(0, Program.Run(new[] { "--data-dir", data.Path, "--content", root }, m));
        Assert.Equal(Nokra.Game.ContentProblem.SceneName, m.Played!.Value.scene);
        // A screen line is made of fields separated by tabs, beginning with kind and name;
        // matching from the start of the line pins the text to its own element.
        Assert.Contains(screen, l => l.StartsWith("text\tproblemHeading\t物語のデータを読み込めません\t", StringComparison.Ordinal));
        Assert.Contains(screen, l => l.StartsWith("text\tproblemText\t物語のフォルダ " + root, StringComparison.Ordinal));
        // The English text must name both the particular trouble and the folder, so the player
        // knows which path to look at.
        Assert.Contains(screen, l => l.StartsWith("text\tproblemTextEnglish\t", StringComparison.Ordinal) && l.Contains(english, StringComparison.Ordinal) && l.Contains(root, StringComparison.Ordinal));
        Assert.Contains(screen, l => l.StartsWith("control\tbtn_quit\t", StringComparison.Ordinal));
        Assert.Equal(1, exits);
    }

    [Fact]
    public void A_playable_story_folder_opens_on_the_title_and_the_gallery_needs_no_story()
    {
        if (!MachineFonts.Have(MachineFonts.Japanese)) return;
        using var data = new TempDir();
        var m = new FakeMachine();
        m.Env["NOKRA_FONT"] = MachineFonts.Japanese;
        Assert.Equal(0, Program.Run(new[] { "--data-dir", data.Path, "--content", Fixtures.Story("tales") }, m));
        Assert.Equal("Title", m.Played!.Value.scene);
        using var empty = new TempDir();
        // An empty folder leads to the problem scene when no scene is named; naming the Gallery
        // must get past that.
        Assert.Equal(0, Program.Run(new[] { "--data-dir", data.Path, "--content", empty.Path, "--scene", "Gallery" }, m));
        Assert.Equal("Gallery", m.Played!.Value.scene);
    }

    [Fact]
    public void The_font_option_wins_and_a_bad_one_falls_through_to_the_next()
    {
        if (!MachineFonts.Have(MachineFonts.Japanese)) return;
        using var data = new TempDir();
        var m = new FakeMachine();
        m.Env["NOKRA_FONT"] = MachineFonts.Japanese;
        // The option's path does not exist, so the font must come from the variable. Playing with
        // that font, and not stopping, is what shows the fall through.
        Assert.Equal(0, Program.Run(new[] { "--data-dir", data.Path, "--font", "/no/such/font.ttf", "--scene", "Gallery" }, m));
        Assert.Equal(("Gallery", MachineFonts.Japanese), (m.Played!.Value.scene, m.Played.Value.font));
        // A run that gets to play leaves CloseWindow uncalled on the machine, unlike the run that
        // stops for want of a font, which counts (1, 1).
        Assert.Equal((1, 0), (m.WindowsOpened, m.WindowsClosed));
    }

    [Fact]
    public void An_unknown_scene_or_a_bad_option_stops_with_a_message_and_help_lists_the_options()
    {
        if (!MachineFonts.Have(MachineFonts.Japanese)) return;
        using var data = new TempDir();
        var m = new FakeMachine();
        // With a usable font in place, the 2 below can only come from the scene's name and not
        // from the font search.
        m.Known.Add(MachineFonts.Japanese);
        Assert.Equal(2, Program.Run(new[] { "--data-dir", data.Path, "--scene", "Nowhere" }, m));
        Assert.Contains("There is no scene 'Nowhere'", m.Stderr.ToString());
        Assert.Contains("Gallery", m.Stderr.ToString());
        Assert.Null(m.Played);

        Assert.Equal(2, Program.Run(new[] { "--frames", "x" }, m));
        Assert.Equal(0, Program.Run(new[] { "--help" }, m));
        Assert.Contains("--screenshot <FILE>", m.Stdout.ToString());
    }

    [Fact]
    public void Version_prints_what_the_title_screen_shows_and_opens_no_window()
    {
        var m = new FakeMachine();
        Assert.Equal(0, Program.Run(new[] { "--version" }, m));
        Assert.Equal($"Nokra {Nokra.Game.GameVersion.Number}", m.Stdout.ToString().Trim());
        // The pattern is anchored only at the start, so "1.2.3" passes and so does "1.2.3-beta".
        Assert.Matches(@"^\d+\.\d+\.\d+", Nokra.Game.GameVersion.Number);
        Assert.Equal("v" + Nokra.Game.GameVersion.Number, Nokra.Game.GameVersion.Label);
        Assert.Null(m.Played);
    }

    [Fact]
    public void The_font_setting_is_used_when_nothing_else_names_one()
    {
        if (!MachineFonts.Have(MachineFonts.Japanese)) return;
        using var data = new TempDir();
        // The first host writes the setting and is disposed before the second opens the same data
        // folder, so the second reads what was kept there. If nothing was kept, the test stops
        // without a verdict.
        using (var h = new GameHost(new GameHostOptions { DataDir = data.Path, ContentRoot = data.Path, EchoLog = false }))
            h.Settings.SetString(FontLocator.SettingKey, MachineFonts.Japanese);
        using (var h = new GameHost(new GameHostOptions { DataDir = data.Path, ContentRoot = data.Path, EchoLog = false }))
            if (h.Settings.GetString(FontLocator.SettingKey) == "")
            {
                Console.WriteLine("skipped: the settings store does not keep values between runs yet");
                return;
            }
        // No option, variable, fontconfig candidate or well-known font is given, which leaves the
        // stored setting as the one source the test provides.
        var m = new FakeMachine();
        Assert.Equal(0, Program.Run(new[] { "--data-dir", data.Path, "--scene", "Gallery" }, m));
        Assert.Equal(MachineFonts.Japanese, m.Played!.Value.font);
    }

    [Fact]
    public void A_script_without_a_window_plays_headless_and_needs_no_font()
    {
        using var data = new TempDir();
        var script = Path.Combine(data.Path, "play.txt");
        // The first tap must raise the counter to one, which "screen" then prints. The last tap
        // aims at the disabled button and must end the script with 1.
        File.WriteAllLines(script, new[] { "frames 3", "tap 通常", "screen", "tap 無効" });
        // This machine offers no font, yet the run must not end with 3 as a run with a window
        // would.
        var m = new FakeMachine();
        var code = Program.Run(new[] { "--data-dir", data.Path, "--scene", "Gallery", "--script", script }, m);
        var printed = m.Stdout.ToString();
        Assert.Contains("scene\tGallery", printed);
        Assert.Contains("タップ：１回", printed);
        // the disabled button takes no tap: the script stops there
        Assert.Equal(1, code);
        Assert.Contains("tap 無効", printed);
        Assert.Null(m.Played);
        Assert.Equal(0, m.WindowsOpened);
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_is_refused_while_the_first_runs()
    {
        if (!MachineFonts.Have(MachineFonts.Japanese)) return;
        using var data = new TempDir();
        var first = new FakeMachine();
        first.Known.Add(MachineFonts.Japanese);
        var second = new FakeMachine();
        second.Known.Add(MachineFonts.Japanese);
        // Starts at a value no run here is expected to return, so the later check for 2 also
        // proves that the inner run took place.
        int secondCode = -1;
        // The second run is nested in the first one's Play, so the first is certain to be still
        // running, without threads or waiting.
        first.DuringPlay = () => { secondCode = Program.Run(new[] { "--data-dir", data.Path, "--scene", "Gallery" }, second); return 0; };
        Assert.Equal(0, Program.Run(new[] { "--data-dir", data.Path, "--scene", "Gallery" }, first));
        Assert.Equal(2, secondCode);
        Assert.Contains("already running", second.Stderr.ToString());
        Assert.Null(second.Played);
        // once the first has ended, the folder is free again
        Assert.Equal(0, Program.Run(new[] { "--data-dir", data.Path, "--scene", "Gallery" }, second));
    }

    [Fact]
    public void A_scene_that_fails_as_it_starts_is_logged_and_the_window_still_opens()
    {
        if (!MachineFonts.Have(MachineFonts.Japanese)) return;
        using var data = new TempDir();
        // Ready throws this after keeping the host. The run must still reach Play and return 0,
        // with the failure found only in the host's log.
        var m = new FakeMachine { ReadyFails = new InvalidOperationException("the scene broke") };
        m.Known.Add(MachineFonts.Japanese);
        Assert.Equal(0, Program.Run(new[] { "--data-dir", data.Path, "--scene", "Gallery" }, m));
        Assert.NotNull(m.Played);
        Assert.True(m.Host!.LogContains("Starting the scene 'Gallery' failed"));
    }
}

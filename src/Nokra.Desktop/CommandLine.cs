using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Nokra.Desktop;

/// <summary>What the app was asked to do: play (the default), or one of the story authors' tools.</summary>
public enum DesktopCommand { Play, Lint, Map, Autoplay }

/// <summary>What the player (or a test, or a story author) asked for on the command line.</summary>
public sealed class DesktopOptions
{
    public DesktopCommand Command { get; set; } = DesktopCommand.Play;
    public string? DataDir { get; set; }
    public string? ContentDir { get; set; }
    public string? FontPath { get; set; }
    public int? Seed { get; set; }
    public string? Scene { get; set; }
    public (int width, int height)? Window { get; set; }
    public string? Screenshot { get; set; }
    public int? Frames { get; set; }
    public string? Script { get; set; }
    /// <summary>Re-read the story when a file under it is saved.</summary>
    public bool Watch { get; set; }
    /// <summary>Every log line on the terminal, not only the warnings and errors.</summary>
    public bool Verbose { get; set; }
    public bool Help { get; set; }
    /// <summary>--version: print the game's version and stop.</summary>
    public bool Version { get; set; }
    /// <summary>The help text asked for (the game's or a tool's); set with <see cref="Help"/>.</summary>
    public string HelpText { get; set; } = "";
    /// <summary>lint: the report as JSON.</summary>
    public bool Json { get; set; }
    /// <summary>map: the DOT file to write.</summary>
    public string? Out { get; set; }
    /// <summary>autoplay: how many characters may die before it gives up.</summary>
    public int? Lives { get; set; }
    /// <summary>autoplay: the node key before whose choice the robot stops.</summary>
    public string? Until { get; set; }
}

/// <summary>
/// The command line: the game's own options, and the subcommands for story authors (lint, map,
/// autoplay). Every option has its help text; a mistake gets one clear sentence (exit status 2).
/// </summary>
public static class CommandLine
{
    public const string ExecutableName = "nokra";

    /// <summary>The game's help text (the options of play and the list of tools).</summary>
    public static string Usage => Parse(new[] { "--help" }, out _)!.HelpText;

    /// <summary>Reads the arguments; null with a message for the player when they make no sense.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new DesktopOptions();
        var root = Build();
        var result = root.Parse(args.ToArray());
        if (result.Action is HelpAction)
        {
            // help wins over other mistakes on the line, as people expect of --help
            if (result.Errors.Count == 0) Bind(result, o);
            o.Help = true;
            using var text = new StringWriter();
            result.Invoke(new InvocationConfiguration { Output = text });
            o.HelpText = text.ToString().TrimEnd();
            return o;
        }
        if (result.Errors.Count > 0)
        {
            // a bad value says more than the stray word it leaves behind
            error = Describe(result.Errors.OrderBy(e => e.SymbolResult is OptionResult or ArgumentResult ? 0 : 1).First());
            return null;
        }
        Bind(result, o);
        if (o.Screenshot != null && o.Frames == null) o.Frames = 3;
        return o;
    }

    private static string Describe(ParseError e)
    {
        var m = e.Message.TrimEnd('.');
        const string missing = "Required argument missing for option: '";
        if (m.StartsWith(missing, StringComparison.Ordinal)) return $"{m[missing.Length..].TrimEnd('\'')} needs a value. Try --help.";
        // the parser's own wording for a word it does not know; ours names it as an option when it looks like one
        if (e.SymbolResult is null or CommandResult && m.StartsWith("Unrecognized command or argument", StringComparison.Ordinal))
        {
            var word = m[(m.IndexOf('\'') + 1)..].TrimEnd('\'');
            return word.StartsWith('-')
                ? $"Unknown option '{word}'. Try --help."
                : $"Unknown command or argument '{word}'. Try --help.";
        }
        return m.EndsWith("Try --help", StringComparison.Ordinal) ? m + "." : m + ". Try --help.";
    }

    // the options are made per command, so each subcommand lists exactly what it reads
    private sealed record Symbols(
        Option<string?> DataDir, Option<string?> Content, Option<string?> Font, Option<Whole?> Seed,
        Option<string?> Scene, Option<Size?> Window, Option<Whole?> Frames, Option<string?> Screenshot,
        Option<string?> Script, Option<bool> Watch, Option<bool> Json, Option<string?> Out, Option<Whole?> Lives, Option<bool> Verbose);

    // numbers and sizes are held as objects while the line is read: the parser's code for options of
    // such types is compiled ahead of time, while each option of a value type would be compiled anew
    // at every start, before the window can open
    private sealed record Whole(int Value);
    private sealed record Size(int Width, int Height);

    private static Command Build()
    {
        // named after the game rather than whatever program hosts it (a test runner, dotnet)
        var root = new Command(ExecutableName, "Nokra: a Japanese text adventure with role-playing rules. Without a command, the game opens its window.");
        root.Options.Add(new HelpOption());
        var s = new Symbols(
            DataDir: Text("--data-dir", "DIR", "folder of the save and settings files (also NOKRA_DATA_DIR)"),
            Content: Text("--content", "DIR", "story pack folder (default: the content/ shipped with the game; also NOKRA_CONTENT)"),
            Font: Text("--font", "PATH", "Japanese font file (.ttf, .otf, .ttc; also NOKRA_FONT)"),
            Seed: WholeNumber("--seed", "N", "seed of the game's random numbers", min: int.MinValue, "a whole number"),
            Scene: Text("--scene", "NAME", "start in this scene (Title, Make, Game, GameOver, Chance, Ending, or Gallery for the widget gallery)"),
            Window: new Option<Size?>("--window")
            {
                HelpName = "WxH",
                Description = "open the window at this size, e.g. 540x960",
                CustomParser = r => ParseSize(r.Tokens[0].Value) is var (w, h) ? new Size(w, h)
                    : Fail<Size?>(r, $"--window needs a size like 540x960 (each side 64 to 8192), not '{r.Tokens[0].Value}'"),
            },
            Frames: WholeNumber("--frames", "N", "run N frames, then quit", min: 1, "a number of frames above 0"),
            Screenshot: Text("--screenshot", "FILE", "with --frames: save the last frame as a PNG, then quit"),
            Script: Text("--script", "FILE", "play a script of taps and checks (- reads it from the standard input, a command at a time)"),
            Watch: new Option<bool>("--watch") { Description = "re-read the story when a file under Events/ or _RpgElement/ is saved (F5 in the window does it at once)" },
            Json: new Option<bool>("--json") { Description = "write the report as JSON" },
            Out: Text("--out", "FILE", "the DOT file to write (default: story-map.dot); an SVG is made beside it when Graphviz's dot is installed"),
            Lives: WholeNumber("--lives", "K", "how many characters may die before autoplay gives up (default 20)", min: 1, "a number of lives above 0"),
            Verbose: new Option<bool>("--verbose") { Description = "show every log line on the terminal (it always goes to the log file in the data folder)" });
        s.Screenshot.Validators.Add(r =>
        {
            var v = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                r.AddError($"--screenshot writes a PNG: give a file name ending in .png, not '{v}'");
        });
        root.Options.Add(new Option<bool>("--version") { Description = "print the game's version (the one the title screen shows) and quit" });
        foreach (var opt in new Option[] { s.DataDir, s.Content, s.Font, s.Seed, s.Scene, s.Window, s.Frames, s.Screenshot, s.Script, s.Watch, s.Verbose })
            root.Options.Add(opt);

        var lint = new Command("lint", "check the whole story pack: broken links, missing pictures and templates, unreachable nodes, dead ends; exit status 1 on any error");
        lint.Options.Add(Text("--content", "DIR", "story pack folder to check (default: as for the game)"));
        lint.Options.Add(new Option<bool>("--json") { Description = "write the report as JSON" });
        root.Subcommands.Add(lint);

        var map = new Command("map", "draw the story as a graph: a Graphviz DOT file, and an SVG beside it when dot is installed");
        map.Options.Add(Text("--content", "DIR", "story pack folder to draw (default: as for the game)"));
        map.Options.Add(Text("--out", "FILE", "the DOT file to write (default: story-map.dot); the SVG gets the same name with .svg"));
        root.Subcommands.Add(map);

        var autoplay = new Command("autoplay", "play the story headless from the title to the ending (or the life limit) and report what was covered; exit status 1 on an error");
        autoplay.Options.Add(Text("--content", "DIR", "story pack folder to play (default: as for the game)"));
        autoplay.Options.Add(WholeNumber("--seed", "N", "seed of the game's random numbers (default 1)", min: int.MinValue, "a whole number"));
        autoplay.Options.Add(WholeNumber("--lives", "K", "how many characters may die before it gives up (default 20)", min: 1, "a number of lives above 0"));
        autoplay.Options.Add(WholeNumber("--frames", "F", "the most frames it may play (default 400000, about 5.5 hours of game time)", min: 1, "a number of frames above 0"));
        autoplay.Options.Add(Text("--data-dir", "DIR", "folder for its saves (default: a fresh temporary folder, removed afterwards)"));
        autoplay.Options.Add(Text("--until", "KEY", "stop before taking a choice that leads to this node, leaving the save on that choice's node"));
        root.Subcommands.Add(autoplay);

        // the program runs what was asked itself; an action on each command only tells the parser that
        // a command needs no subcommand
        foreach (var c in new Command[] { root, lint, map, autoplay }) c.SetAction(_ => 0);

        return root;
    }

    private static void Bind(ParseResult result, DesktopOptions o)
    {
        var command = result.CommandResult.Command;
        o.Command = command.Name switch
        {
            "lint" => DesktopCommand.Lint,
            "map" => DesktopCommand.Map,
            "autoplay" => DesktopCommand.Autoplay,
            _ => DesktopCommand.Play,
        };
        T? Get<T>(string name)
        {
            var option = command.Options.FirstOrDefault(x => x.Name == name);
            return option is Option<T> typed ? result.GetValue(typed) : default;
        }
        o.DataDir = Get<string?>("--data-dir");
        o.ContentDir = Get<string?>("--content");
        o.FontPath = Get<string?>("--font");
        o.Seed = Get<Whole?>("--seed")?.Value;
        o.Scene = Get<string?>("--scene");
        o.Window = Get<Size?>("--window") is { } size ? (size.Width, size.Height) : null;
        o.Frames = Get<Whole?>("--frames")?.Value;
        o.Screenshot = Get<string?>("--screenshot");
        o.Script = Get<string?>("--script");
        o.Watch = Get<bool>("--watch");
        o.Verbose = Get<bool>("--verbose");
        o.Json = Get<bool>("--json");
        o.Out = Get<string?>("--out");
        o.Lives = Get<Whole?>("--lives")?.Value;
        o.Until = Get<string?>("--until");
        o.Version = Get<bool>("--version");
    }

    private static Option<string?> Text(string name, string helpName, string description) => new(name)
    {
        HelpName = helpName,
        Description = description,
        CustomParser = r =>
        {
            var v = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            // "--scene --seed 3": the next option is not the scene's name
            return string.IsNullOrWhiteSpace(v) || v.StartsWith("--", StringComparison.Ordinal) ? Fail<string?>(r, $"{name} needs a value") : v;
        },
    };

    private static Option<Whole?> WholeNumber(string name, string helpName, string description, int min, string what) => new(name)
    {
        HelpName = helpName,
        Description = description,
        CustomParser = r =>
        {
            var v = r.Tokens[0].Value;
            var styles = min < 0 ? NumberStyles.AllowLeadingSign : NumberStyles.None;
            return int.TryParse(v, styles, CultureInfo.InvariantCulture, out var n) && n >= min
                ? new Whole(n)
                : Fail<Whole?>(r, $"{name} needs {what}, not '{v}'");
        },
    };

    private static T? Fail<T>(ArgumentResult r, string message)
    {
        r.AddError(message);
        return default;
    }

    public static (int, int)? ParseSize(string text)
    {
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length != 2) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)) return null;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return null;
        if (w < 64 || h < 64 || w > 8192 || h > 8192) return null;
        return (w, h);
    }
}

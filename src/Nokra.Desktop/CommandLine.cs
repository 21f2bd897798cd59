using System.Globalization;

namespace Nokra.Desktop;

/// <summary>What the player (or a test) asked for on the command line.</summary>
public sealed class DesktopOptions
{
    public string? DataDir { get; set; }
    public string? ContentDir { get; set; }
    public string? FontPath { get; set; }
    public int? Seed { get; set; }
    public string? Scene { get; set; }
    public (int width, int height)? Window { get; set; }
    public string? Screenshot { get; set; }
    public int? Frames { get; set; }
    public string? Script { get; set; }
    public bool Help { get; set; }
}

public static class CommandLine
{
    public const string Usage =
        """
        Usage: nokra [options]

          --data-dir DIR       folder of the save and settings files (also NOKRA_DATA_DIR)
          --content DIR        story pack folder (default: the content/ shipped with the game; also NOKRA_CONTENT)
          --font PATH          Japanese font file (.ttf, .otf, .ttc; also NOKRA_FONT)
          --seed N             seed of the game's random numbers
          --scene NAME         start in this scene (Title, Make, Game, ..., or Gallery for the widget gallery)
          --window WxH         open the window at this size, e.g. 540x960
          --frames N           run N frames, then quit
          --screenshot FILE    with --frames: save the last frame as a PNG, then quit
          --script FILE        play a script of taps and checks
          --help               show this list
        """;

    /// <summary>Reads the arguments; null with a message for the player when they make no sense.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? inline = null;
            var eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 0) { inline = a[(eq + 1)..]; a = a[..eq]; }

            string? Value()
            {
                if (inline != null) return inline;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            switch (a)
            {
                case "--help" or "-h" or "-?":
                    o.Help = true;
                    break;
                case "--data-dir": o.DataDir = Required(a, Value(), ref error); break;
                case "--content": o.ContentDir = Required(a, Value(), ref error); break;
                case "--font": o.FontPath = Required(a, Value(), ref error); break;
                case "--scene": o.Scene = Required(a, Value(), ref error); break;
                case "--screenshot":
                    o.Screenshot = Required(a, Value(), ref error);
                    if (o.Screenshot != null && !o.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        error = $"--screenshot writes a PNG: give a file name ending in .png, not '{o.Screenshot}'";
                    break;
                case "--script": o.Script = Required(a, Value(), ref error); break;
                case "--seed":
                {
                    var v = Required(a, Value(), ref error);
                    if (v == null) break;
                    if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) o.Seed = seed;
                    else error = $"--seed needs a whole number, not '{v}'";
                    break;
                }
                case "--frames":
                {
                    var v = Required(a, Value(), ref error);
                    if (v == null) break;
                    if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) o.Frames = n;
                    else error = $"--frames needs a number of frames above 0, not '{v}'";
                    break;
                }
                case "--window":
                {
                    var v = Required(a, Value(), ref error);
                    if (v == null) break;
                    if (ParseSize(v) is { } size) o.Window = size;
                    else error = $"--window needs a size like 540x960 (each side 64 to 8192), not '{v}'";
                    break;
                }
                default:
                    error = $"Unknown option '{args[i]}'. Try --help.";
                    break;
            }
            if (error != null) return null;
        }
        if (o.Screenshot != null && o.Frames == null) o.Frames = 3;
        return o;
    }

    private static string? Required(string option, string? value, ref string? error)
    {
        if (string.IsNullOrWhiteSpace(value)) { error = $"{option} needs a value. Try --help."; return null; }
        return value;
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

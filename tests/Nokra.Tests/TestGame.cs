using System.Numerics;
using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using Nokra.Game;
using Nokra.Game.Adventure;

namespace Nokra.Tests;

/// <summary>Where the repository's folders are, seen from the test binary.</summary>
public static class Repo
{
    public static string Root { get; } = FindRoot();

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Nokra.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    public static string Content => Path.Combine(Root, "content");

    /// <summary>The desktop program built beside these tests (same configuration).</summary>
    public static string DesktopBinary
    {
        get
        {
            var config = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)).Parent!.Name;
            return Path.Combine(Root, "src", "Nokra.Desktop", "bin", config, "net10.0", "nokra.dll");
        }
    }

    /// <summary><see cref="DesktopBinary"/>; fails the test when it has not been built.</summary>
    public static string BuiltDesktopBinary()
    {
        Xunit.Assert.True(File.Exists(DesktopBinary), $"no desktop build at {DesktopBinary}");
        return DesktopBinary;
    }
}

public static class Fixtures
{
    /// <summary>A small content folder under tests/Nokra.Tests/Fixtures.</summary>
    public static string Story(string name) => Path.Combine(Repo.Root, "tests", "Nokra.Tests", "Fixtures", name);
}

/// <summary>A fresh temporary folder, removed when disposed.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir() { Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "nokra-test-" + Guid.NewGuid().ToString("N")); Directory.CreateDirectory(Path); }
    public string Path { get; }
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
}

/// <summary>
/// The game driven headless, frame by frame, as a test plays it: taps by caption or node name,
/// frames and seconds of game time, reads of labels and of the stores. <see cref="Relaunch"/> quits
/// nothing and starts the app again on the same data folder (a kill and a restart).
/// </summary>
public sealed class TestGame : IDisposable
{
    private readonly TestHost run;

    private TestGame(string content, int? seed, string? dataDir, string? scene, IReadOnlyCollection<string>? without, bool videos)
    {
        run = new TestHost(content, seed: seed, fps: null, dataDir: dataDir, setup: h =>
        {
            Nokra.Game.Ads.LocalRewardedVideo.For(h).NeverFills = !videos;
            GameApp.Install(h, without);
        });
        if (scene != null) Host.StartScene(scene);
    }

    /// <summary>Starts the game; <paramref name="without"/> names scenes the host is built without. The
    /// film director's video never loads unless <paramref name="videos"/> (the town then looks the same
    /// whenever a test gets there).</summary>
    public static TestGame Start(string? scene = null, string? content = null, int? seed = 1, string? dataDir = null,
        IReadOnlyCollection<string>? without = null, bool videos = false)
        => new(content ?? Repo.Content, seed, dataDir, scene, without, videos);

    public string DataDir => run.DataDir;
    public GameHost Host => run.Host;
    public World World => Host.World;
    public global::Nokra.Engine.Storage.SaveStore Save => Host.Save;
    public global::Nokra.Engine.Storage.SettingsStore Settings => Host.Settings;

    /// <summary>Ends this run without any notification (as a kill would) and starts the app again.</summary>
    public void Relaunch(string? scene = null)
    {
        run.Relaunch();
        Host.StartScene(scene ?? GameApp.FirstScene(Host));
    }

    public void RunFrames(int n) => Host.RunFrames(n);
    public void RunSeconds(double s) => Host.RunSeconds(s);

    /// <summary>The driver that finds and taps buttons as scripts do (one frame per tap).</summary>
    public UiDriver Driver => GameDriver.For(Host);

    /// <summary>The first visible button that takes taps with this caption (colour tags or not), or null.</summary>
    public Button? FindButton(string caption) => Driver.FindButton(caption);

    /// <summary>Taps the first visible button with this caption, then runs one frame to deliver it;
    /// fails with the driver's reason when there is none, or it is disabled or covered.</summary>
    public void Tap(string caption) => Must(Driver.Tap(caption));

    /// <summary>Taps the active node with this name, then runs one frame.</summary>
    public void TapNode(string name) => Must(Driver.TapName(name));

    /// <summary>Taps the n-th visible choice (from 1), as a script's choose does.</summary>
    public void Choose(int n) => Must(Driver.Choose(n));

    /// <summary>A raw tap at a canvas point, whatever lies there, then one frame (for checks that the game refuses a tap).</summary>
    public void TapAt(float x, float y) => Driver.TapAt(new Vector2(x, y));

    /// <summary>A raw tap at a node's centre, whatever lies over it, then one frame.</summary>
    public void TapAt(Node node) => Driver.TapAt(UiDriver.Centre(node));

    /// <summary>A raw tap at the centre of the visible button with this caption, disabled or covered as
    /// it may be, then one frame (for checks that the game lets such a tap come to nothing).</summary>
    public void TapRaw(string caption)
    {
        var c = Driver.Controls().FirstOrDefault(x => x.Caption == UiDriver.PlainText(caption))
            ?? throw new InvalidOperationException($"no visible button \"{caption}\"");
        TapAt(c.Button.Node);
    }

    private static void Must(string? refusal)
    {
        if (refusal != null) throw new InvalidOperationException(refusal);
    }

    public Label Label(string nodeName)
        => World.Find(nodeName)?.Get<Label>() ?? throw new InvalidOperationException($"no active label '{nodeName}'");

    public Node Node(string name) => World.Find(name) ?? throw new InvalidOperationException($"no active node '{name}'");

    public bool LogContains(string fragment) => Host.LogContains(fragment);

    public void Dispose() => run.Dispose();
}

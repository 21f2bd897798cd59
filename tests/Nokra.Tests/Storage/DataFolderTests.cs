/*
 * Checks the two jobs of DataFolder: Resolve, which picks the folder for saves, and TryLock, which
 * creates a folder and holds it for one owner. Resolve gets the environment as a lookup function
 * and the platform and home as arguments, so the cases for three platforms run on one machine
 * without touching real variables. The lock tests work on real folders under a TempDir, which is
 * disposed when the test ends.
 */
using Nokra.Engine.Storage;
using Xunit;

namespace Nokra.Tests.Storage;

public class DataFolderTests
{
    // (command line, environment "NAME=value;…", platform, home, expected)
    [Theory]
    [InlineData(null, "", DataFolderPlatform.Linux, "/home/ann", "/home/ann/.local/share/nokra")]
    [InlineData(null, "XDG_DATA_HOME=/data/x", DataFolderPlatform.Linux, "/home/ann", "/data/x/nokra")]
    [InlineData(null, "XDG_DATA_HOME=relative/x", DataFolderPlatform.Linux, "/home/ann", "/home/ann/.local/share/nokra")]
    [InlineData(null, "NOKRA_DATA_DIR=/srv/saves;XDG_DATA_HOME=/data/x", DataFolderPlatform.Linux, "/home/ann", "/srv/saves")]
    [InlineData("/tmp/cli", "NOKRA_DATA_DIR=/srv/saves", DataFolderPlatform.Linux, "/home/ann", "/tmp/cli")]
    [InlineData("  ", "NOKRA_DATA_DIR=/srv/saves", DataFolderPlatform.Linux, "/home/ann", "/srv/saves")]
    [InlineData(null, "", DataFolderPlatform.MacOS, "/Users/ann", "/Users/ann/Library/Application Support/Nokra")]
    [InlineData(null, "APPDATA=/w/Roaming", DataFolderPlatform.Windows, "/w", "/w/Roaming/Nokra")]
    [InlineData(null, "", DataFolderPlatform.Windows, "/w", "/w/AppData/Roaming/Nokra")]
    public void The_data_folder_comes_from_the_command_line_then_the_environment_then_the_platform(
        string? cli, string env, DataFolderPlatform platform, string home, string expected)
    {
        // "A=/x;B=/y" becomes two pairs. Dropping empty entries lets "" give an empty dictionary,
        // where a blank entry would have no p[1]; the limit of 2 keeps any later '=' inside the
        // value.
        var vars = env.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        Assert.Equal(expected, DataFolder.Resolve(cli, n => vars.GetValueOrDefault(n), platform, home));
    }

    [Fact]
    public void A_relative_folder_on_the_command_line_becomes_absolute()
    {
        var r = DataFolder.Resolve("saves", _ => null, DataFolderPlatform.Linux, "/home/ann");
        Assert.True(Path.IsPathRooted(r));
        Assert.Equal(Path.GetFullPath("saves"), r);
    }

    [Fact]
    public void The_lock_is_exclusive_until_released_and_creates_the_folder()
    {
        using var root = new TempDir();
        var dir = Path.Combine(root.Path, "new", "data");
        Assert.True(DataFolder.TryLock(dir, out var first, out _));
        Assert.True(Directory.Exists(dir));
        // The first lock is still held here, so even a second try from the same process must fail,
        // with a null lock and a reason to show.
        Assert.False(DataFolder.TryLock(dir, out var second, out var refusal));
        Assert.Null(second);
        Assert.Contains("already running", refusal);
        first.Dispose();
        Assert.True(DataFolder.TryLock(dir, out var third, out _));
        third.Dispose();
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_refused_with_a_reason()
    {
        using var root = new TempDir();
        // A plain file stands where a parent folder is needed, so "sub" cannot be created beneath
        // it, whatever rights the test runs with.
        var file = Path.Combine(root.Path, "plainfile");
        File.WriteAllText(file, "x");
        Assert.False(DataFolder.TryLock(Path.Combine(file, "sub"), out _, out var refusal));
        Assert.Contains("cannot", refusal);
    }
}

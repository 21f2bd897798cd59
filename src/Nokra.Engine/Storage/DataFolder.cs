using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Nokra.Engine.Storage;

public enum DataFolderPlatform { Linux, Windows, MacOS }

/// <summary>
/// Where the game keeps its save and settings files, and the lock that keeps a second copy of the game
/// from writing behind the first one's back.
/// </summary>
public static class DataFolder
{
    /// <summary>Environment variable naming another data folder.</summary>
    public const string EnvironmentVariable = "NOKRA_DATA_DIR";
    public const string LockFileName = ".lock";

    public static DataFolderPlatform CurrentPlatform =>
        OperatingSystem.IsWindows() ? DataFolderPlatform.Windows
        : OperatingSystem.IsMacOS() ? DataFolderPlatform.MacOS
        : DataFolderPlatform.Linux;

    /// <summary>
    /// The data folder: the command line's --data-dir if given, else $NOKRA_DATA_DIR, else the per-user
    /// folder ($XDG_DATA_HOME/nokra or ~/.local/share/nokra; %APPDATA%\Nokra; ~/Library/Application Support/Nokra).
    /// Always an absolute path.
    /// </summary>
    public static string Resolve(string? cliDir)
        => Resolve(cliDir, Environment.GetEnvironmentVariable, CurrentPlatform,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    public static string Resolve(string? cliDir, Func<string, string?> env, DataFolderPlatform platform, string home)
    {
        if (!string.IsNullOrWhiteSpace(cliDir)) return Path.GetFullPath(cliDir);
        var fromEnv = env(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        switch (platform)
        {
            case DataFolderPlatform.Windows:
                var appData = env("APPDATA");
                if (string.IsNullOrWhiteSpace(appData)) appData = Path.Combine(home, "AppData", "Roaming");
                return Path.Combine(appData, "Nokra");
            case DataFolderPlatform.MacOS:
                return Path.Combine(home, "Library", "Application Support", "Nokra");
            default:
                var xdg = env("XDG_DATA_HOME");
                // a relative XDG_DATA_HOME is invalid and must be ignored
                if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "nokra");
                return Path.Combine(home, ".local", "share", "nokra");
        }
    }

    /// <summary>
    /// Takes the data folder for this process (creating the folder if needed). The lock lasts until the
    /// handle is disposed or the process ends, however it ends. False, with a message for the player, when
    /// another running game holds it or the folder cannot be made. A folder that cannot be written
    /// (read-only) cannot be spoilt by a second copy either: the handle then holds no lock and says why in
    /// <see cref="DataFolderLock.Unwritable"/>, and the game runs from memory.
    /// </summary>
    public static bool TryLock(string dir, [NotNullWhen(true)] out DataFolderLock? handle, [NotNullWhen(false)] out string? refusal)
    {
        handle = null;
        refusal = null;
        var full = Path.GetFullPath(dir);
        try { Directory.CreateDirectory(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refusal = $"The data folder {full} cannot be created: {e.Message}";
            return false;
        }
        var path = Path.Combine(full, LockFileName);
        FileStream fs;
        try
        {
            // FileShare.None is an exclusive lock held by the open file: flock on Unix, a share lock on Windows;
            // unbuffered, so a full disk cannot leave bytes behind for the close to trip on
            fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (Unwritable(full) is { } why)
            {
                handle = new DataFolderLock(full, null) { Unwritable = $"The data folder {full} is read-only ({why}); nothing can be saved" };
                return true;
            }
            refusal = e is IOException ? $"Nokra is already running with the data folder {full}" : $"The data folder {full} cannot be used: {e.Message}";
            return false;
        }
        try
        {
            fs.SetLength(0);
            fs.Write(Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
        }
        catch (IOException) { }
        handle = new DataFolderLock(full, fs);
        return true;
    }

    /// <summary>Why no file can be made in the folder (read-only file system, no permission), or null when one can.</summary>
    private static string? Unwritable(string dir)
    {
        var probe = Path.Combine(dir, ".probe-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
    }
}

/// <summary>The held lock on a data folder; disposing it lets another game start there.</summary>
public sealed class DataFolderLock : IDisposable
{
    private FileStream? stream;
    internal DataFolderLock(string dir, FileStream? stream) { Dir = dir; this.stream = stream; }
    public string Dir { get; }

    /// <summary>Why the folder takes no writes (read-only); null for a folder that does.
    /// The handle then holds no lock.</summary>
    public string? Unwritable { get; init; }

    public void Dispose()
    {
        var s = stream;
        stream = null;
        // closing never fails the game's exit (a full or removed disk)
        try { s?.Dispose(); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

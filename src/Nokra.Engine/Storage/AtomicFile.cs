using Nokra.Engine.Host;
using System.Runtime.InteropServices;

namespace Nokra.Engine.Storage;

/// <summary>
/// Whole-file writes that a kill cannot tear: the bytes go to a temporary file in the same folder, which is
/// then renamed over the old file. When <see cref="Write"/> returns, the operating system has the new file;
/// <see cref="Sync"/> later pushes files and their folder to the device.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(path)!;
        var temp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Convert.ToHexStringLower(StoreCrypto.RandomBytes(8)) + TempSuffix);
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None))
                fs.Write(bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Temporary files left by a write that was interrupted (the process was killed).</summary>
    public static bool IsLeftoverTemp(string fileName)
        => fileName.StartsWith('.') && fileName.EndsWith(TempSuffix, StringComparison.Ordinal) && fileName.Length > 22
           && fileName[^(TempSuffix.Length + 17)] == '.'
           && fileName[^(TempSuffix.Length + 16)..^TempSuffix.Length].All(Uri.IsHexDigit);

    public static void RemoveLeftovers(string dir)
    {
        try
        {
            foreach (var f in Directory.EnumerateFiles(dir, ".*" + TempSuffix))
                if (IsLeftoverTemp(Path.GetFileName(f)))
                    try { File.Delete(f); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Flushes files to the device, then the folder that lists them (Unix: so the renames last too).</summary>
    public static void Sync(IEnumerable<string> files, string dir)
    {
        foreach (var f in files)
        {
            try
            {
                if (!File.Exists(f)) continue;
                using var fs = new FileStream(f, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
                fs.Flush(flushToDisk: true);
            }
            catch (IOException e) { Log.Warn($"Could not flush {Path.GetFileName(f)} to the disk: {e.Message}"); }
            catch (UnauthorizedAccessException e) { Log.Warn($"Could not flush {Path.GetFileName(f)} to the disk: {e.Message}"); }
        }
        SyncDirectory(dir);
    }

    private static void SyncDirectory(string dir)
    {
        if (OperatingSystem.IsWindows()) return; // NTFS keeps its directory entries in its journal
        try
        {
            int fd = open(dir, 0);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    /// <summary>Moves an unreadable file aside as "&lt;name&gt;.corrupt-&lt;UTC time&gt;"; the new name, or null if it could not be moved.</summary>
    public static string? MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'");
        var target = path + ".corrupt-" + stamp;
        for (int n = 2; File.Exists(target); n++) target = path + ".corrupt-" + stamp + "-" + n;
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc")]
    private static extern int close(int fd);
}

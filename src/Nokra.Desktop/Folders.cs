namespace Nokra.Desktop;

/// <summary>Where the game's folders are on this machine.</summary>
public static class Folders
{
    /// <summary>The story pack: the option, else NOKRA_CONTENT, else the content/ folder next to the
    /// game or in one of the folders above it (a build inside the repository), else ./content.</summary>
    public static string Content(string? option, string? environment, string binaryDir, string currentDir)
    {
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(option, currentDir);
        if (!string.IsNullOrWhiteSpace(environment)) return Path.GetFullPath(environment, currentDir);
        foreach (var start in new[] { binaryDir, currentDir })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(candidate)) return candidate;
            }
        }
        return Path.Combine(currentDir, "content");
    }
}

using System.Globalization;

namespace Nokra.Desktop;

/// <summary>Where F12 puts its pictures: the data folder's screenshots folder, one file per press, named
/// by the local date and time so they sort in the order they were taken.</summary>
public static class ScreenshotFiles
{
    public const string FolderName = "screenshots";

    /// <summary>"nokra-2026-12-24_00-31-05.png", or "…_00-31-05-2.png" when that name is taken; makes the folder.</summary>
    public static string NextPath(string folder, DateTime when)
    {
        Directory.CreateDirectory(folder);
        var stem = "nokra-" + when.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }
}

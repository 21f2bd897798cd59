using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Nokra.Engine.Storage;

namespace Nokra.Game.Core;

/// <summary>One text the player read: who spoke, what was said (as the window showed it, colour
/// markup included) and the choice taken after it (null while none was).</summary>
public sealed record HistoryEntry(
    [property: JsonPropertyName("speaker")] string Speaker,
    [property: JsonPropertyName("text")] string Text,
    [property: JsonPropertyName("choice")] string? Choice);

/// <summary>
/// The story's log of this life: every text shown in the text window, in order, with the choice
/// taken after it. It lives in the save folder in pages of <see cref="PageSize"/> entries (one save
/// file a page, "StoryHistory_0" …, and "StoryHistory" holding how many pages there are), so adding a
/// line rewrites one small page, however long the life. Adding goes through the game's commit of the
/// frame: a node's changes and its line land together or not at all. A new life clears it with the
/// saved screen.
/// </summary>
public static class StoryHistory
{
    public const string PagesKey = "StoryHistory";
    public const string PagePrefix = "StoryHistory_";
    public const int PageSize = 100;
    /// <summary>More pages than any life fills (200,000 texts); a count beyond it is a damaged or foreign
    /// file, read as this many so that no start waits on millions of missing pages.</summary>
    public const int MaxPages = 2000;

    private static readonly JsonSerializerOptions Options = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static SaveStore Save => SaveStore.Current;

    public static string PageKey(int page) => PagePrefix + page.ToString(CultureInfo.InvariantCulture);

    private sealed class TooManyPages { public bool warned; }

    private static int Pages
    {
        get
        {
            if (!Save.TryRead<int>(PagesKey, out var n) || n <= 0) return 0;
            if (n <= MaxPages) return n;
            if (Nokra.Engine.Host.GameHost.Current?.Slot<TooManyPages>() is { warned: false } w)
            {
                w.warned = true;
                Nokra.Engine.Host.Log.Warn($"The story's history claims {n} pages; only the first {MaxPages} are read");
            }
            return MaxPages;
        }
    }

    /// <summary>The page's entries; an unreadable page is kept aside (logged once) and reads as empty.</summary>
    private static List<HistoryEntry> ReadPage(int page)
        => Save.ReadRecord(PageKey(page), Parse) ?? new List<HistoryEntry>();

    private static List<HistoryEntry>? Parse(string json)
    {
        var list = JsonSerializer.Deserialize<List<HistoryEntry?>>(json, Options);
        if (list == null) return null;
        var entries = new List<HistoryEntry>(list.Count);
        foreach (var e in list)
            if (e != null) entries.Add(new HistoryEntry(e.Speaker ?? "", e.Text ?? "", e.Choice));
        return entries;
    }

    private static void WritePage(int page, List<HistoryEntry> entries)
        => Save.Save(JsonSerializer.Serialize(entries, Options), PageKey(page));

    /// <summary>Every entry of this life, oldest first.</summary>
    public static List<HistoryEntry> Read()
    {
        var all = new List<HistoryEntry>();
        for (int p = 0, n = Pages; p < n; p++) all.AddRange(ReadPage(p));
        return all;
    }

    /// <summary>How many entries the log holds.</summary>
    public static int Count
    {
        get
        {
            int n = Pages;
            return n == 0 ? 0 : (n - 1) * PageSize + ReadPage(n - 1).Count;
        }
    }

    /// <summary>Adds a text the player now reads. The same text shown again at once (a refusal repeated,
    /// say) is kept once.</summary>
    public static void Add(string speaker, string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        speaker = string.IsNullOrWhiteSpace(speaker) ? "" : speaker.Trim();
        StoreJournal.Current.Run(() =>
        {
            int pages = Pages;
            var last = pages == 0 ? new List<HistoryEntry>() : ReadPage(pages - 1);
            if (last.Count > 0 && last[^1] is { Choice: null } prev && prev.Text == text && prev.Speaker == speaker) return;
            if (pages == 0 || last.Count >= PageSize)
            {
                last = new List<HistoryEntry>();
                pages++;
                Save.Save(pages, PagesKey);
            }
            last.Add(new HistoryEntry(speaker, text, null));
            WritePage(pages - 1, last);
        });
    }

    /// <summary>Notes the choice taken after the newest text (the caption as the button showed it); a
    /// second choice under the same text (a node that kept the last text on screen) gets a line of its own.</summary>
    public static void Choose(string caption)
    {
        StoreJournal.Current.Run(() =>
        {
            int pages = Pages;
            if (pages == 0) return;
            var last = ReadPage(pages - 1);
            if (last.Count == 0) return;
            if (last[^1].Choice == null) last[^1] = last[^1] with { Choice = caption };
            else if (last.Count < PageSize) last.Add(new HistoryEntry("", "", caption));
            else
            {
                Save.Save(pages + 1, PagesKey);
                WritePage(pages, new List<HistoryEntry> { new("", "", caption) });
                return;
            }
            WritePage(pages - 1, last);
        });
    }

    /// <summary>Forgets the whole log (a new life), in the caller's commit.</summary>
    public static void Clear()
    {
        int pages = Pages;
        StoreJournal.Current.Run(() =>
        {
            // pages past the count are left by no run of the game, but a folder put together by hand
            // may hold them: they go too, so the next life never finds lines of this one
            for (int p = 0; p < pages || Save.Exists(PageKey(p)); p++) Save.Delete(PageKey(p));
            Save.Delete(PagesKey);
        });
    }
}

/*
 * Feeds damaged content to the story reader and the item template reader and checks that the fault
 * is reported while the rest stays usable. Each test fills a temporary folder; story faults are
 * read from the store's Problems, template faults from the host's log. A sound story file lies
 * beside the broken one to show that one bad file does not take the others down.
 */
using System.Text;
using Nokra.Engine.Content;
using Nokra.Engine.Host;
using Nokra.Game.Adventure;
using Nokra.Game.Core;
using Xunit;

namespace Nokra.Tests.Adventure;

/// <summary>A story file or a template the reader cannot take is a content fault with its file and line,
/// never an exception out of the start of the game.</summary>
public class ContentFaultTests
{
    private const string Good = """{ "a/start": { "text": "はじめ", "btnList": [ { "text": "進む", "key": "a/start" } ] } }""";

    public static TheoryData<string, byte[], string> BrokenStoryFiles => new()
    {
        { "invalid UTF-8 in a text", [.. Encoding.UTF8.GetBytes("{\n  \"b/x\": {\n    \"text\": \"あ"), 0xFF, .. Encoding.UTF8.GetBytes("\"\n  }\n}")], "line 3" },
        { "a lone lead byte in a key", [.. Encoding.UTF8.GetBytes("{\n\""), 0xE3, 0x81, .. Encoding.UTF8.GetBytes("\": {}\n}")], "line 2" },
        { "an encoded surrogate", [.. Encoding.UTF8.GetBytes("{ \"b/x\": { \"text\": \""), 0xED, 0xA0, 0x80, .. Encoding.UTF8.GetBytes("\" } }")], "line 1" },
        { "nested deeper than any story", Encoding.UTF8.GetBytes(new string('[', 10_000) + new string(']', 10_000)), "line 1" },
    };

    [Theory]
    [MemberData(nameof(BrokenStoryFiles))]
    public void A_broken_story_file_is_reported_with_its_file_and_line_and_the_other_files_are_read(string what, byte[] bytes, string line)
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(Path.Combine(dir.Path, "Events"));
        File.WriteAllText(Path.Combine(dir.Path, "Events", "a.json"), Good);
        File.WriteAllBytes(Path.Combine(dir.Path, "Events", "b.json"), bytes);
        var store = EventStore.For(new ContentStore(dir.Path));
        var problem = Assert.Single(store.Problems, p => p.Contains("b.json"));
        Assert.Contains(line, problem);
        Assert.NotNull(store.Get("a/start"));
        // The label only names the row; this is its one use in the test.
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void A_huge_story_file_is_refused_without_being_read()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(Path.Combine(dir.Path, "Events"));
        File.WriteAllText(Path.Combine(dir.Path, "Events", "a.json"), Good);
        // Sets the length to 3 GiB (3,221,225,472 bytes) without writing content, more than one
        // byte array can hold. The L matters, since 3 << 30 overflows an int to a negative length.
        // The stream is closed before the store opens the folder.
        using (var fs = new FileStream(Path.Combine(dir.Path, "Events", "huge.json"), FileMode.Create)) fs.SetLength(3L << 30);
        var store = EventStore.For(new ContentStore(dir.Path));
        Assert.Contains(store.Problems, p => p.Contains("huge.json") && p.Contains("bytes long"));
        Assert.NotNull(store.Get("a/start"));
    }

    [Fact]
    public void A_template_with_invalid_UTF_8_or_a_value_it_cannot_hold_reads_as_missing_with_its_file_named()
    {
        using var dir = new TempDir();
        var items = Path.Combine(dir.Path, "_RpgElement", "Item");
        Directory.CreateDirectory(items);
        File.WriteAllBytes(Path.Combine(items, "bad.json"), [.. Encoding.UTF8.GetBytes("{ \"Name\": \"焼き"), 0xC3, .. Encoding.UTF8.GetBytes("\", \"Type\": 1 }")]);
        // Valid UTF-8 and well-formed JSON, but 1e400 exceeds the largest double, about 1.8e308,
        // so only the value is at fault.
        File.WriteAllText(Path.Combine(items, "odd.json"), """{ "Name": "x", "Type": 1, "SellValue": 1e400 }""");
        // ItemInfo.Load takes just a name, so the content root comes from this host, which must
        // exist before the loads. Its log receives the reports.
        using var host = new GameHost(new GameHostOptions { DataDir = dir.Path + "-data", ContentRoot = dir.Path, EchoLog = false });
        Assert.Null(ItemInfo.Load("bad"));
        Assert.Null(ItemInfo.Load("odd"));
        Assert.Contains(host.LogLines, l => l.text.Contains("bad.json") && l.text.Contains("line 1") && l.text.Contains("UTF-8"));
        Assert.Contains(host.LogLines, l => l.text.Contains("odd.json"));
    }
}

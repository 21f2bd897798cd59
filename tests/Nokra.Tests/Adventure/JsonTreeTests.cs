using System.Text;
using Nokra.Game.Adventure;
using Xunit;

namespace Nokra.Tests.Adventure;

/// <summary>The story reader keeps its working lists and the texts it has met from one document to the
/// next on the same thread: nothing of one document may show in another.</summary>
public class JsonTreeTests
{
    private static JsonTree Parse(string text) => JsonTree.Parse(Encoding.UTF8.GetBytes(text));

    private static string Shape(JsonTree t) => t.Kind switch
    {
        System.Text.Json.JsonValueKind.Object => "{" + string.Join(",", t.Members.Select(m => $"{m.name}@{m.line}:{Shape(m.value)}")) + "}",
        System.Text.Json.JsonValueKind.Array => "[" + string.Join(",", t.Items.Select(Shape)) + "]",
        _ => t.Raw,
    };

    [Fact]
    public void A_document_that_breaks_halfway_leaves_nothing_in_the_next()
    {
        const string good = "{\n \"a\": { \"text\": \"x\", \"btnList\": [ \"b\", 5 ] },\n \"b\": []\n}";
        var before = Shape(Parse(good));
        // broken inside an open object and an open list, with names and texts the good one also has
        Assert.Throws<FormatException>(() => Parse("{\n \"a\": { \"text\": \"y\", \"btnList\": [ \"c\", { \"key\": ,"));
        Assert.Equal("{a@2:{text@2:x,btnList@2:[b,5]},b@3:[]}", before);
        Assert.Equal(before, Shape(Parse(good)));
    }

    [Fact]
    public void Documents_read_at_once_on_many_threads_each_read_whole()
    {
        static string Doc(int i) => $"{{ \"k{i}\": {{ \"text\": \"t{i % 3}\", \"n\": {i}, \"btnList\": [ \"k{i + 1}\" ] }} }}";
        var failures = 0;
        Parallel.For(0, 400, i =>
        {
            if (Shape(Parse(Doc(i % 40))) != $"{{k{i % 40}@1:{{text@1:t{i % 40 % 3},n@1:{i % 40},btnList@1:[k{i % 40 + 1}]}}}}")
                Interlocked.Increment(ref failures);
        });
        Assert.Equal(0, failures);
    }
}

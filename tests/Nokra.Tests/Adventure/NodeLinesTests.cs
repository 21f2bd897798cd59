using System.Text;
using Nokra.Game.Adventure;
using Xunit;

namespace Nokra.Tests.Adventure;

/// <summary>The lines the story tools point at, kept per node in place of its JSON.</summary>
public class NodeLinesTests
{
    private const string File = """
        {
         "n": {
          "btnList": [ null,
           "a",
           { "key": "b" } ],
          "hantei": {
           "basePercent": 5,
           "failEvent": "c" },
          "randomEvent": "x",
          "back": null
         },
         "m": { "hantei": 3 }
        }
        """;

    private static NodeLines Of(string key)
        => NodeLines.From(JsonTree.Parse(Encoding.UTF8.GetBytes(File)).Members.Single(m => m.name == key).value);

    /// <summary>(what is asked, the line expected; null where there is none)</summary>
    public static TheoryData<string, int?> Asked => new()
    {
        { "name btnList", 3 },
        { "name BTNLIST", 3 },              // names ignore letter case, as the reader's do
        { "name back", 10 },                // written as null is still written there
        { "name SpecialKey", 2 },           // not written: the node's own "{"
        { "has back", 1 },
        { "has se", 0 },
        { "item btnList 0", 3 },            // a null item still counts as written
        { "item btnList 2", 5 },
        { "item btnList 3", null },
        { "item btnList -1", null },
        { "item randomEvent 0", null },     // not a list
        { "check failEvent", 8 },
        { "check successEvent", 6 },        // not written: the "{" of hantei
    };

    [Theory, MemberData(nameof(Asked))]
    public void Each_part_is_found_on_its_line(string asked, int? expected)
    {
        var lines = Of("n");
        var q = asked.Split(' ');
        int? found = q[0] switch
        {
            "name" => lines.NameLine(q[1]),
            "has" => lines.Has(q[1]) ? 1 : 0,
            "item" => lines.Item(q[1], int.Parse(q[2], System.Globalization.CultureInfo.InvariantCulture)),
            _ => lines.InCheck(q[1]),
        };
        Assert.Equal(expected, found);
    }

    [Fact]
    public void A_check_that_is_no_object_has_no_lines_of_its_own()
    {
        var lines = Of("m");
        Assert.Null(lines.InCheck("successEvent"));
        Assert.Equal(12, lines.NameLine("hantei"));
    }
}

using System.Text.Json;
using System.Text.Json.Serialization;
using Nokra.Game.Adventure;
using Nokra.Game.Core;
using Xunit;

namespace Nokra.Tests.Adventure;

/// <summary>
/// The saved screen's own reader and writer against the JSON library's general serializer with the
/// options the game used before (which wrote every snapshot on the players' disks): the same text
/// written for every snapshot, and every text read to the same snapshot, or refused alike.
/// </summary>
public class NowJsonCompatibilityTests
{
    private static readonly JsonSerializerOptions Before = new()
    {
        IncludeFields = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        PropertyNameCaseInsensitive = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>What the game read from a text before: the serializer's snapshot, repaired as NowJson repairs it.</summary>
    private static Now? ReadBefore(string json)
    {
        try
        {
            var now = JsonSerializer.Deserialize<Now>(json, Before);
            if (now?.btnList != null)
            {
                now.btnList.RemoveAll(b => b == null);
                foreach (var b in now.btnList) { b.text ??= ""; b.key ??= ""; b.needStats ??= new Term(); }
            }
            return now;
        }
        catch (JsonException) { return null; }
    }

    private static string Show(Now? now) => now == null ? "(none)" : JsonSerializer.Serialize(now, Before);

    // snapshots as the game wrote them (decrypted from the NokraData files of a camp in the story and the
    // same camp left for a fight)
    private const string Camp = """{"state":0,"bashoText":null,"mainText":"また、この焚き火の前で目を覚ました。\n「おかえり。……いや、初めましてか？ お前さんの顔は毎回ちがうからな」\n番人は何も言わず、東の方角を指さした。","nameText":"野営地の番人","bgm":"camp","btnList":[{"text":"東へ向かう","key":"city/0","needStats":{"type":0,"val":0},"Color":0},{"text":"焚き火にあたる","key":"camp/2/?CHP","needStats":{"type":0,"val":0},"Color":0},{"text":"番人と話す","key":"camp/talk","needStats":{"type":0,"val":0},"Color":0}]}""";
    private const string Fight = """{"state":1,"bashoText":null,"mainText":"また、この焚き火の前で目を覚ました。\n「おかえり。……いや、初めましてか？ お前さんの顔は毎回ちがうからな」\n番人は何も言わず、東の方角を指さした。","nameText":"野営地の番人","bgm":"camp","btnList":[{"text":"東へ向かう","key":"city/0","needStats":{"type":0,"val":0},"Color":0},{"text":"焚き火にあたる","key":"camp/2/?CHP","needStats":{"type":0,"val":0},"Color":0},{"text":"番人と話す","key":"camp/talk","needStats":{"type":0,"val":0},"Color":0}]}""";

    [Theory]
    [InlineData(Camp)]
    [InlineData(Fight)]
    public void A_snapshot_on_a_players_disk_reads_and_is_written_again_byte_for_byte(string saved)
    {
        var now = NowJson.FromJson(saved);
        Assert.Equal(Show(ReadBefore(saved)), Show(now));
        Assert.Equal(saved, NowJson.ToJson(now!));
    }

    public static TheoryData<string> Snapshots()
    {
        var odd = "引用\"符\\と/改行\n\r\tタブ\u0001\u001f<>&'+`\u2028\u2029\u00e9😀\u007f";
        var data = new TheoryData<string>();
        Now[] all =
        {
            new(),
            new() { state = Mode.Casino, bashoText = "町", mainText = "", nameText = "", bgm = "", btnList = new List<Btn>() },
            new() { state = (Mode)99, mainText = odd, nameText = odd, bashoText = odd, bgm = odd },
            new()
            {
                state = Mode.Battle,
                btnList = new List<Btn>
                {
                    new("進む", "forest/2", new Term(xEventType.MONEY, 300), BtnColor.Red),
                    null!,
                    new() { text = null!, key = null!, needStats = null!, Color = (BtnColor)(-3) },
                    new(odd, odd, new Term((xEventType)12345, int.MinValue), BtnColor.Toumei),
                    new("次の", "a?b&c=d", new Term(xEventType.LUK, int.MaxValue), BtnColor.Purple),
                },
            },
        };
        foreach (var n in all) data.Add(JsonSerializer.Serialize(n, Before));
        return data;
    }

    [Theory]
    [MemberData(nameof(Snapshots))]
    public void Every_snapshot_is_written_as_the_serializer_wrote_it_and_read_back_alike(string before)
    {
        // the serializer's text, read by the serializer: the snapshot the game had
        var original = JsonSerializer.Deserialize<Now>(before, Before)!;
        Assert.Equal(before, NowJson.ToJson(original));
        Assert.Equal(Show(ReadBefore(before)), Show(NowJson.FromJson(before)));
    }

    [Theory]
    // member names in any case, members in any order, unknown and repeated members, spaces and lines
    [InlineData("""{"STATE":2,"MainText":"x","BTNLIST":[{"TEXT":"a","KEY":"k","NEEDSTATS":{"TYPE":3,"VAL":4},"color":5}]}""")]
    [InlineData("""{"btnList":[{"Color":2,"needStats":{"val":7,"type":1},"key":"b","text":"a"}],"bgm":"m","state":1}""")]
    [InlineData("""{"state":1,"extra":{"a":[1,{"b":null}]},"more":[true,false],"state":2,"mainText":"a","mainText":"b"}""")]
    [InlineData(" {\n \"state\" : 1 ,\r\n\t\"btnList\" : [ ] } ")]
    [InlineData("""{"st\u0061te":2,"n\u0061meText":"\u3042"}""")]
    [InlineData("""{"btnList":[null,{"text":null,"key":null,"needStats":null},null]}""")]
    [InlineData("""{"btnList":null,"mainText":null}""")]
    [InlineData("""{"btnList":[{}],"state":-5}""")]
    [InlineData("{}")]
    [InlineData("null")]
    // texts that are not snapshots: refused by both
    [InlineData("""{"state":"1"}""")]
    [InlineData("""{"state":1.5}""")]
    [InlineData("""{"state":1e2}""")]
    [InlineData("""{"state":null}""")]
    [InlineData("""{"state":2147483648}""")]
    [InlineData("""{"mainText":5}""")]
    [InlineData("""{"mainText":["a"]}""")]
    [InlineData("""{"btnList":{}}""")]
    [InlineData("""{"btnList":[1]}""")]
    [InlineData("""{"btnList":["a"]}""")]
    [InlineData("""{"btnList":[{"needStats":[]}]}""")]
    [InlineData("""{"btnList":[{"needStats":{"val":"3"}}]}""")]
    [InlineData("""{"btnList":[{"Color":true}]}""")]
    [InlineData("""{"btnList":[{"text":1}]}""")]
    [InlineData("""{"state":1,}""")]
    [InlineData("""{"state":1 /* a comment */}""")]
    [InlineData("""{"state":1""")]
    [InlineData("""[]""")]
    [InlineData("""5""")]
    [InlineData("""{"state":1} {""")]
    public void Every_text_reads_as_the_serializer_read_it(string text)
        => Assert.Equal(Show(ReadBefore(text)), Show(NowJson.FromJson(text)));
}

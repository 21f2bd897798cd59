/*
 * Checks how story files become event nodes, and how a snapshot of the game's state is turned into
 * JSON and back. Most story tests write small files into a StoryFolder, load an EventStore from
 * it, and then look at the nodes from Get or GetOrError and at the mistakes in Problems. Two tests
 * run on the shipped story instead and fail when its content has mistakes, missing assets or dead
 * links. The last class covers NowJson on its own, without a folder.
 */
using Nokra.Engine.Content;
using Nokra.Game.Adventure;
using Xunit;
using Nokra.Game.Core;

namespace Nokra.Tests.Adventure;

/// <summary>A throwaway content folder with a few story files.</summary>
internal sealed class StoryFolder : IDisposable
{
    /// <summary>
    /// Owned by this object and removed by Dispose, so the tests hold a StoryFolder in a using
    /// declaration.
    /// </summary>
    private readonly TempDir dir = new();
    public string Root => dir.Path;

    /// <summary>
    /// Paths are relative to the content root, not to Events, so a test can also place pictures or
    /// a file outside the story. Missing folders are created, and returning the same object lets
    /// calls be chained before Load.
    /// </summary>
    public StoryFolder With(string relPath, string text)
    {
        var f = System.IO.Path.Combine(Root, relPath);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(f)!);
        File.WriteAllText(f, text);
        return this;
    }

    /// <summary>
    /// Wraps the folder in a new ContentStore on each call, so one test's store does not come from
    /// another's folder.
    /// </summary>
    public EventStore Load() => EventStore.For(new ContentStore(Root));
    public void Dispose() => dir.Dispose();
}

public class EventStoreTests
{
    [Fact]
    public void A_node_with_no_members_has_every_default()
    {
        using var s = new StoryFolder().With("Events/a.json", """{ "plain": {} }""");
        var n = s.Load().Get("plain")!;
        // Pictures and sounds left out read as null, while texts and keys read as empty strings
        // and lists as empty lists, so callers can loop over the lists without a null check.
        Assert.Null(n.back); Assert.Null(n.sub); Assert.Null(n.se); Assert.Null(n.bgm);
        Assert.Equal("", n.chara); Assert.Equal("", n.text);
        Assert.False(n.sudden); Assert.True(n.loop);
        Assert.Empty(n.btnList); Assert.Empty(n.eventList); Assert.Empty(n.Enemies); Assert.Empty(n.getItem);
        // Flag is text, and "0" is its way of saying that no flag is set, which is why HasFlag is
        // false.
        Assert.Equal("", n.SpecialKey); Assert.Equal("0", n.Flag); Assert.False(n.HasFlag);
        Assert.Empty(n.randomEvent); Assert.False(n.useHantei);
        Assert.Equal(0, n.hantei.basePercent); Assert.Empty(n.hantei.tips);
        Assert.Equal("", n.hantei.successEvent); Assert.Equal("", n.hantei.failEvent);
    }

    [Fact]
    public void Null_anywhere_reads_as_the_default_and_keeps_the_node()
    {
        using var s = new StoryFolder().With("Events/a.json", """
        {
          "allNull": {
            "back": null, "sub": null, "chara": null, "text": null, "se": null, "bgm": null, "sudden": null, "loop": null,
            "btnList": null, "eventList": null, "Enemies": null, "getItem": null, "SpecialKey": null, "Flag": null,
            "randomEvent": null, "useHantei": null, "hantei": null
          },
          "nested": {
            "text": "中身",
            "btnList": [ null, { "text": "進む", "key": "b", "needStats": null, "Color": null }, { "text": null, "key": "c", "needStats": { "type": null, "val": null } } ],
            "eventList": [ null, { "eventType": "MONEY", "value": null, "randomPercent": null } ],
            "randomEvent": [ null, "x" ],
            "useHantei": true,
            "hantei": { "basePercent": null, "tips": [ null, { "type": "LUK", "bai": null } ], "successEvent": null, "failEvent": "f" }
          }
        }
        """);
        var store = s.Load();
        // A null is not a mistake: it gives the member's default and leaves no report.
        Assert.Empty(store.Problems);
        var n = store.Get("allNull")!;
        Assert.Null(n.back); Assert.Equal("", n.chara); Assert.Equal("", n.text); Assert.True(n.loop); Assert.False(n.sudden);
        Assert.Empty(n.btnList); Assert.Empty(n.randomEvent); Assert.Equal("0", n.Flag); Assert.False(n.useHantei);
        Assert.Equal(0, n.hantei.basePercent); Assert.Empty(n.hantei.tips);

        var m = store.Get("nested")!;
        // Three entries were written, but the null one is skipped, so the remaining buttons move
        // up and index 0 is "進む".
        Assert.Equal(2, m.btnList.Count);
        Assert.Equal(("進む", "b", xEventType.NONE, 0, BtnColor.None),
            (m.btnList[0].text, m.btnList[0].key, m.btnList[0].needStats.type, m.btnList[0].needStats.val, m.btnList[0].Color));
        Assert.Equal(("", "c", xEventType.NONE, 0), (m.btnList[1].text, m.btnList[1].key, m.btnList[1].needStats.type, m.btnList[1].needStats.val));
        var change = Assert.Single(m.eventList);
        Assert.Equal((xEventType.MONEY, 0), (change.eventType, change.value));
        Assert.Equal(new[] { "x" }, m.randomEvent);
        var tip = Assert.Single(m.hantei.tips);
        // The expected factor is taken from a new object, so this follows the class's default
        // instead of repeating a number.
        Assert.Equal((xEventType.LUK, new plusPercentFromStats().bai), (tip.type, tip.bai));
        Assert.Equal(("", "f"), (m.hantei.successEvent, m.hantei.failEvent));
    }

    [Fact]
    public void Every_member_is_read_with_enums_as_numbers_or_names_comments_and_trailing_commas()
    {
        // The file lies in a subfolder of Events, yet its node is found as "forest/1": the key
        // comes from inside the file, not from its path.
        using var s = new StoryFolder().With("Events/deep/ch1.json", """
        // a chapter
        {
          "Forest/1": {
            "back": "forest", "sub": "fog", "chara": "老人", "text": "森だ。\n静かだ。",
            "se": "door", "bgm": "field", "sudden": true, "loop": false,
            /* two ways to write an enum */
            "btnList": [
              { "text": "進む", "key": "forest/2", "needStats": { "type": "MONEY", "val": 300 }, "Color": "Red", },
              { "text": "戻る", "key": "town", "needStats": { "type": 9, "val": 20 }, "Color": 7 },
              "forest/3",
            ],
            "eventList": [ { "eventType": "currentHP", "value": -5, "randomPercent": 37 }, { "eventType": 11, "value": 2 } ],
            "Enemies": ["slime", "bat"],
            "getItem": ["potion1"],
            "SpecialKey": "tag_森",
            "Flag": 12,
            "randomEvent": [],
            "useHantei": false,
            "hantei": { "basePercent": 40.5, "tips": [ { "type": "LUK", "bai": 0.5 } ], "successEvent": "a", "failEvent": "b" },
          },
        }
        """);
        var n = s.Load().Get("forest/1")!;
        Assert.Equal(("forest", "fog", "老人", "森だ。\n静かだ。", "door", "field"), (n.back, n.sub, n.chara, n.text, n.se, n.bgm));
        Assert.True(n.sudden); Assert.False(n.loop);
        Assert.Equal(3, n.btnList.Count);
        Assert.Equal(("進む", "forest/2", xEventType.MONEY, 300, BtnColor.Red),
            (n.btnList[0].text, n.btnList[0].key, n.btnList[0].needStats.type, n.btnList[0].needStats.val, n.btnList[0].Color));
        // The numbers in the file map to enum members: 9 is LUK and 7 is Toumei, just as 11 is
        // CULTA further down.
        Assert.Equal((xEventType.LUK, 20, BtnColor.Toumei), (n.btnList[1].needStats.type, n.btnList[1].needStats.val, n.btnList[1].Color));
        // A bare string in btnList is a short form for a button: the string is the key, the
        // caption becomes "次へ", and there is no requirement or colour.
        Assert.Equal(("次へ", "forest/3", xEventType.NONE, BtnColor.None), (n.btnList[2].text, n.btnList[2].key, n.btnList[2].needStats.type, n.btnList[2].Color));
        Assert.Equal((xEventType.currentHP, -5, 37), (n.eventList[0].eventType, n.eventList[0].value, n.eventList[0].randomPercent));
        Assert.Equal(xEventType.CULTA, n.eventList[1].eventType);
        Assert.Equal(new[] { "slime", "bat" }, n.Enemies);
        Assert.Equal(new[] { "potion1" }, n.getItem);
        Assert.Equal("tag_森", n.SpecialKey);
        // The file gives 12 as a number, but Flag holds it as text.
        Assert.Equal("12", n.Flag); Assert.True(n.HasFlag);
        Assert.Equal(40.5f, n.hantei.basePercent);
        Assert.Equal((xEventType.LUK, 0.5f), (n.hantei.tips[0].type, n.hantei.tips[0].bai));
        Assert.Equal(("a", "b"), (n.hantei.successEvent, n.hantei.failEvent));
    }

    [Fact]
    public void Keys_and_members_match_without_regard_to_case_and_each_get_is_a_fresh_node()
    {
        using var s = new StoryFolder().With("Events/a.json", """{ "Cave/Entrance": { "TEXT": "暗い。", "BtnList": [ { "TEXT": "x", "KEY": "y" } ] } }""");
        var store = s.Load();
        var n = store.Get("cave/entrance")!;
        Assert.Equal("暗い。", n.text);
        Assert.Equal("y", n.btnList[0].key);
        // Emptying the list of a handed-out node must not reach the store, so the next Get,
        // spelled in capitals, still finds the one button.
        n.btnList.Clear();
        Assert.Single(store.Get("CAVE/ENTRANCE")!.btnList);
    }

    /// <summary>The store keeps each node as read and hands out copies: a copy equals the node in every
    /// field, at every depth, and shares no list or object with it (a field added to a node later and
    /// forgotten in the copy shows here).</summary>
    [Fact]
    public void A_handed_out_node_is_a_deep_copy_of_the_one_read_in_every_field()
    {
        using var s = new StoryFolder().With("Events/a.json", """
        { "full": {
            "back": "forest", "sub": "knight", "chara": "番人", "text": "夜。", "se": "door", "bgm": "camp", "sudden": true, "loop": false,
            "btnList": [ { "text": "進む", "key": "b", "needStats": { "type": "STR", "val": 5 }, "Color": "Red" }, "c" ],
            "eventList": [ { "eventType": "MONEY", "value": 7, "randomPercent": 40 } ],
            "Enemies": [ "wolf" ], "getItem": [ "potion" ], "SpecialKey": "sp", "Flag": "12",
            "randomEvent": [ "x", "y" ], "useHantei": true,
            "hantei": { "basePercent": 30, "tips": [ { "type": "DEX", "bai": 2 } ], "successEvent": "ok", "failEvent": "ng" } } }
        """);
        var store = s.Load();
        var first = store.Get("full")!;
        var second = store.Get("full")!;
        SameButNotShared(first, second, "node");
        // Changes one value inside a list item, one inside the check's tips and one list itself. A
        // node fetched afterwards must still show 5, 2 and one enemy, as in the file.
        first.btnList[0].needStats.val = 99;
        first.hantei.tips[0].bai = 9;
        first.Enemies.Add("bat");
        var third = store.Get("full")!;
        Assert.Equal((5, 2f, 1), (third.btnList[0].needStats.val, third.hantei.tips[0].bai, third.Enemies.Count));
    }

    /// <summary>
    /// Walks two object graphs together by reflection and fails if they differ or share a mutable
    /// object. The path grows with the walk, as in "node.btnList[0].needStats.val", so a failure
    /// names the exact spot. There is no guard against cycles, so it suits only tree-shaped data.
    /// </summary>
    private static void SameButNotShared(object? a, object? b, string path)
    {
        if (a == null || b == null) { Assert.True(a == null && b == null, $"{path}: one is null"); return; }
        var type = a.GetType();
        // Strings leave the walk here along with numbers and enums: they cannot be changed, so two
        // nodes may share one, and only the value counts.
        if (type.IsPrimitive || type.IsEnum || a is string) { Assert.True(Equals(a, b), $"{path}: {a} ≠ {b}"); return; }
        Assert.False(ReferenceEquals(a, b), $"{path} is shared between two handed-out nodes");
        // Lists are compared item by item before the field walk is reached; otherwise their
        // internal array and bookkeeping fields would be compared as well.
        if (a is System.Collections.IList la)
        {
            var lb = (System.Collections.IList)b;
            Assert.True(la.Count == lb.Count, $"{path}: {la.Count} items ≠ {lb.Count}");
            for (int i = 0; i < la.Count; i++) SameButNotShared(la[i], lb[i], $"{path}[{i}]");
            return;
        }
        // Private fields are included, which also covers the storage behind auto-properties.
        // GetFields does not return private fields declared in a base class.
        foreach (var f in type.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
            SameButNotShared(f.GetValue(a), f.GetValue(b), $"{path}.{f.Name}");
    }

    public static TheoryData<string, string> Mistakes => new()
    {
        // file text, a fragment the report must contain
        { "{ \"a\": { \"text\": \"x\" ", "line 1" },
        { "{\n \"a\": {\n  \"txet\": \"x\"\n }\n}", "line 3: unknown member \"txet\"" },
        { "{\n \"a\": { \"sudden\": \"yes\" }\n}", "line 2: \"sudden\" must be true or false" },
        { "{\n \"a\": { \"btnList\": [ { \"Color\": \"Pink\" } ] }\n}", "\"Color\" must be one of None, Red" },
        { "{\n \"a\": { \"eventList\": [ { \"eventType\": \"MONEY\", \"value\": 1.5 } ] }\n}", "\"value\" must be a whole number" },
        { "{\n \"a\": { \"text\": \"x\", \"Text\": \"y\" }\n}", "member \"Text\" is given twice (first at line 2)" },
        { "[ 1, 2 ]", "must be one object of event keys" },
        { "{ \"a\": 5 }", "a node must be an object" },
        { "{ \"a\": { \"btnList\": { \"text\": \"x\" } } }", "\"btnList\" must be a list" },
    };

    [Theory, MemberData(nameof(Mistakes))]
    public void A_mistake_is_reported_with_path_and_line_and_the_rest_still_plays(string text, string fragment)
    {
        using var s = new StoryFolder()
            .With("Events/bad.json", text)
            .With("Events/good.json", """{ "fine": { "text": "ok" } }""");
        var store = s.Load();
        // Single does two jobs: one mistake yields one report, and the sound file beside it yields
        // none.
        var report = Assert.Single(store.Problems);
        Assert.StartsWith("Events/bad.json: ", report);
        Assert.Contains(fragment, report);
        // The node is dropped whole, even when only one of its members is wrong.
        Assert.Null(store.Get("a"));
        Assert.Equal("ok", store.Get("fine")!.text);
        // the missing node falls back to the built-in "_error", as the story has none
        Assert.Contains("見つからない", store.GetOrError("a").text);
    }

    [Fact]
    public void A_key_defined_twice_even_but_for_case_and_across_files_is_reported_and_the_first_kept()
    {
        using var s = new StoryFolder()
            .With("Events/a.json", "{\n \"town/gate\": { \"text\": \"first\" }\n}")
            .With("Events/b.json", "{\n\n \"Town/Gate\": { \"text\": \"second\" }\n}");
        var store = s.Load();
        var report = Assert.Single(store.Problems);
        Assert.Contains("Events/b.json: line 3", report);
        Assert.Contains("already defined at Events/a.json: line 2", report);
        Assert.Equal("first", store.Get("TOWN/GATE")!.text);
    }

    [Fact]
    public void A_broken_node_still_takes_its_key_so_a_later_copy_is_reported()
    {
        using var s = new StoryFolder().With("Events/a.json", "{\n \"x\": { \"loop\": 3 },\n \"X\": { \"text\": \"copy\" }\n}");
        var store = s.Load();
        // One report is for the wrong "loop" value and one for the repeated key. Get still returns
        // null, so the sound copy does not step in for the broken node.
        Assert.Equal(2, store.Problems.Count);
        Assert.Null(store.Get("x"));
    }

    /// <summary>
    /// The rows cover parent steps, an absolute path, backslashes, a drive letter and a leading
    /// "./". The last is refused although a node "a" exists, so keys are not tidied up into a valid
    /// one.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("a/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\..\\b")]
    [InlineData("C:/x")]
    [InlineData("./a")]
    public void Keys_that_would_leave_the_story_folder_are_refused_and_fall_back_to_error(string key)
    {
        // secret.json sits next to the Events folder, just where "../secret" would lead, so the
        // refusal is tested against a file that really exists.
        using var s = new StoryFolder()
            .With("Events/a.json", """{ "_error": { "text": "エラー画面" }, "a": { "text": "A" } }""")
            .With("secret.json", """{ "text": "secret" }""");
        var store = s.Load();
        Assert.Null(store.Get(key));
        Assert.Equal("エラー画面", store.GetOrError(key).text);
    }

    [Fact]
    public void A_file_key_that_would_leave_the_folder_is_reported()
    {
        // The bad key is reported once when the file is read, and its neighbour in the same file
        // still loads.
        using var s = new StoryFolder().With("Events/a.json", """{ "../x": { "text": "A" }, "ok": {} }""");
        var store = s.Load();
        Assert.Contains("would leave the story folder", Assert.Single(store.Problems));
        Assert.NotNull(store.Get("ok"));
    }

    [Fact]
    public void The_story_error_node_wins_over_the_built_in_one()
    {
        using var s = new StoryFolder().With("Events/a.json", """{ "_error": { "text": "迷子" } }""");
        Assert.Equal("迷子", s.Load().GetOrError("nowhere").text);
    }

    [Fact]
    public void Missing_pictures_sounds_and_templates_are_listed()
    {
        // Four assets are named, and two are reported. "forest" has a file, whose content is just
        // "x", so its presence is enough here; "toumei" has none and is still not reported.
        using var s = new StoryFolder()
            .With("Events/a.json", """{ "a": { "back": "forest", "sub": "toumei", "se": "door", "Enemies": ["slime"] } }""")
            .With("Back/forest.png", "x");
        var found = s.Load().CheckAssets();
        Assert.Equal(2, found.Count);
        Assert.Contains(found, f => f.Contains("SE/door"));
        Assert.Contains(found, f => f.Contains("_RpgElement/Enemy/slime"));
    }

    [Fact]
    public void The_shipped_story_reads_without_a_mistake()
    {
        var store = EventStore.For(new ContentStore(Repo.Content));
        Assert.Empty(store.Problems);
        Assert.Empty(store.CheckAssets());
    }

    [Fact]
    public void The_shipped_story_has_every_node_the_game_asks_for_and_every_choice_leads_somewhere()
    {
        var store = EventStore.For(new ContentStore(Repo.Content));
        // Keys the game asks for by name, which a walk over the story's own links might not reach.
        // The loop below adds fourteen more, a city and a reward key for each number from 0 to 6.
        var required = new List<string> { "_error", "_gameover", "_", "next", "opening/0", "opening/0_1", "opening/0_2", "opening/0_3",
            "vip/city", "s/on", "s/off", "s/601/d_op", "s/601/d_cl", "s/601/d_l", "s/601/d_r", "ajito/storage/0_puchased",
            "city/office/1", "ce/gc/clear", "ce/gc/dead", "ce/7/mon", "ce/7/end" };
        for (int g = 0; g <= 6; g++) { required.Add("vip/city" + g); required.Add("vip/city_reward" + g); }
        Assert.DoesNotContain(required, k => !store.Contains(k));
        // every key a node names is a node, or an instruction key whose targets are nodes
        var named = store.Keys.SelectMany(k =>
        {
            // Success and failure events count only when the node uses its check, and SpecialKey
            // only when it has enemies. Elsewhere these members may hold their empty default,
            // which leads nowhere and would be listed as a dead link.
            var n = store.Get(k)!;
            return n.btnList.Select(b => b.key).Concat(n.randomEvent)
                .Concat(n.useHantei ? new[] { n.hantei.successEvent, n.hantei.failEvent } : Array.Empty<string>())
                .Concat(n.Enemies.Count > 0 ? new[] { n.SpecialKey } : Array.Empty<string>());
        }).Distinct().ToList();
        // Turns an instruction key into the nodes it can lead to. "s/@" gives "s/on" and "s/off";
        // "s/?CHP" is first rewritten to "s/@" and then gives the same pair. "a/#b" needs both
        // "a/#b" itself and "a/bfind". A plain key stands for itself.
        static IEnumerable<string> Targets(string key)
        {
            if (key.Contains("/@")) return new[] { key.Replace("@", "") + "on", key.Replace("@", "") + "off" };
            if (key.Contains("/?CHP") || key.Contains("/?EXP")) return Targets(key.Replace("?CHP", "@").Replace("?EXP", "@"));
            if (key.Contains("/#")) return new[] { key, key.Replace("#", "") + "find" };
            return new[] { key };
        }
        // Duplicates were removed above, and a key that fails here is either missing from the
        // story or misspelt in a node.
        Assert.DoesNotContain(named.SelectMany(Targets), k => !store.Contains(k));
    }
}

public class NowJsonTests
{
    [Fact]
    public void The_snapshot_is_written_with_its_members_named_and_ordered_and_enums_as_numbers()
    {
        // bashoText is left unset to show that a null member is still written. The comparison is
        // on the whole string, so it also fixes the member order, the enum numbers and the
        // Japanese text appearing unescaped.
        var now = new Now
        {
            state = Mode.Adventure, mainText = "森だ", nameText = "老人", bgm = "field",
            btnList = new List<Btn> { new("進む", "forest/2", new Term(xEventType.MONEY, 300), BtnColor.Red) },
        };
        Assert.Equal(
            """{"state":0,"bashoText":null,"mainText":"森だ","nameText":"老人","bgm":"field","btnList":[{"text":"進む","key":"forest/2","needStats":{"type":1,"val":300},"Color":1}]}""",
            NowJson.ToJson(now));
    }

    [Fact]
    public void A_snapshot_reads_back_and_a_null_button_list_means_no_buttons()
    {
        // No button list is set, and it comes back as null instead of an empty list, so a reader
        // of the snapshot has to allow for null.
        var back = NowJson.FromJson(NowJson.ToJson(new Now { state = Mode.Casino, mainText = "x" }))!;
        Assert.Equal(Mode.Casino, back.state);
        Assert.Null(back.btnList);
        Assert.Equal("x", back.mainText);
        // Leaves out several members, which is accepted. The enum numbers mean the same as in
        // story files: 9 is LUK and 7 is Toumei.
        var b = NowJson.FromJson("""{"state":1,"btnList":[{"text":"a","key":"k","needStats":{"type":9,"val":20},"Color":7}]}""")!;
        Assert.Equal((xEventType.LUK, 20, BtnColor.Toumei), (b.btnList![0].needStats.type, b.btnList[0].needStats.val, b.btnList[0].Color));
    }

    /// <summary>
    /// Text that is not JSON, a member of the wrong type and an empty string end alike in null
    /// rather than an exception, so a caller tests for null to learn that there is no usable
    /// snapshot.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"state\": \"x\"}")]
    [InlineData("")]
    public void A_damaged_snapshot_reads_as_none(string text) => Assert.Null(NowJson.FromJson(text));
}

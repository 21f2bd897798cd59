using Nokra.Game.Authoring;
using Xunit;
using Xunit.Abstractions;

namespace Nokra.Tests.Authoring;

public class AutoplayTests(ITestOutputHelper output)
{
    private static AutoplayReport Play(string content, int seed, int frames, int lives = 20)
    {
        using var data = new TempDir();
        return Autoplay.Run(new AutoplayOptions { ContentDir = content, DataDir = data.Path, Seed = seed, Frames = frames, Lives = lives });
    }

    /// <summary>The shipped pack's own templates and pictures, and a story of its own: a fork to a
    /// fight or a way on, and a door that loads a key nobody wrote.</summary>
    private static LintPack SmallStory(string story)
    {
        var pack = new LintPack(clean: false);
        foreach (var dir in new[] { "_RpgElement", "Sprites", "SE", "BGM", "Back", "Sub", "Enemy", "Battle" })
            CopyDir(Path.Combine(Repo.Content, dir), Path.Combine(pack.Root, dir));
        pack.With("Events/story.json", story);
        return pack;
    }

    private static void CopyDir(string from, string to)
    {
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_shipped_story_plays_without_an_error_line(int seed)
    {
        var report = Play(Repo.Content, seed, frames: 10_000);
        output.WriteLine(report.ToText());
        Assert.True(report.Ok, report.ToText());
        Assert.Contains("opening/0", report.NodesSeen);
        Assert.True(report.NodesSeen.Count >= 6, report.ToText());
        Assert.Contains("Game", report.ScenesVisited);
        Assert.Equal(10_000, report.Frames);
    }

    [Fact]
    public void It_prefers_the_way_it_has_not_seen_and_fights_what_it_meets()
    {
        using var pack = SmallStory("""
            {
              "opening/0": { "text": "分かれ道", "btnList": [ { "text": "左", "key": "left" }, { "text": "右", "key": "right" }, { "text": "奥", "key": "fight" } ] },
              "left": { "text": "左の道", "btnList": [ "opening/0" ] },
              "right": { "text": "右の道", "btnList": [ "opening/0" ] },
              "fight": { "Enemies": [ "slime" ], "SpecialKey": "won" },
              "won": { "text": "勝った", "btnList": [ "opening/0" ] },
              "_error": { "text": "迷子", "btnList": [ "opening/0" ] },
              "_gameover": { "text": "死", "btnList": [ "_" ] },
              "_": { "text": "終", "SpecialKey": "gameover", "btnList": [ "_" ] },
            }
            """);
        var report = Play(pack.Root, seed: 5, frames: 12_000);
        Assert.True(report.Ok, report.ToText());
        foreach (var key in new[] { "opening/0", "left", "right", "fight", "won" }) Assert.Contains(key, report.NodesSeen);
        Assert.True(report.BattlesWon >= 1, report.ToText());
        Assert.Contains("_error", report.Unseen);
    }

    [Fact]
    public void Until_stops_it_before_the_choice_leading_there_and_a_session_on_its_folder_goes_on_from_that_node()
    {
        using var pack = SmallStory("""
            {
              "opening/0": { "text": "野営地", "btnList": [ { "text": "歩く", "key": "hall" } ] },
              "hall": { "text": "広間だ。奥に扉がある。", "btnList": [ { "text": "扉を開ける", "key": "Door" }, { "text": "戻る", "key": "opening/0" } ] },
              "door": { "text": "扉の向こう", "btnList": [ "hall" ] },
              "_error": { "text": "迷子", "btnList": [ "opening/0" ] },
              "_gameover": { "text": "死", "btnList": [ "_" ] },
              "_": { "text": "終", "SpecialKey": "gameover", "btnList": [ "_" ] },
            }
            """);
        using var data = new TempDir();
        var report = Autoplay.Run(new AutoplayOptions { ContentDir = pack.Root, DataDir = data.Path, Seed = 2, Frames = 20_000, Until = "door" });
        Assert.True(report.Ok, report.ToText());
        Assert.Equal("it came to the choice leading to door", report.StoppedBecause);
        Assert.Contains("hall", report.NodesSeen);
        Assert.DoesNotContain("door", report.NodesSeen);
        Assert.True(report.Frames < 20_000);
        using var game = TestGame.Start(scene: "Game", content: pack.Root, dataDir: data.Path);
        game.RunSeconds(3);
        Assert.Equal("広間だ。奥に扉がある。", game.Label("mainText").text);
    }

    [Fact]
    public void An_error_line_of_the_game_fails_the_run_and_is_reported()
    {
        // a battle with an enemy the pack lacks: the game logs it and shows "_error"
        using var pack = SmallStory("""
            {
              "opening/0": { "text": "扉", "btnList": [ { "text": "入る", "key": "fight" } ] },
              "fight": { "Enemies": [ "nobody" ], "SpecialKey": "opening/0" },
              "_error": { "text": "迷子", "btnList": [ "opening/0" ] },
            }
            """);
        var report = Play(pack.Root, seed: 1, frames: 3_000);
        Assert.False(report.Ok);
        Assert.Contains(report.Errors, e => e.Contains("nobody", StringComparison.Ordinal));
        Assert.Contains("errors in the log: ", report.ToText());
    }

    [Fact]
    public void Deaths_are_counted_and_the_life_limit_ends_the_run()
    {
        // a fall that takes every hit point: each character dies at once
        using var pack = SmallStory("""
            {
              "opening/0": { "text": "崖", "btnList": [ { "text": "跳ぶ", "key": "fall" } ] },
              "fall": { "text": "落ちた", "eventList": [ { "eventType": "currentHP", "value": -9999 } ], "btnList": [ "opening/0" ] },
              "_error": { "text": "迷子", "btnList": [ "opening/0" ] },
              "_gameover": { "text": "死", "btnList": [ "_" ] },
              "_": { "text": "終", "SpecialKey": "gameover", "btnList": [ "_" ] },
            }
            """);
        var report = Play(pack.Root, seed: 2, frames: 60_000, lives: 2);
        output.WriteLine(report.ToText());
        Assert.Equal(2, report.Deaths);
        Assert.StartsWith("the life limit", report.StoppedBecause);
        Assert.True(report.Frames < 60_000);
        Assert.All(report.Lives, l => Assert.Equal(1, l.Level));
    }
    [Fact]
    public void It_wears_a_better_weapon_from_its_bag_and_rests_when_hurt_before_it_fights_again()
    {
        // a sword handed over, a fall that leaves the character hurt, then a fight or a bench
        using var pack = SmallStory("""
            {
              "opening/0": { "text": "小屋", "getItem": [ "hagane" ], "btnList": [ { "text": "外へ", "key": "hurt" } ] },
              "hurt": { "text": "転んだ", "eventList": [ { "eventType": "currentHP", "value": -9999 }, { "eventType": "currentHP", "value": 3 } ],
                        "btnList": [ { "text": "戦う", "key": "fight" }, { "text": "ベンチ", "key": "bench" } ] },
              "bench": { "text": "ベンチ", "btnList": [ { "text": "座る", "key": "bench/1/?CHP" }, { "text": "戦う", "key": "fight" } ] },
              "bench/1/on": { "text": "座った", "btnList": [ "bench" ] },
              "bench/1/off": { "text": "座った", "btnList": [ "bench" ] },
              "fight": { "Enemies": [ "slime" ], "SpecialKey": "won" },
              "won": { "text": "勝った", "btnList": [ "bench" ] },
              "_error": { "text": "迷子", "btnList": [ "opening/0" ] },
              "_gameover": { "text": "死", "btnList": [ "_" ] },
              "_": { "text": "終", "SpecialKey": "gameover", "btnList": [ "_" ] },
            }
            """);
        var report = Play(pack.Root, seed: 4, frames: 30_000, lives: 1);
        output.WriteLine(report.ToText());
        Assert.True(report.Ok, report.ToText());
        Assert.True(report.PiecesWorn >= 1, report.ToText());
        // three hit points are not enough to meet the slime: it sat down first, and then won
        Assert.Contains("bench/1/off", report.NodesSeen);
        Assert.True(report.BattlesWon >= 1, report.ToText());
        Assert.Equal(0, report.Deaths);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void It_opens_the_chapel_door_only_in_the_robe(bool robeOnOffer)
    {
        // the door kills whoever does not wear the robe; a hermit may give it
        var hermit = robeOnOffer ? """{ "text": "庵", "key": "hermit" },""" : "";
        using var pack = SmallStory($$"""
            {
              "opening/0": { "text": "三叉路", "btnList": [ { "text": "扉を開ける", "key": "ce/gc/0" }, {{hermit}} { "text": "休む", "key": "rest" } ] },
              "rest": { "text": "休んだ", "btnList": [ "opening/0" ] },
              "hermit": { "text": "衣をもらった", "SpecialKey": "hamakoromo", "btnList": [ "opening/0" ] },
              "ce/gc/0": { "SpecialKey": "gc" },
              "ce/gc/clear": { "text": "靄が晴れた", "btnList": [ "opening/0" ] },
              "ce/gc/dead": { "text": "息ができない", "eventList": [ { "eventType": "currentHP", "value": -9999 } ], "btnList": [ "_gameover" ] },
              "_error": { "text": "迷子", "btnList": [ "opening/0" ] },
              "_gameover": { "text": "死", "btnList": [ "_" ] },
              "_": { "text": "終", "SpecialKey": "gameover", "btnList": [ "_" ] },
            }
            """);
        var report = Play(pack.Root, seed: 3, frames: 20_000, lives: 1);
        output.WriteLine(report.ToText());
        Assert.True(report.Ok, report.ToText());
        Assert.Equal(0, report.Deaths);
        Assert.DoesNotContain("ce/gc/dead", report.NodesSeen);
        if (robeOnOffer)
        {
            Assert.True(report.PiecesWorn >= 1, report.ToText());
            Assert.Contains("ce/gc/clear", report.NodesSeen);
        }
        else Assert.Contains("rest", report.NodesSeen);
    }

    [Fact]
    public void A_new_character_keeps_out_of_the_fights_of_a_place_the_last_one_reached_far_stronger()
    {
        // the first life trains to level 10, reaches the castle, beats its guard and falls into a well it
        // could not see into; the next wakes in the castle at level 1, with nothing new left but the guard
        using var pack = SmallStory("""
            {
              "opening/0": { "text": "修行", "eventList": [ { "eventType": "EXP", "value": 6400 } ], "btnList": [ { "text": "城へ", "key": "gate" } ] },
              "gate": { "text": "城門", "SpecialKey": "castle", "btnList": [ { "text": "入る", "key": "hall" } ] },
              "opening/0_3": { "text": "客間", "btnList": [ { "text": "広間へ", "key": "hall" }, { "text": "街へ下りる", "key": "town" } ] },
              "hall": { "text": "広間", "SpecialKey": "tag_城", "btnList": [ { "text": "番兵と戦う", "key": "guard" }, { "text": "裏庭", "key": "yard" }, { "text": "街へ下りる", "key": "town" } ] },
              "yard": { "text": "裏庭", "btnList": [ { "text": "古井戸", "key": "well" }, { "text": "戻る", "key": "hall" } ] },
              "well": { "text": "古井戸", "btnList": [ { "text": "覗く", "key": "pit" }, { "text": "戻る", "key": "yard" } ] },
              "guard": { "Enemies": [ "kinoko" ], "SpecialKey": "hall" },
              "pit": { "randomEvent": [ "pit/1" ] },
              "pit/1": { "randomEvent": [ "pit/2" ] },
              "pit/2": { "randomEvent": [ "pit/3" ] },
              "pit/3": { "randomEvent": [ "pit/4" ] },
              "pit/4": { "text": "落ちた", "eventList": [ { "eventType": "currentHP", "value": -9999 } ], "btnList": [ "_gameover" ] },
              "town": { "text": "街", "SpecialKey": "tag_街", "btnList": [ { "text": "城へ", "key": "hall" }, { "text": "広場", "key": "square" } ] },
              "square": { "text": "広場", "btnList": [ "town" ] },
              "_error": { "text": "迷子", "btnList": [ "opening/0" ] },
              "_gameover": { "text": "死", "btnList": [ "_" ] },
              "_": { "text": "終", "SpecialKey": "gameover", "btnList": [ "_" ] },
            }
            """);
        var report = Play(pack.Root, seed: 2, frames: 40_000, lives: 2);
        output.WriteLine(report.ToText());
        Assert.True(report.Ok, report.ToText());
        Assert.Contains("opening/0_3", report.NodesSeen);
        Assert.Equal(1, report.Deaths);
        Assert.Equal(10, report.Lives[0].Level);
        // the first life beat the guard once on its way; the second, at level 1, walked on by
        Assert.Contains("guard", report.NodesSeen);
        Assert.Equal(1, report.Battles);
        Assert.Equal(1, report.Lives[^1].Level);
    }
    [Fact]
    public void A_door_it_turned_from_unrobed_is_opened_once_the_robe_is_worn()
    {
        // the chapel stands at the end of a long path; a note on the bodies before its door tells the nun's
        // name, and she gives the robe only to one who knows it. Without the robe the door is death: a
        // careful player turns back from it at once, fetches the robe and comes straight back to open it. (One
        // that paces before the door until it takes it for a way that leads nowhere stays by the hut, where
        // the jackals, the bench and the cake stall keep it busy, and finds the door again only by wandering,
        // ten times later.)
        using var pack = SmallStory("""
            {
              "opening/0": { "text": "庵の前", "btnList": [ { "text": "戸を叩く", "key": "hut/5/@" }, { "text": "野犬を追い払う", "key": "dog" }, { "text": "長椅子で休む", "key": "bench/1/?CHP" },
                                               { "text": "饅頭（10ゴールド）", "key": "stall", "needStats": { "type": "MONEY", "val": 10 } }, { "text": "礼拝堂への道", "key": "path/1" } ] },
              "dog": { "Enemies": [ "slime" ], "SpecialKey": "opening/0" },
              "stall": { "text": "饅頭を買った", "eventList": [ { "eventType": "MONEY", "value": -10 } ], "getItem": [ "potion1" ], "btnList": [ "opening/0" ] },
              "bench/1/on": { "text": "休んだ", "btnList": [ "opening/0" ] },
              "bench/1/off": { "text": "休んだ", "btnList": [ "opening/0" ] },
              "hut/5/off": { "text": "返事はない", "btnList": [ "opening/0" ] },
              "hut/5/on": { "text": "名を告げると戸が開いた", "btnList": [ { "text": "衣を受け取る", "key": "hut/robe" } ] },
              "hut/robe": { "text": "衣をもらった", "SpecialKey": "hamakoromo", "btnList": [ "opening/0" ] },
              "path/1": { "text": "道", "btnList": [ { "text": "進む", "key": "path/2" }, { "text": "戻る", "key": "opening/0" } ] },
              "path/2": { "text": "道", "btnList": [ { "text": "進む", "key": "path/3" }, { "text": "戻る", "key": "path/1" } ] },
              "path/3": { "text": "道", "btnList": [ { "text": "進む", "key": "path/4" }, { "text": "戻る", "key": "path/2" } ] },
              "path/4": { "text": "道", "btnList": [ { "text": "進む", "key": "path/5" }, { "text": "戻る", "key": "path/3" } ] },
              "path/5": { "text": "道", "btnList": [ { "text": "進む", "key": "path/6" }, { "text": "戻る", "key": "path/4" } ] },
              "path/6": { "text": "道", "btnList": [ { "text": "進む", "key": "path/7" }, { "text": "戻る", "key": "path/5" } ] },
              "path/7": { "text": "道", "btnList": [ { "text": "進む", "key": "path/8" }, { "text": "戻る", "key": "path/6" } ] },
              "path/8": { "text": "道", "btnList": [ { "text": "進む", "key": "chapel/0" }, { "text": "戻る", "key": "path/7" } ] },
              "chapel/0": { "text": "礼拝堂", "btnList": [ { "text": "扉を開ける", "key": "ce/gc/0" }, { "text": "骸を調べる", "key": "chapel/bodies" }, { "text": "戻る", "key": "path/8" } ] },
              "chapel/bodies": { "text": "手帳に尼僧の名", "Flag": "5", "btnList": [ "chapel/0" ] },
              "ce/gc/0": { "SpecialKey": "gc" },
              "ce/gc/clear": { "text": "靄が晴れた", "btnList": [ { "text": "回廊へ", "key": "hall" } ] },
              "ce/gc/dead": { "text": "息ができない", "eventList": [ { "eventType": "currentHP", "value": -9999 } ], "btnList": [ "_gameover" ] },
              "hall": { "text": "回廊", "btnList": [ "chapel/0" ] },
              "_error": { "text": "迷子", "btnList": [ "opening/0" ] },
              "_gameover": { "text": "死", "btnList": [ "_" ] },
              "_": { "text": "終", "SpecialKey": "gameover", "btnList": [ "_" ] },
            }
            """);
        var report = Play(pack.Root, seed: 6, frames: 6_000, lives: 1);
        output.WriteLine(report.ToText());
        Assert.True(report.Ok, report.ToText());
        Assert.Equal(0, report.Deaths);
        Assert.Contains("hut/robe", report.NodesSeen);
        Assert.True(report.PiecesWorn >= 1, report.ToText());
        Assert.Contains("ce/gc/clear", report.NodesSeen);
        Assert.Contains("hall", report.NodesSeen);
    }
    /// <summary>A castle hall of eleven doors: the black knight's corridor first, eight rooms with a
    /// closet each, the library whose diary tells where the back gate's key hangs, and the back gate, behind
    /// which a long slope leads down to a town and its alleys.</summary>
    private static string HallOfDoors()
    {
        var rooms = new[] { "west", "dolls", "tower", "kitchen", "gallery", "chapel", "cellar", "armory" };
        var sb = new System.Text.StringBuilder("{\n");
        void Node(string key, string body) => sb.Append("  \"").Append(key).Append("\": ").Append(body).Append(",\n");
        static string Way(string text, string key) => $$"""{ "text": "{{text}}", "key": "{{key}}" }""";
        var doors = new List<string> { Way("東の回廊", "east") };
        doors.AddRange(rooms.Select(r => Way(r, r)));
        doors.Add(Way("書庫", "library"));
        doors.Add(Way("裏門", "gate/7/@"));
        Node("opening/0", $$"""{ "text": "大広間", "btnList": [ {{string.Join(", ", doors)}} ] }""");
        Node("east", $$"""{ "text": "黒騎士が鍵を下げている", "btnList": [ {{Way("鍵を取る", "east/key")}}, {{Way("広間へ戻る", "opening/0")}} ] }""");
        Node("east/key", """{ "text": "鍵を取った", "btnList": [ "opening/0" ] }""");
        foreach (var r in rooms)
        {
            Node(r, $$"""{ "text": "部屋", "btnList": [ {{Way("奥を見る", r + "/in")}}, {{Way("広間へ戻る", "opening/0")}} ] }""");
            Node(r + "/in", $$"""{ "text": "部屋の奥", "btnList": [ {{Way("広間へ戻る", "opening/0")}} ] }""");
        }
        Node("library", $$"""{ "text": "書庫", "btnList": [ {{Way("棚を調べる", "library/shelf")}}, {{Way("広間へ戻る", "opening/0")}} ] }""");
        Node("library/shelf", $$"""{ "text": "棚", "btnList": [ {{Way("古い日誌", "library/diary")}}, {{Way("広間へ戻る", "opening/0")}} ] }""");
        Node("library/diary", $$"""{ "text": "裏門の鍵の在処", "Flag": "7", "btnList": [ {{Way("広間へ戻る", "opening/0")}} ] }""");
        Node("gate/7/off", """{ "text": "錠が下りている", "btnList": [ "opening/0" ] }""");
        Node("gate/7/on", $$"""{ "text": "裏門が開いた", "btnList": [ {{Way("坂を下る", "slope/1")}}, {{Way("広間へ戻る", "opening/0")}} ] }""");
        for (int i = 1; i <= 6; i++)
            Node($"slope/{i}", $$"""{ "text": "坂道", "btnList": [ {{Way("下る", i < 6 ? $"slope/{i + 1}" : "town")}}, {{Way("上る", i > 1 ? $"slope/{i - 1}" : "gate/7/on")}} ] }""");
        Node("town", $$"""{ "text": "街", "btnList": [ {{Way("宿", "town/inn")}}, {{Way("路地", "alley/1")}}, {{Way("坂を上る", "slope/6")}} ] }""");
        Node("town/inn", """{ "text": "宿", "btnList": [ "town" ] }""");
        for (int i = 1; i <= 8; i++)
            Node($"alley/{i}", $$"""{ "text": "路地", "btnList": [ {{Way("奥へ", i < 8 ? $"alley/{i + 1}" : "town")}}, {{Way("戻る", i > 1 ? $"alley/{i - 1}" : "town")}} ] }""");
        Node("_error", """{ "text": "迷子", "btnList": [ "opening/0" ] }""");
        Node("_gameover", """{ "text": "死", "btnList": [ "_" ] }""");
        Node("_", """{ "text": "終", "SpecialKey": "gameover", "btnList": [ "_" ] }""");
        return sb.Append('}').ToString();
    }

    [Theory]
    [InlineData(12)]
    [InlineData(24)]
    public void Coming_back_to_a_hall_of_doors_uses_up_none_of_them(int seed)
    {
        // every room of the hall leads back to it, one step from the knight's corridor: coming back is no
        // try at that door, so the robot opens it on its round of the hall (once, it counted every return as
        // one, gave the corridor up after eight, went down to the town the diary opened and found the
        // knight again only after wandering back, thousands of frames later)
        using var pack = SmallStory(HallOfDoors());
        var report = Play(pack.Root, seed, frames: 2_400, lives: 1);
        output.WriteLine(report.ToText());
        Assert.True(report.Ok, report.ToText());
        Assert.Contains("library/diary", report.NodesSeen);
        Assert.Contains("east/key", report.NodesSeen);
    }
    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void A_hurt_character_does_not_swim_to_a_rest_that_heals_what_the_swim_took(int seed)
    {
        // woken at level 10 with a quarter of its hit points: the breathing rest on the island heals a tenth
        // and one, nine, and the swim there takes nine; the boat back is free. The inn down the road heals
        // all. A careful player walks to the inn; one that swims for the rest goes round for ever
        using var pack = SmallStory("""
            {
              "opening/0": { "text": "目覚めた", "eventList": [ { "eventType": "EXP", "value": 6400 }, { "eventType": "currentHP", "value": -9999 }, { "eventType": "currentHP", "value": 25 } ],
                             "btnList": [ { "text": "渡し場へ", "key": "ferry" } ] },
              "ferry": { "text": "渡し場", "btnList": [ { "text": "泳いで渡る", "key": "swim" }, { "text": "街道へ", "key": "road/1" } ] },
              "swim": { "text": "冷たい水", "eventList": [ { "eventType": "currentHP", "value": -9 } ], "btnList": [ { "text": "島へ上がる", "key": "island" } ] },
              "island": { "text": "小島", "btnList": [ { "text": "息を整える", "key": "island/1/?CHP" }, { "text": "舟で戻る", "key": "ferry" } ] },
              "island/1/on": { "text": "波の音", "btnList": [ { "text": "舟で戻る", "key": "ferry" } ] },
              "island/1/off": { "text": "波の音", "btnList": [ { "text": "舟で戻る", "key": "ferry" } ] },
              "road/1": { "text": "街道", "btnList": [ { "text": "進む", "key": "road/2" }, { "text": "戻る", "key": "ferry" } ] },
              "road/2": { "text": "街道", "btnList": [ { "text": "進む", "key": "road/3" }, { "text": "戻る", "key": "road/1" } ] },
              "road/3": { "text": "街道", "btnList": [ { "text": "進む", "key": "inn" }, { "text": "戻る", "key": "road/2" } ] },
              "inn": { "text": "宿", "btnList": [ { "text": "泊まる", "key": "inn/bed" }, { "text": "街道へ", "key": "road/3" } ] },
              "inn/bed": { "text": "ぐっすり眠った", "eventList": [ { "eventType": "currentHP", "value": 9999 } ], "btnList": [ "inn" ] },
              "_error": { "text": "迷子", "btnList": [ "ferry" ] },
              "_gameover": { "text": "死", "btnList": [ "_" ] },
              "_": { "text": "終", "SpecialKey": "gameover", "btnList": [ "_" ] },
            }
            """);
        var report = Play(pack.Root, seed, frames: 3_000, lives: 1);
        output.WriteLine(report.ToText());
        Assert.True(report.Ok, report.ToText());
        Assert.Equal(10, report.Lives[^1].Level);
        Assert.Contains("inn/bed", report.NodesSeen);
    }

    [Fact]
    public void A_way_into_a_fight_it_keeps_away_from_is_no_way_to_what_lies_behind_it()
    {
        // the first life trained to level 10, came to the lake, walked the shore and met a crab that
        // killed it; the next wakes in town at level 1. What is left unseen at the lake lies on the shore, behind
        // the fork into fights it keeps away from: the rooms round the lake are no way there either,
        // so it goes back up the road to train in town instead of walking from room to room
        using var pack = SmallStory("""
            {
              "opening/0": { "text": "街はずれ", "SpecialKey": "tag_街", "btnList": [ { "text": "道場へ", "key": "dojo" } ] },
              "dojo": { "text": "修行", "eventList": [ { "eventType": "EXP", "value": 6400 } ], "btnList": [ { "text": "城へ", "key": "gate" } ] },
              "gate": { "text": "城門", "SpecialKey": "castle", "btnList": [ { "text": "湖へ", "key": "lake/first" } ] },
              "lake/first": { "text": "湖の入口", "SpecialKey": "tag_湖", "btnList": [ { "text": "岸辺", "key": "shore" } ] },
              "opening/0_3": { "text": "客間", "btnList": [ { "text": "街へ", "key": "town" } ] },
              "town": { "text": "街", "SpecialKey": "tag_街", "btnList": [ { "text": "スライム", "key": "town/fight" }, { "text": "門へ", "key": "road/3" } ] },
              "town/fight": { "Enemies": [ "slime" ], "SpecialKey": "town/won" },
              "town/won": { "text": "勝った", "eventList": [ { "eventType": "EXP", "value": 120 } ], "btnList": [ "town" ] },
              "road/3": { "text": "門", "btnList": [ { "text": "くぐる", "key": "town" }, { "text": "戻る", "key": "road/2" } ] },
              "road/2": { "text": "橋", "btnList": [ { "text": "渡る", "key": "road/3" }, { "text": "戻る", "key": "road/1" } ] },
              "road/1": { "text": "坂", "btnList": [ { "text": "下る", "key": "road/2" }, { "text": "上る", "key": "path" } ] },
              "path": { "text": "小道", "btnList": [ { "text": "街へ", "key": "road/1" }, { "text": "湖へ", "key": "path/reeds" } ] },
              "path/reeds": { "text": "葦原", "btnList": [ "lake/0" ] },
              "lake/0": { "text": "湖", "SpecialKey": "tag_湖", "btnList": [
                { "text": "岸辺", "key": "shore" }, { "text": "舟小屋", "key": "room/1" }, { "text": "桟橋", "key": "room/2" }, { "text": "祠", "key": "room/3" }, { "text": "小道", "key": "path" } ] },
              "room/1": { "text": "舟小屋", "btnList": [ "lake/0" ] },
              "room/2": { "text": "桟橋", "btnList": [ "lake/0" ] },
              "room/3": { "text": "祠", "btnList": [ "lake/0" ] },
              "shore": { "randomEvent": [ "snake", "crab" ] },
              "snake": { "text": "大蛇", "btnList": [ { "text": "戦う", "key": "snake/fight" } ] },
              "snake/fight": { "Enemies": [ "kinoko" ], "SpecialKey": "lake/0" },
              "crab": { "text": "大蟹", "btnList": [ { "text": "戦う", "key": "crab/fight" } ] },
              "crab/fight": { "Enemies": [ "boss4" ], "SpecialKey": "lake/0" },
              "_error": { "text": "迷子", "btnList": [ "opening/0" ] },
              "_gameover": { "text": "死", "btnList": [ "_" ] },
              "_": { "text": "終", "SpecialKey": "gameover", "btnList": [ "_" ] },
            }
            """);
        var report = Play(pack.Root, seed: 2, frames: 40_000, lives: 2);
        output.WriteLine(report.ToText());
        Assert.True(report.Ok, report.ToText());
        Assert.Equal(10, report.Lives[0].Level);
        Assert.Contains("room/3", report.NodesSeen);
        // it trained in town: level 7 is two thirds of the first one's 10
        Assert.True(report.Lives[^1].Level >= 7, report.ToText());
    }

    [Fact]
    public void After_a_death_it_takes_the_gachas_weapon_to_the_next_life()
    {
        // every character trains to level 5 and falls: each death gives five rolls of the gacha, and
        // the weapon claimed is the one the next character sets out with
        using var pack = SmallStory("""
            {
              "opening/0": { "text": "修行", "eventList": [ { "eventType": "EXP", "value": 200 } ], "btnList": [ { "text": "崖へ", "key": "cliff" } ] },
              "cliff": { "text": "崖", "btnList": [ { "text": "跳ぶ", "key": "fall" } ] },
              "fall": { "text": "落ちた", "eventList": [ { "eventType": "currentHP", "value": -9999 } ], "btnList": [ "_gameover" ] },
              "_error": { "text": "迷子", "btnList": [ "opening/0" ] },
              "_gameover": { "text": "死", "btnList": [ "_" ] },
              "_": { "text": "終", "SpecialKey": "gameover", "btnList": [ "_" ] },
            }
            """);
        var report = Play(pack.Root, seed: 6, frames: 60_000, lives: 4);
        output.WriteLine(report.ToText());
        Assert.True(report.Ok, report.ToText());
        Assert.Equal(4, report.Deaths);
        Assert.All(report.Lives, l => Assert.Equal(5, l.Level));
        // the last death ends the run at the game-over screen
        Assert.Equal(report.Deaths - 1, report.GachaClaims.Count);
        Assert.Equal("素手", report.Lives[0].StartWeapon);
        for (int i = 1; i < report.Lives.Count; i++)
        {
            // an epic or legendary one, or the last roll when the tickets ran out
            var claim = report.GachaClaims[i - 1];
            Assert.StartsWith(report.Lives[i].StartWeapon + " (", claim);
            Assert.True(claim.Contains("epic", StringComparison.Ordinal) || claim.Contains("legendary", StringComparison.Ordinal) || claim.EndsWith(" 0 tickets left)", StringComparison.Ordinal), claim);
        }
    }

    /// <summary>The great gate: ten people about it, each with three things to tell for a coin, and each
    /// talk ending with the way back to the gate; the right tower, whose keeper takes the thirty coins, whose
    /// doll throws one back to its entrance and whose top keeps the scissors for the left tower's threads.</summary>
    private static string GateOfManyRooms()
    {
        var sb = new System.Text.StringBuilder("{\n");
        void Node(string key, string body) => sb.Append("  \"").Append(key).Append("\": ").Append(body).Append(",\n");
        static string Way(string text, string key) => $$"""{ "text": "{{text}}", "key": "{{key}}" }""";
        var back = Way("大門へ戻る", "opening/0");
        var doors = new List<string>();
        for (int i = 1; i <= 10; i++)
        {
            doors.Add(Way("門前の人" + i, $"side/{i}"));
            Node($"side/{i}", $$"""{ "text": "門前の人", "btnList": [ {{Way("噂", $"side/{i}/a")}}, {{Way("昔話", $"side/{i}/b")}}, {{Way("愚痴", $"side/{i}/c")}}, {{back}} ] }""");
            foreach (var t in new[] { "a", "b", "c" })
                Node($"side/{i}/{t}", $$"""{ "text": "話を聞いた。礼に銅貨をくれた", "eventList": [ { "eventType": "MONEY", "value": 10 } ], "btnList": [ {{back}} ] }""");
        }
        doors.Add("""{ "text": "右の塔（通行料 300ゴールド）", "key": "tr/toll", "needStats": { "type": "MONEY", "val": 300 } }""");
        doors.Add(Way("左の塔", "tl/9/@"));
        Node("opening/0", $$"""{ "text": "大門", "eventList": [ { "eventType": "EXP", "value": 6400 }, { "eventType": "currentHP", "value": 9999 } ], "btnList": [ {{string.Join(", ", doors)}} ] }""");
        Node("tr/toll", $$"""{ "text": "番人に払った", "eventList": [ { "eventType": "MONEY", "value": -300 } ], "btnList": [ {{Way("入る", "tr/0")}} ] }""");
        Node("tr/0", $$"""{ "text": "右の塔の入口", "btnList": [ {{Way("一階へ", "tr/1")}}, {{back}} ] }""");
        Node("tr/1", $$"""{ "text": "歯車人形", "btnList": [ {{Way("人形を壊す", "tr/1/fight")}}, {{Way("上へ", "tr/top")}} ] }""");
        Node("tr/1/fight", """{ "Enemies": [ "slime" ], "SpecialKey": "tr/0" }""");
        Node("tr/top", $$"""{ "text": "頂上で大鋏を見つけた", "Flag": "9", "btnList": [ {{Way("入口へ下りる", "tr/0")}} ] }""");
        Node("tl/9/off", $$"""{ "text": "太い糸で縫い閉じられている", "btnList": [ {{back}} ] }""");
        Node("tl/9/on", $$"""{ "text": "大鋏で糸を断った", "btnList": [ {{Way("入る", "tl/in")}} ] }""");
        Node("tl/in", $$"""{ "text": "左の塔の中", "btnList": [ {{back}} ] }""");
        Node("_error", """{ "text": "迷子", "btnList": [ "opening/0" ] }""");
        Node("_gameover", """{ "text": "死", "btnList": [ "_" ] }""");
        Node("_", """{ "text": "終", "SpecialKey": "gameover", "btnList": [ "_" ] }""");
        return sb.Append('}').ToString();
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(9)]
    [InlineData(14)]
    public void A_way_back_offered_by_every_room_still_leads_on_from_the_room_where_it_is_the_way_on(int seed)
    {
        // thirty talks by the gate each end with the way back to it, and pay the right tower's toll. Once
        // the scissors are found at the tower's top, that way back is the way on to the left tower; the
        // doll's floor only leads round to the entrance again. A careful player walks out to the left tower
        // and meets the doll no more than once or twice on the way. (Once, the robot counted how often it
        // took each way over all rooms: the way back to the gate, taken thirty times already, weighed more
        // than two steps, and it went round the doll ten times before it walked out.)
        using var pack = SmallStory(GateOfManyRooms());
        using var data = new TempDir();
        var report = Autoplay.Run(new AutoplayOptions { ContentDir = pack.Root, DataDir = data.Path, Seed = seed, Frames = 6_000, Lives = 1, Until = "tl/in" });
        output.WriteLine(report.ToText());
        Assert.True(report.Ok, report.ToText());
        Assert.Equal("it came to the choice leading to tl/in", report.StoppedBecause);
        Assert.Contains("tr/top", report.NodesSeen);
        Assert.True(report.Battles <= 2, report.ToText());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void The_great_gate_it_knocked_at_while_the_towers_stood_is_opened_once_both_fall(int seed)
    {
        // the great gate opens only when both towers' seals are broken, and the towers let in only the
        // hardy: the robot knocks at the gate, trains in the field, climbs one tower and then the other,
        // whose top leads down to the town. A careful player walks back to the gate at once; the robot
        // that counted every knock before the seals broke as a try at the open gate had given it up, and
        // found it again only by wandering while it trained (about four times later)
        using var pack = SmallStory("""
            {
              "opening/0": { "text": "街", "btnList": [ { "text": "宿に泊まる", "key": "inn" }, { "text": "草原", "key": "field" }, { "text": "大門への道", "key": "road/1" },
                                             { "text": "饅頭（10ゴールド）", "key": "stall", "needStats": { "type": "MONEY", "val": 10 } } ] },
              "inn": { "text": "ぐっすり眠った", "eventList": [ { "eventType": "currentHP", "value": 9999 } ], "btnList": [ "opening/0" ] },
              "stall": { "text": "饅頭を買った", "eventList": [ { "eventType": "MONEY", "value": -10 } ], "getItem": [ "potion1" ], "btnList": [ "opening/0" ] },
              "field": { "text": "草原", "btnList": [ { "text": "スライムと戦う", "key": "field/fight" }, { "text": "街へ戻る", "key": "opening/0" } ] },
              "field/fight": { "Enemies": [ "slime" ], "SpecialKey": "field/won" },
              "field/won": { "text": "勝った", "eventList": [ { "eventType": "EXP", "value": 100 } ], "btnList": [ { "text": "草原へ", "key": "field" } ] },
              "road/1": { "text": "街道", "btnList": [ { "text": "進む", "key": "road/2" }, { "text": "街へ戻る", "key": "opening/0" } ] },
              "road/2": { "text": "街道", "btnList": [ { "text": "進む", "key": "gate" }, { "text": "戻る", "key": "road/1" } ] },
              "gate": { "text": "大門", "btnList": [ { "text": "大門を調べる", "key": "s/601/0" },
                                       { "text": "右の塔（要 最大ＨＰ ６０）", "key": "r/1", "needStats": { "type": "maxHP", "val": 60 } },
                                       { "text": "左の塔（要 最大ＨＰ ７５）", "key": "l/1", "needStats": { "type": "maxHP", "val": 75 } },
                                       { "text": "街へ戻る", "key": "road/2" } ] },
              "s/601/0": { "SpecialKey": "gate" },
              "s/601/d_op": { "text": "門が開いた", "btnList": [ { "text": "門をくぐる", "key": "beyond" } ] },
              "s/601/d_cl": { "text": "固く閉ざされている", "btnList": [ { "text": "引き返す", "key": "gate" } ] },
              "s/601/d_l": { "text": "左の紋だけが暗い", "btnList": [ { "text": "引き返す", "key": "gate" } ] },
              "s/601/d_r": { "text": "右の紋だけが暗い", "btnList": [ { "text": "引き返す", "key": "gate" } ] },
              "beyond": { "text": "門の向こう", "btnList": [ { "text": "戻る", "key": "gate" } ] },
              "r/1": { "text": "右の塔", "btnList": [ { "text": "上る", "key": "r/2" }, { "text": "下りる", "key": "gate" } ] },
              "r/2": { "text": "右の塔", "btnList": [ { "text": "上る", "key": "r/top" }, { "text": "下りる", "key": "r/1" } ] },
              "r/top": { "text": "右の塔の封印が解けた", "SpecialKey": "RightTowerClear", "btnList": [ { "text": "裏の階段で街へ下りる", "key": "opening/0" } ] },
              "l/1": { "text": "左の塔", "btnList": [ { "text": "上る", "key": "l/2" }, { "text": "下りる", "key": "gate" } ] },
              "l/2": { "text": "左の塔", "btnList": [ { "text": "上る", "key": "l/top" }, { "text": "下りる", "key": "l/1" } ] },
              "l/top": { "text": "左の塔の封印が解けた", "SpecialKey": "LeftTowerClear", "btnList": [ { "text": "裏の階段で街へ下りる", "key": "opening/0" } ] },
              "_error": { "text": "迷子", "btnList": [ "opening/0" ] },
              "_gameover": { "text": "死", "btnList": [ "_" ] },
              "_": { "text": "終", "SpecialKey": "gameover", "btnList": [ "_" ] },
            }
            """);
        using var data = new TempDir();
        var report = Autoplay.Run(new AutoplayOptions { ContentDir = pack.Root, DataDir = data.Path, Seed = seed, Frames = 15_000, Lives = 1, Until = "beyond" });
        output.WriteLine(report.ToText());
        Assert.True(report.Ok, report.ToText());
        Assert.Equal(0, report.Deaths);
        Assert.Contains("LeftTowerClear", report.EventsRun);
        Assert.Equal("it came to the choice leading to beyond", report.StoppedBecause);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_new_life_fetches_the_key_an_earlier_one_found_before_it_trains(int seed)
    {
        // the first life took the black knight's key at the end of the long corridor, opened the throne
        // room and fell to the ghost there before it had the toll for the door beyond. The next wakes in the
        // guest room with nothing new in reach: it trains in the yard for the toll, and then a careful
        // player remembers whose key opened the throne and walks down the corridor for it (the robot that
        // did not trained on in the yard until it wandered down the corridor by chance, twice as long)
        using var pack = SmallStory("""
            {
              "opening/0": { "text": "城の裏門", "SpecialKey": "castle", "btnList": [ { "text": "城に入る", "key": "hall" } ] },
              "opening/0_3": { "text": "客間で目覚めた", "btnList": [ { "text": "広間へ", "key": "hall" } ] },
              "hall": { "text": "大広間", "btnList": [ { "text": "東の回廊", "key": "east/1" }, { "text": "中庭", "key": "yard" }, { "text": "寝台で休む", "key": "bed" }, { "text": "玉座の間の扉", "key": "throne/81/@" } ] },
              "bed": { "text": "眠った", "eventList": [ { "eventType": "currentHP", "value": 9999 } ], "btnList": [ "hall" ] },
              "east/1": { "text": "長い回廊", "btnList": [ { "text": "奥へ", "key": "east/2" }, { "text": "戻る", "key": "hall" } ] },
              "east/2": { "text": "長い回廊", "btnList": [ { "text": "奥へ", "key": "east/3" }, { "text": "戻る", "key": "east/1" } ] },
              "east/3": { "text": "長い回廊", "btnList": [ { "text": "奥へ", "key": "east/4" }, { "text": "戻る", "key": "east/2" } ] },
              "east/4": { "text": "長い回廊", "btnList": [ { "text": "奥へ", "key": "east/5" }, { "text": "戻る", "key": "east/3" } ] },
              "east/5": { "text": "長い回廊", "btnList": [ { "text": "奥へ", "key": "east" }, { "text": "戻る", "key": "east/4" } ] },
              "east": { "text": "黒騎士が鍵を下げている", "btnList": [ { "text": "戦う", "key": "east/fight" }, { "text": "回廊を戻る", "key": "east/5" } ] },
              "east/fight": { "Enemies": [ "nezumi" ], "SpecialKey": "east/won" },
              "east/won": { "text": "鍵を取った", "Flag": "81", "btnList": [ { "text": "回廊を戻る", "key": "east/5" } ] },
              "yard": { "text": "中庭", "btnList": [ { "text": "案山子と戦う", "key": "yard/fight" }, { "text": "広間へ戻る", "key": "hall" } ] },
              "yard/fight": { "Enemies": [ "slime" ], "SpecialKey": "yard/won" },
              "yard/won": { "text": "案山子の懐に銀貨", "eventList": [ { "eventType": "MONEY", "value": 20 } ], "btnList": [ { "text": "中庭へ", "key": "yard" } ] },
              "throne/81/off": { "text": "錠が下りている", "btnList": [ { "text": "広間へ戻る", "key": "hall" } ] },
              "throne/81/on": { "text": "玉座の間", "btnList": [ { "text": "奥の扉（通行料 200ゴールド）", "key": "beyond", "needStats": { "type": "MONEY", "val": 200 } },
                                                 { "text": "玉座の亡霊と戦う", "key": "throne/fight" }, { "text": "広間へ戻る", "key": "hall" } ] },
              "throne/fight": { "Enemies": [ "kurokishi" ], "SpecialKey": "throne/won" },
              "throne/won": { "text": "亡霊は消えた", "btnList": [ { "text": "広間へ戻る", "key": "hall" } ] },
              "beyond": { "text": "帰り道", "btnList": [ { "text": "広間へ戻る", "key": "hall" } ] },
              "_error": { "text": "迷子", "btnList": [ "hall" ] },
              "_gameover": { "text": "死", "btnList": [ "_" ] },
              "_": { "text": "終", "SpecialKey": "gameover", "btnList": [ "_" ] },
            }
            """);
        using var data = new TempDir();
        var report = Autoplay.Run(new AutoplayOptions { ContentDir = pack.Root, DataDir = data.Path, Seed = seed, Frames = 8_000, Lives = 2, Until = "beyond" });
        output.WriteLine(report.ToText());
        Assert.True(report.Ok, report.ToText());
        Assert.Equal(1, report.Deaths);
        Assert.Equal("it came to the choice leading to beyond", report.StoppedBecause);
    }

    [Fact]
    public void After_the_ending_it_takes_the_game_up_again_and_walks_the_town_that_follows()
    {
        // the character who went home stays alive: the game taken up again opens the town after the ending,
        // which has its own things to say. The robot looks in on it, walks it until nothing new is left and
        // stops there (once, it stopped at the ending and never saw them)
        using var pack = SmallStory("""
            {
              "opening/0": { "text": "帰り道の前", "btnList": [ { "text": "帰る", "key": "home" } ] },
              "home": { "text": "光の中へ", "SpecialKey": "ending" },
              "next": { "text": "朝の街", "btnList": [ { "text": "空を見上げる", "key": "next/sky" }, { "text": "広場へ", "key": "next/square" } ] },
              "next/sky": { "text": "青い空", "btnList": [ { "text": "広場へ", "key": "next/square" } ] },
              "next/square": { "text": "広場", "btnList": [ { "text": "噴水", "key": "next/fountain" }, { "text": "街外れ", "key": "next" } ] },
              "next/fountain": { "text": "噴水が流れている", "btnList": [ { "text": "広場へ", "key": "next/square" } ] },
              "_error": { "text": "迷子", "btnList": [ "opening/0" ] },
              "_gameover": { "text": "死", "btnList": [ "_" ] },
              "_": { "text": "終", "SpecialKey": "gameover", "btnList": [ "_" ] },
            }
            """);
        var report = Play(pack.Root, seed: 1, frames: 30_000, lives: 1);
        output.WriteLine(report.ToText());
        Assert.True(report.Ok, report.ToText());
        Assert.True(report.EndingReached);
        Assert.Equal("ending", Assert.Single(report.Lives).End);
        foreach (var key in new[] { "next", "next/sky", "next/square", "next/fountain" }) Assert.Contains(key, report.NodesSeen);
        Assert.StartsWith("the ending was reached", report.StoppedBecause);
        Assert.True(report.Frames < 30_000, report.ToText());
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_new_life_fetches_first_a_key_it_can_reach_without_fighting_a_beaten_boss_again(int seed)
    {
        // as before, the first life took the black knight's key and fell to the throne's ghost before it had
        // the toll; it had also beaten the marsh lord for the cellar's key and seen the cellar's locked
        // inner room. The next life trains for the toll and fetches the knight's key down the corridor; the
        // marsh lord it beat keeps the cellar's key (once, the robot walked to the marsh for it and turned
        // back from the beaten boss, again and again)
        using var pack = SmallStory("""
            {
              "opening/0": {"text": "城の裏門", "SpecialKey": "castle", "btnList": [{"text": "城に入る", "key": "hall"}]},
              "opening/0_3": {"text": "客間で目覚めた", "btnList": [{"text": "広間へ", "key": "hall"}]},
              "hall": {"text": "大広間", "btnList": [{"text": "地下への扉", "key": "cellar/25/@"}, {"text": "沼へ", "key": "marsh"}, {"text": "東の回廊", "key": "east/1"}, {"text": "中庭", "key": "yard"}, {"text": "寝台で休む", "key": "bed"}, {"text": "玉座の間の扉", "key": "throne/81/@"}]},
              "bed": {"text": "眠った", "eventList": [{"eventType": "currentHP", "value": 9999}], "btnList": ["hall"]},
              "east/1": {"text": "長い回廊", "btnList": [{"text": "奥へ", "key": "east/2"}, {"text": "戻る", "key": "hall"}]},
              "east/2": {"text": "長い回廊", "btnList": [{"text": "奥へ", "key": "east/3"}, {"text": "戻る", "key": "east/1"}]},
              "east/3": {"text": "長い回廊", "btnList": [{"text": "奥へ", "key": "east/4"}, {"text": "戻る", "key": "east/2"}]},
              "east/4": {"text": "長い回廊", "btnList": [{"text": "奥へ", "key": "east/5"}, {"text": "戻る", "key": "east/3"}]},
              "east/5": {"text": "長い回廊", "btnList": [{"text": "奥へ", "key": "east"}, {"text": "戻る", "key": "east/4"}]},
              "east": {"text": "黒騎士が鍵を下げている", "btnList": [{"text": "戦う", "key": "east/fight"}, {"text": "回廊を戻る", "key": "east/5"}]},
              "east/fight": {"Enemies": ["nezumi"], "SpecialKey": "east/won"},
              "east/won": {"text": "鍵を取った", "Flag": "81", "btnList": [{"text": "回廊を戻る", "key": "east/5"}]},
              "yard": {"text": "中庭", "btnList": [{"text": "案山子と戦う", "key": "yard/fight"}, {"text": "広間へ戻る", "key": "hall"}]},
              "yard/fight": {"Enemies": ["slime"], "SpecialKey": "yard/won"},
              "yard/won": {"text": "勝った。案山子の懐に銀貨", "eventList": [{"eventType": "MONEY", "value": 20}], "btnList": [{"text": "中庭へ", "key": "yard"}]},
              "throne/81/off": {"text": "錠が下りている", "btnList": [{"text": "広間へ戻る", "key": "hall"}]},
              "throne/81/on": {"text": "玉座の間", "btnList": [{"text": "奥の扉（通行料 200ゴールド）", "key": "beyond", "needStats": {"type": "MONEY", "val": 200}}, {"text": "玉座の亡霊と戦う", "key": "throne/fight"}, {"text": "広間へ戻る", "key": "hall"}]},
              "throne/fight": {"Enemies": ["kurokishi"], "SpecialKey": "throne/won"},
              "throne/won": {"text": "亡霊は消えた", "btnList": [{"text": "広間へ戻る", "key": "hall"}]},
              "marsh": {"text": "沼", "btnList": [{"text": "沼の主を起こす", "key": "marsh/fight"}, {"text": "広間へ戻る", "key": "hall"}]},
              "marsh/fight": {"Enemies": ["kaeru"], "SpecialKey": "marsh/won"},
              "marsh/won": {"text": "沼の主は沈んだ", "SpecialKey": "bs0", "btnList": [{"text": "泥の中を探る", "key": "marsh/key"}]},
              "marsh/key": {"text": "泥の中に鍵があった", "Flag": "25", "btnList": [{"text": "広間へ戻る", "key": "hall"}]},
              "cellar/25/off": {"text": "鉄の扉に錠", "btnList": [{"text": "広間へ戻る", "key": "hall"}]},
              "cellar/25/on": {"text": "地下", "btnList": [{"text": "奥の間（通行料 200ゴールド）", "key": "cellar/deep", "needStats": {"type": "MONEY", "val": 200}}, {"text": "広間へ戻る", "key": "hall"}]},
              "cellar/deep": {"text": "地下の奥", "btnList": [{"text": "広間へ戻る", "key": "hall"}]},
              "lair/fight": {"Enemies": ["boss4"], "SpecialKey": "lair/won"},
              "lair/won": {"text": "竜は倒れた", "SpecialKey": "bs4", "btnList": [{"text": "広間へ戻る", "key": "hall"}]},
              "beyond": {"text": "帰り道", "btnList": [{"text": "広間へ戻る", "key": "hall"}]},
              "_error": {"text": "迷子", "btnList": ["hall"]},
              "_gameover": {"text": "死", "btnList": ["_"]},
              "_": {"text": "終", "SpecialKey": "gameover", "btnList": ["_"]},
            }
            """);
        using var data = new TempDir();
        var report = Autoplay.Run(new AutoplayOptions { ContentDir = pack.Root, DataDir = data.Path, Seed = seed, Frames = 16_000, Lives = 2, Until = "beyond" });
        output.WriteLine(report.ToText());
        Assert.True(report.Ok, report.ToText());
        Assert.Equal(1, report.Deaths);
        Assert.Equal("it came to the choice leading to beyond", report.StoppedBecause);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void When_only_a_beaten_boss_keeps_the_key_the_new_life_fights_it_again(int seed, bool markedOnTheFight)
    {
        // the first life beat the marsh lord for the cellar's key and fell to the cellar's ghost before it
        // had the toll for the inner room. The next life has nothing new in reach but behind that door:
        // once it has the toll it wakes the marsh lord again for the key (once, the robot turned back from
        // a boss it had beaten whatever it kept, and trained in the yard for ever). The key may also be the
        // mark the fight itself leaves (the lord woken in this life): then too it is behind the boss
        // (once, the robot took the fight's own node for a key in reach, walked to it and turned back)
        var story = """
            {
              "opening/0": {"text": "城の裏門", "SpecialKey": "castle", "btnList": [{"text": "城に入る", "key": "hall"}]},
              "opening/0_3": {"text": "客間で目覚めた", "btnList": [{"text": "広間へ", "key": "hall"}]},
              "hall": {"text": "大広間", "btnList": [{"text": "地下への扉", "key": "cellar/25/@"}, {"text": "沼へ", "key": "marsh"}, {"text": "中庭", "key": "yard"}, {"text": "寝台で休む", "key": "bed"}]},
              "bed": {"text": "眠った", "eventList": [{"eventType": "currentHP", "value": 9999}], "btnList": ["hall"]},
              "yard": {"text": "中庭", "btnList": [{"text": "案山子と戦う", "key": "yard/fight"}, {"text": "広間へ戻る", "key": "hall"}]},
              "yard/fight": {"Enemies": ["slime"], "SpecialKey": "yard/won"},
              "yard/won": {"text": "案山子の懐に銀貨", "eventList": [{"eventType": "MONEY", "value": 20}], "btnList": [{"text": "中庭へ", "key": "yard"}]},
              "marsh": {"text": "沼", "btnList": [{"text": "沼の主を起こす", "key": "marsh/fight"}, {"text": "広間へ戻る", "key": "hall"}]},
              "marsh/fight": {"Enemies": ["kaeru"], "SpecialKey": "marsh/won"},
              "marsh/won": {"text": "沼の主は沈んだ", "SpecialKey": "bs0", "btnList": [{"text": "泥の中を探る", "key": "marsh/key"}]},
              "marsh/key": {"text": "泥の中に鍵があった", "Flag": "25", "btnList": [{"text": "広間へ戻る", "key": "hall"}]},
              "cellar/25/off": {"text": "鉄の扉に錠", "btnList": [{"text": "広間へ戻る", "key": "hall"}]},
              "cellar/25/on": {"text": "地下", "btnList": [{"text": "奥の間（通行料 200ゴールド）", "key": "beyond", "needStats": {"type": "MONEY", "val": 200}}, {"text": "亡霊と戦う", "key": "cellar/fight"}, {"text": "広間へ戻る", "key": "hall"}]},
              "cellar/fight": {"Enemies": ["kurokishi"], "SpecialKey": "cellar/won"},
              "cellar/won": {"text": "亡霊は消えた", "btnList": [{"text": "広間へ戻る", "key": "hall"}]},
              "lair/fight": {"Enemies": ["boss4"], "SpecialKey": "lair/won"},
              "lair/won": {"text": "竜は倒れた", "SpecialKey": "bs4", "btnList": [{"text": "広間へ戻る", "key": "hall"}]},
              "beyond": {"text": "地下の奥", "btnList": [{"text": "広間へ戻る", "key": "hall"}]},
              "_error": {"text": "迷子", "btnList": ["hall"]},
              "_gameover": {"text": "死", "btnList": ["_"]},
              "_": {"text": "終", "SpecialKey": "gameover", "btnList": ["_"]},
            }
            """;
        if (markedOnTheFight)
            story = story.Replace("\"marsh/fight\": {", "\"marsh/fight\": {\"Flag\": \"25\", ").Replace("\"text\": \"泥の中に鍵があった\", \"Flag\": \"25\",", "\"text\": \"泥の中に鍵があった\",");
        using var pack = SmallStory(story);
        using var data = new TempDir();
        var report = Autoplay.Run(new AutoplayOptions { ContentDir = pack.Root, DataDir = data.Path, Seed = seed, Frames = 12_000, Lives = 2, Until = "beyond" });
        output.WriteLine(report.ToText());
        Assert.True(report.Ok, report.ToText());
        Assert.Equal(1, report.Deaths);
        Assert.Equal("it came to the choice leading to beyond", report.StoppedBecause);
        Assert.Equal(2, report.BossFights.Count(f => f.Won));
    }
}

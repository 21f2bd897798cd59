using System.Globalization;
using System.Text.Json;
using Nokra.Engine.Host;
using Nokra.Engine.Content;
using Nokra.Game.Core;

namespace Nokra.Game.Adventure;

/// <summary>
/// The story nodes of a content folder. Every *.json file under "Events/" (any depth) is one object
/// whose member names are event keys and whose values are nodes. Files are read and checked once, when
/// the app starts: a file or node with a mistake is reported with its path and line and left out (its
/// keys then fall back to "_error"); everything else still plays. Keys match without regard to case.
/// Each <see cref="Get"/> hands out a fresh node, so callers may change what they get.
/// </summary>
public sealed class EventStore
{
    public const string EventsFolder = "Events";
    public const string ErrorKey = "_error";
    /// <summary>The member that names a file's JSON schema for the author's editor; the game skips it.</summary>
    public const string SchemaMember = "$schema";

    private readonly Dictionary<string, NodeSource> nodes = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<ContentFault> faults = new();
    private readonly ContentStore content;
    private readonly bool log;

    private EventStore(ContentStore content, bool log, bool firstNodeOnly = false)
    {
        this.content = content;
        this.log = log;
        foreach (var path in content.List(EventsFolder, recursive: true, ".json"))
        {
            ReadFile(path);
            if (firstNodeOnly && nodes.Count > 0) return;
        }
        if (!log || firstNodeOnly) return;
        if (!nodes.ContainsKey(ErrorKey))
            Log.Warn($"The story has no \"{ErrorKey}\" node; a built-in one stands in for missing nodes");
        foreach (var missing in CheckAssets()) Log.Warn("Story: " + missing);
    }

    /// <summary>Reads a content folder's story afresh without writing to the log (the story tools
    /// report what they find themselves).</summary>
    public static EventStore ReadQuietly(ContentStore content) => new(content, log: false);

    /// <summary>The nodes of the running game's content, read on first use and kept by its host.</summary>
    public static EventStore Current
    {
        get
        {
            var host = GameHost.Current ?? throw new InvalidOperationException("no game host is running");
            return host.Slot(Reading).Value;
        }
    }

    /// <summary>Whether a content folder has at least one node that reads: its files are read, quietly,
    /// only until one does (the first, in a playable story), so the window need not wait for the whole story.</summary>
    public static bool HasReadableNode(ContentStore content) => new EventStore(content, log: false, firstNodeOnly: true).nodes.Count > 0;

    /// <summary>The running game's nodes when they have been read; null while they are still being read
    /// (what only watches the story need not wait for it).</summary>
    public static EventStore? ReadAlready
        => GameHost.Current is { } host && host.Slot(Reading) is { IsValueCreated: true } reading ? reading.Value : null;

    // one read per game, whichever thread asks first; the others wait for it
    private static Lazy<EventStore> Reading(GameHost host)
        => new(() => new EventStore(host.Content, log: true), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Starts reading the running game's story on another thread (the title, which needs no
    /// story, draws meanwhile); the first use of <see cref="Current"/> waits for it to end.</summary>
    public static Task ReadInBackground(GameHost host)
    {
        var reading = host.Slot(Reading);
        var task = host.InBackground(() =>
        {
            try { _ = reading.Value; }
            catch (Exception e) { Log.Error($"Reading the story failed: {e}"); }
        });
        host.Slot<BackgroundRead>().Task = task;
        return task;
    }

    /// <summary>Waits for a story read started in the background (a run that ends on the title still
    /// reports the story's mistakes).</summary>
    public static void AwaitBackgroundRead(GameHost host) => host.Slot<BackgroundRead>().Task?.Wait(TimeSpan.FromSeconds(30));

    private sealed class BackgroundRead { public Task? Task; }

    /// <summary>Reads the nodes of a content folder (a check of a story outside a running game).</summary>
    public static EventStore For(ContentStore content) => new(content, log: true);

    /// <summary>Every mistake found in the content, as logged ("Events/a.json: line 3: …").</summary>
    public IReadOnlyList<string> Problems => faults.Select(f => f.ToString()).ToList();

    /// <summary>Every mistake found in the content, with its file, line and event key.</summary>
    public IReadOnlyList<ContentFault> Faults => faults;

    /// <summary>Every usable node with the file and line it was read from, in reading order.</summary>
    public IEnumerable<NodeSource> Sources => nodes.Values;

    /// <summary>How many usable nodes the story has.</summary>
    public int Count => nodes.Count;

    /// <summary>Where a key's node was read from; null when the story has no usable node of that key.</summary>
    public NodeSource? SourceOf(string key) => nodes.GetValueOrDefault(key);

    /// <summary>A fresh node from its source.</summary>
    public static SBEvent Read(NodeSource source) => source.AsRead.Copy();

    /// <summary>The node of a source to look at, not to change: the one read at load, shared.</summary>
    public static SBEvent Peek(NodeSource source) => source.AsRead;

    /// <summary>The keys of every usable node, as written in the files.</summary>
    public IEnumerable<string> Keys => nodes.Values.Select(e => e.Key);

    public bool Contains(string key) => IsSafeKey(key, log: false) && nodes.ContainsKey(key);

    /// <summary>The node of an event key, or null when the story has none (or the key is refused).</summary>
    public SBEvent? Get(string key)
    {
        if (!IsSafeKey(key, log: true)) return null;
        if (!nodes.TryGetValue(key, out var e))
            return string.Equals(key, ErrorKey, StringComparison.OrdinalIgnoreCase) ? BuiltInError() : null;
        var node = Read(e);
        LastFetched = (e.Key, node);
        Fetched?.Invoke(e.Key, node);
        return node;
    }

    /// <summary>Told the key (as written in the story) and the node of every story node handed out,
    /// so a watcher (the autoplay robot) can tell which nodes a session reached.</summary>
    public event Action<string, SBEvent>? Fetched;

    /// <summary>The key and node last handed out (for a watcher that came after it).</summary>
    public (string key, SBEvent node)? LastFetched { get; private set; }

    /// <summary>The node of a key, or "_error" (the story's, else the built-in one) when there is none.</summary>
    public SBEvent GetOrError(string key)
    {
        var n = Get(key);
        if (n != null) return n;
        if (IsSafeKey(key, log: false)) Log.Warn($"No story node \"{key}\"; showing \"{ErrorKey}\"");
        return Get(ErrorKey) ?? BuiltInError();
    }

    /// <summary>The stand-in for a story without "_error": a short apology and a way back to the start.</summary>
    public static SBEvent BuiltInError() => new()
    {
        chara = " ",
        text = "……物語の続きが見つからない。\nどこかで道を間違えたようだ。",
        btnList = { new Btn("始めに戻る", "opening/0") },
    };

    /// <summary>Whether an event key may name a node: it must stay inside the story's folder.</summary>
    public static bool IsSafeKey(string key, bool log)
    {
        string? why = null;
        if (key.Contains('\\') || key.Contains('\0') || key.Contains(':')) why = "it contains \\, : or a NUL";
        else if (key.StartsWith('/')) why = "it starts with /";
        else if (key.Split('/').Any(s => s == ".." || s == ".")) why = "it has a . or .. segment";
        if (why == null) return true;
        if (log) Log.Warn($"Refused event key \"{key}\": {why} and would leave the story folder");
        return false;
    }

    private void Problem(string file, int line, string? key, string message)
    {
        var fault = new ContentFault(file, line, key, message);
        faults.Add(fault);
        if (log) Log.Error(fault.ToString());
    }

    /// <summary>A reader's message "line N: what" as its line and the rest (line 0 when it names none).</summary>
    internal static (int line, string rest) SplitLine(string message)
    {
        if (message.StartsWith("line ", StringComparison.Ordinal))
        {
            var colon = message.IndexOf(": ", StringComparison.Ordinal);
            if (colon > 5 && int.TryParse(message.AsSpan(5, colon - 5), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                return (n, message[(colon + 2)..]);
        }
        return (0, message);
    }

    private void ReadFile(string assetPath)
    {
        var file = content.Resolve(assetPath, ".json");
        if (file == null) return;
        var shown = Path.GetRelativePath(content.Root, file).Replace('\\', '/');
        JsonTree tree;
        var bytes = ContentStore.ReadTextFileBytes(file, out var unreadable);
        if (bytes == null) { Problem(shown, 0, null, unreadable + "; its nodes are left out"); return; }
        try { tree = JsonTree.Parse(bytes); }
        catch (FormatException e)
        {
            var (at, what) = SplitLine(e.Message);
            Problem(shown, at, null, what + "; its nodes are left out");
            return;
        }
        if (tree.Kind != JsonValueKind.Object)
        {
            Problem(shown, tree.Line, null, $"the file must be one object of event keys and nodes, not {tree.KindName}");
            return;
        }
        foreach (var (key, line, value) in tree.Members)
        {
            // an editor's pointer to the file's schema, not a node
            if (key == SchemaMember) continue;
            if (key.Length == 0) { Problem(shown, line, null, "an empty event key"); continue; }
            if (!IsSafeKey(key, log: false)) { Problem(shown, line, key, $"event key \"{key}\" would leave the story folder; refused"); continue; }
            var first = nodes.TryGetValue(key, out var kept) ? (kept.File, kept.Line) : leftOut.GetValueOrDefault(key);
            if (first.File != null)
            {
                Problem(shown, line, key, $"event key \"{key}\" is already defined at {first.File}: line {first.Line} (keys ignore letter case); the first one is kept");
                continue;
            }
            var errors = new List<string>();
            SBEvent? parsed = null;
            if (value.Kind != JsonValueKind.Object) errors.Add($"line {value.Line}: a node must be an object, not {value.KindName}");
            else parsed = NodeReader.Read(value, errors);
            if (errors.Count > 0)
            {
                foreach (var err in errors)
                {
                    var (at, what) = SplitLine(err);
                    Problem(shown, at == 0 ? line : at, key, $"{what} (in \"{key}\"); the node is left out");
                }
                leftOut[key] = (shown, line);
                continue;
            }
            // the node is kept as read (one parse); the story tools keep where its members are written too
            nodes[key] = new NodeSource(key, shown, line, log ? null : NodeLines.From(value)) { AsRead = parsed! };
        }
    }

    // where the keys of nodes left out were defined, so a second definition is still reported
    private readonly Dictionary<string, (string File, int Line)> leftOut = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Reads the story again after a file under Events/ was saved (a story author at work). When the
    /// saved file reads without a mistake, its nodes take the place of the old ones (a key it no
    /// longer has is gone, a new one is there); when it has a mistake, every node stays as it was.
    /// Returns the mistakes of that file, empty when it was taken. The changed file's path is as
    /// the faults give it ("Events/forest.json").
    /// </summary>
    public IReadOnlyList<ContentFault> Reload(string changedFile)
    {
        var fresh = new EventStore(content, log: false);
        var mine = fresh.faults.Where(f => string.Equals(f.File, changedFile, StringComparison.OrdinalIgnoreCase)).ToList();
        foreach (var f in mine) if (log) Log.Error(f + " (the story keeps the nodes it had)");
        if (mine.Count > 0) return mine;
        nodes.Clear();
        foreach (var (k, v) in fresh.nodes) nodes[k] = v;
        leftOut.Clear();
        foreach (var (k, v) in fresh.leftOut) leftOut[k] = v;
        faults.Clear();
        faults.AddRange(fresh.faults);
        return mine;
    }

    /// <summary>Warnings for pictures, sounds, music and templates that nodes name but the content lacks.</summary>
    public IReadOnlyList<string> CheckAssets()
        => MissingAssets().Select(m => $"\"{m.Node.Key}\" names {m.What} \"{m.Path}\" that the content lacks").ToList();

    private static readonly string[] Json = { ".json" };

    /// <summary>The pictures, sounds, music and templates that nodes name but the content lacks, with
    /// the node and the member that names each.</summary>
    public IReadOnlyList<MissingAsset> MissingAssets()
    {
        var found = new List<MissingAsset>();
        // most nodes name the same few pictures and sounds: each is looked for once (a name that might
        // leave the content folder is looked for every time, so that each refusal is logged)
        var there = new Dictionary<(string folder, string name), bool>();
        foreach (var e in nodes.Values)
        {
            var n = Peek(e);
            void Need(string member, string folder, string name, string what, params string[] ext)
            {
                var safe = !name.AsSpan().ContainsAny('.', ':', '\0');
                if (!safe || !there.TryGetValue((folder, name), out var exists))
                {
                    exists = content.Exists(folder + name, ext);
                    if (safe) there[(folder, name)] = exists;
                }
                if (!exists) found.Add(new MissingAsset(e, member, folder + name, what));
            }
            if (!string.IsNullOrEmpty(n.back)) Need("back", "Back/", n.back, "a picture", ContentStore.PictureExtensions);
            if (!string.IsNullOrEmpty(n.sub) && n.sub != "toumei") Need("sub", "Sub/", n.sub, "a picture", ContentStore.PictureExtensions);
            if (!string.IsNullOrEmpty(n.se)) Need("se", "SE/", n.se, "a sound", ContentStore.SoundExtensions);
            if (!string.IsNullOrEmpty(n.bgm)) Need("bgm", "BGM/", n.bgm, "music", ContentStore.SoundExtensions);
            foreach (var en in n.Enemies) Need("Enemies", "_RpgElement/Enemy/", en, "an enemy", Json);
            foreach (var it in n.getItem) Need("getItem", "_RpgElement/Item/", it, "an item", Json);
        }
        return found;
    }
}

/// <summary>An asset a node names that the content lacks: the node, the member naming it, its path.</summary>
public sealed record MissingAsset(NodeSource Node, string Member, string Path, string What);

/// <summary>One mistake in the story's files: where it is, the event key it concerns (if any) and what is wrong.</summary>
public sealed record ContentFault(string File, int Line, string? Key, string Message)
{
    public override string ToString() => Line > 0 ? $"{File}: line {Line}: {Message}" : $"{File}: {Message}";
}

/// <summary>A usable node as it stands in the story's files: its key as written, its file and line, and
/// where its members are written (kept by a store read for the story tools; the game's own store keeps
/// only the node as read).</summary>
public sealed record NodeSource(string Key, string File, int Line, NodeLines? Lines)
{
    /// <summary>The line of a member's name, else of the node's "{"; the key's line when the lines were not kept.</summary>
    public int LineOf(string member) => Lines?.NameLine(member) ?? Line;

    /// <summary>The node as it was read (the store sets it with the source); shared, so never to be
    /// changed (the store hands out copies).</summary>
    internal SBEvent AsRead { get; init; } = null!;
}

/// <summary>Reads one node from its JSON tree, checking every member; mistakes go to a list with their lines.</summary>
internal static class NodeReader
{
    public static SBEvent Read(JsonTree obj, List<string> errors)
    {
        var n = new SBEvent();
        foreach (var (name, line, v) in Members(obj, errors))
        {
            switch (Lower(name))
            {
                case "back": n.back = NullableText(v, errors, name); break;
                case "sub": n.sub = NullableText(v, errors, name); break;
                case "chara": n.chara = Text(v, errors, name); break;
                case "text": n.text = Text(v, errors, name); break;
                case "se": n.se = NullableText(v, errors, name); break;
                case "bgm": n.bgm = NullableText(v, errors, name); break;
                case "sudden": n.sudden = Bool(v, errors, name); break;
                case "loop": n.loop = Bool(v, errors, name, true); break;
                case "btnlist": n.btnList = List(v, errors, name, ReadBtn); break;
                case "eventlist": n.eventList = List(v, errors, name, ReadXEvent); break;
                case "enemies": n.Enemies = List(v, errors, name, (x, e) => Text(x, e, "an enemy's name")); break;
                case "getitem": n.getItem = List(v, errors, name, (x, e) => Text(x, e, "an item's name")); break;
                case "specialkey": n.SpecialKey = Text(v, errors, name); break;
                case "flag": n.Flag = v.Kind == JsonValueKind.Number ? v.Raw : Text(v, errors, name, "0"); break;
                case "randomevent": n.randomEvent = List(v, errors, name, (x, e) => Text(x, e, "an event key")); break;
                case "usehantei": n.useHantei = Bool(v, errors, name); break;
                case "hantei": n.hantei = ReadHantei(v, errors); break;
                default: errors.Add($"line {line}: unknown member \"{name}\" of a node"); break;
            }
        }
        return n;
    }

    // the members' usual spellings: their lower case is looked up, not made again for every node (a plain
    // table: a frozen one would load a library of its own, some 1 MiB, for fifteen names)
    private static readonly Dictionary<string, string> LowerCase = new[]
    {
        "btnList", "eventList", "Enemies", "getItem", "SpecialKey", "Flag", "randomEvent", "useHantei",
        "needStats", "Color", "eventType", "randomPercent", "basePercent", "successEvent", "failEvent",
    }.ToDictionary(n => n, n => n.ToLowerInvariant(), StringComparer.Ordinal);

    private static string Lower(string name) => LowerCase.TryGetValue(name, out var lower) ? lower : name.ToLowerInvariant();

    /// <summary>An object's members, reporting names given twice (also twice but for case). A member
    /// written as null is as good as left out: it keeps its default, whatever its kind.</summary>
    private static MemberWalk Members(JsonTree obj, List<string> errors) => new(obj.Members, errors);

    /// <summary>An object's members as <see cref="Members"/> hands them out, walked by foreach without
    /// an enumerator on the heap (the story has tens of thousands of these objects).</summary>
    private struct MemberWalk
    {
        private readonly IReadOnlyList<(string name, int line, JsonTree value)> members;
        private readonly List<string> errors;
        // a node names a handful of members: those before are looked through, unless there are many
        private readonly Dictionary<string, int>? seen;
        private int next;

        public MemberWalk(IReadOnlyList<(string name, int line, JsonTree value)> members, List<string> errors)
        {
            this.members = members;
            this.errors = errors;
            seen = members.Count > 16 ? new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase) : null;
        }

        public readonly MemberWalk GetEnumerator() => this;

        public (string name, int line, JsonTree value) Current { get; private set; }

        public bool MoveNext()
        {
            while (next < members.Count)
            {
                int i = next++;
                var m = members[i];
                int at = 0;
                if (seen != null) seen.TryGetValue(m.name, out at);
                else
                    for (int j = 0; j < i && at == 0; j++)
                        if (string.Equals(members[j].name, m.name, StringComparison.OrdinalIgnoreCase)) at = members[j].line;
                if (at != 0)
                {
                    errors.Add($"line {m.line}: member \"{m.name}\" is given twice (first at line {at})");
                    continue;
                }
                seen?.Add(m.name, m.line);
                if (m.value.Kind == JsonValueKind.Null) continue;
                Current = m;
                return true;
            }
            return false;
        }
    }

    private static Btn ReadBtn(JsonTree v, List<string> errors)
    {
        if (v.Kind == JsonValueKind.String) return new Btn(v.Raw);
        var b = new Btn();
        if (!IsObject(v, errors, "a button")) return b;
        foreach (var (name, line, x) in Members(v, errors))
        {
            switch (Lower(name))
            {
                case "text": b.text = Text(x, errors, name); break;
                case "key": b.key = Text(x, errors, name); break;
                case "needstats": b.needStats = ReadTerm(x, errors); break;
                case "color": b.Color = Enum<BtnColor>(x, errors, name); break;
                default: errors.Add($"line {line}: unknown member \"{name}\" of a button"); break;
            }
        }
        return b;
    }

    private static Term ReadTerm(JsonTree v, List<string> errors)
    {
        var t = new Term();
        if (!IsObject(v, errors, "needStats")) return t;
        foreach (var (name, line, x) in Members(v, errors))
        {
            switch (Lower(name))
            {
                case "type": t.type = Enum<xEventType>(x, errors, name); break;
                case "val": t.val = Int(x, errors, name); break;
                default: errors.Add($"line {line}: unknown member \"{name}\" of needStats"); break;
            }
        }
        return t;
    }

    private static xEvent ReadXEvent(JsonTree v, List<string> errors)
    {
        var e = new xEvent();
        if (!IsObject(v, errors, "a change")) return e;
        foreach (var (name, line, x) in Members(v, errors))
        {
            switch (Lower(name))
            {
                case "eventtype": e.eventType = Enum<xEventType>(x, errors, name); break;
                case "value": e.value = Int(x, errors, name); break;
                case "randompercent": e.randomPercent = Int(x, errors, name); break;
                default: errors.Add($"line {line}: unknown member \"{name}\" of a change"); break;
            }
        }
        return e;
    }

    private static xHantei ReadHantei(JsonTree v, List<string> errors)
    {
        var h = new xHantei();
        if (!IsObject(v, errors, "hantei")) return h;
        foreach (var (name, line, x) in Members(v, errors))
        {
            switch (Lower(name))
            {
                case "basepercent": h.basePercent = Float(x, errors, name); break;
                case "tips": h.tips = List(x, errors, name, ReadTip); break;
                case "successevent": h.successEvent = Text(x, errors, name); break;
                case "failevent": h.failEvent = Text(x, errors, name); break;
                default: errors.Add($"line {line}: unknown member \"{name}\" of hantei"); break;
            }
        }
        return h;
    }

    private static plusPercentFromStats ReadTip(JsonTree v, List<string> errors)
    {
        var p = new plusPercentFromStats();
        if (!IsObject(v, errors, "a bonus of tips")) return p;
        foreach (var (name, line, x) in Members(v, errors))
        {
            switch (Lower(name))
            {
                case "type": p.type = Enum<xEventType>(x, errors, name); break;
                case "bai": p.bai = Float(x, errors, name); break;
                default: errors.Add($"line {line}: unknown member \"{name}\" of a bonus"); break;
            }
        }
        return p;
    }

    private static bool IsObject(JsonTree v, List<string> errors, string what)
    {
        if (v.Kind == JsonValueKind.Object) return true;
        errors.Add($"line {v.Line}: {what} must be an object, not {v.KindName}");
        return false;
    }

    private static List<T> List<T>(JsonTree v, List<string> errors, string name, Func<JsonTree, List<string>, T> item)
    {
        if (v.Kind == JsonValueKind.Null) return new List<T>();
        if (v.Kind != JsonValueKind.Array)
        {
            errors.Add($"line {v.Line}: \"{name}\" must be a list [ … ], not {v.KindName}");
            return new List<T>();
        }
        // a null entry is no entry: a list [null, "a"] holds "a" alone
        var items = v.Items;
        var list = new List<T>(items.Count);
        for (int i = 0; i < items.Count; i++)
            if (items[i].Kind != JsonValueKind.Null) list.Add(item(items[i], errors));
        return list;
    }

    private static string Text(JsonTree v, List<string> errors, string name, string whenNull = "")
    {
        if (v.Kind == JsonValueKind.String) return v.Raw;
        if (v.Kind == JsonValueKind.Null) return whenNull;
        errors.Add($"line {v.Line}: \"{name}\" must be a text in quotes, not {v.KindName}");
        return whenNull;
    }

    private static string? NullableText(JsonTree v, List<string> errors, string name)
    {
        if (v.Kind == JsonValueKind.Null) return null;
        var t = Text(v, errors, name);
        return t.Length == 0 ? null : t;
    }

    private static bool Bool(JsonTree v, List<string> errors, string name, bool whenNull = false)
    {
        if (v.Kind == JsonValueKind.True) return true;
        if (v.Kind == JsonValueKind.False) return false;
        if (v.Kind == JsonValueKind.Null) return whenNull;
        errors.Add($"line {v.Line}: \"{name}\" must be true or false, not {v.KindName}");
        return whenNull;
    }

    private static int Int(JsonTree v, List<string> errors, string name)
    {
        if (v.Kind == JsonValueKind.Number && int.TryParse(v.Raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i)) return i;
        errors.Add($"line {v.Line}: \"{name}\" must be a whole number from -2147483648 to 2147483647, not {Shown(v)}");
        return 0;
    }

    private static float Float(JsonTree v, List<string> errors, string name)
    {
        if (v.Kind == JsonValueKind.Number && float.TryParse(v.Raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) return f;
        errors.Add($"line {v.Line}: \"{name}\" must be a number, not {Shown(v)}");
        return 0;
    }

    private static T Enum<T>(JsonTree v, List<string> errors, string name) where T : struct, System.Enum
    {
        if (v.Kind == JsonValueKind.Number && int.TryParse(v.Raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i))
            return (T)(object)i;
        if (v.Kind == JsonValueKind.String && !v.Raw.Any(char.IsDigit) && System.Enum.TryParse<T>(v.Raw, ignoreCase: true, out var named))
            return named;
        errors.Add($"line {v.Line}: \"{name}\" must be one of {string.Join(", ", System.Enum.GetNames<T>())} (or its number), not {Shown(v)}");
        return default;
    }

    private static string Shown(JsonTree v) => v.Kind == JsonValueKind.String ? $"\"{v.Raw}\"" : v.Kind == JsonValueKind.Number ? v.Raw : v.KindName;
}

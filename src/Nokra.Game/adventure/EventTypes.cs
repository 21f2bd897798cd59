using System.Text.Json.Serialization;
using Nokra.Game.Core;

namespace Nokra.Game.Adventure;

/// <summary>The look of a choice button.</summary>
public enum BtnColor { None = 0, Red = 1, Blue = 2, Orange = 3, Yellow = 4, Green = 5, Purple = 6, Toumei = 7 }

/// <summary>What the game scene is doing. <see cref="Casino"/> only marks a snapshot written by the ending.</summary>
public enum Mode { Adventure = 0, Battle = 1, Casino = 2 }

/// <summary>A button's requirement: barred while the player's value of <see cref="type"/> is below <see cref="val"/>.</summary>
public sealed class Term
{
    public xEventType type;
    public int val;

    public Term() { }
    public Term(xEventType type, int val) { this.type = type; this.val = val; }
}

/// <summary>One choice button: its caption, the event key it leads to, its requirement and colour.</summary>
public sealed class Btn
{
    public string text = "";
    public string key = "";
    public Term needStats = new();
    public BtnColor Color;

    /// <summary>An empty button, as read from content and snapshots.</summary>
    public Btn() { }

    /// <summary>A plain "次へ" button leading to a key.</summary>
    public Btn(string key)
    {
        text = "次へ";
        this.key = key;
        needStats = new Term(xEventType.NONE, 0);
        Color = BtnColor.None;
    }

    public Btn(string text, string key, Term? needStats = null, BtnColor color = BtnColor.None)
    {
        this.text = text;
        this.key = key;
        this.needStats = needStats ?? new Term();
        Color = color;
    }

    /// <summary>The town's film director, offered while a rewarded video is ready.</summary>
    public static Btn FilmDirector() => new("伝説の映画監督", "vip/city", new Term(xEventType.NONE, 0), BtnColor.Orange);
}

/// <summary>One change applied when a node is shown. <see cref="randomPercent"/> is kept for authors but
/// every change of a node is always applied.</summary>
public sealed class xEvent
{
    public xEventType eventType;
    public int value;
    public int randomPercent;

    public xEvent() { }
    public xEvent(xEventType eventType, int value, int randomPercent = 100)
    {
        this.eventType = eventType; this.value = value; this.randomPercent = randomPercent;
    }
}

/// <summary>One bonus of a stat check: the player's attribute times <see cref="bai"/>, in percentage points.</summary>
public sealed class plusPercentFromStats
{
    public xEventType type;
    public float bai = 1;

    public plusPercentFromStats() { }
    public plusPercentFromStats(xEventType type, float bai) { this.type = type; this.bai = bai; }
}

/// <summary>A stat check: a base chance plus attribute bonuses, and where success and failure lead.</summary>
public sealed class xHantei
{
    public float basePercent;
    public List<plusPercentFromStats> tips = new();
    public string successEvent = "";
    public string failEvent = "";
}

/// <summary>
/// One story node. Enemies and items are named by the file name of their template
/// ("_RpgElement/Enemy/" or "_RpgElement/Item/" followed by the name); pictures, sounds and music by
/// their asset name.
/// </summary>
public sealed class SBEvent
{
    public string? back;
    public string? sub;
    public string chara = "";
    public string text = "";
    public string? se;
    public string? bgm;
    public bool sudden;
    public bool loop = true;
    public List<Btn> btnList = new();
    public List<xEvent> eventList = new();
    public List<string> Enemies = new();
    public List<string> getItem = new();
    public string SpecialKey = "";
    public string Flag = "0";
    public List<string> randomEvent = new();
    public bool useHantei;
    public xHantei hantei = new();

    /// <summary>Clears the overlay: the fully transparent picture "toumei".</summary>
    public void subToumei() => sub = "toumei";

    /// <summary>A copy that shares nothing that can be changed with this node.</summary>
    public SBEvent Copy() => new()
    {
        back = back, sub = sub, chara = chara, text = text, se = se, bgm = bgm, sudden = sudden, loop = loop,
        btnList = btnList.Select(b => new Btn(b.text, b.key, b.needStats is { } t ? new Term(t.type, t.val) : new Term(), b.Color)).ToList(),
        eventList = eventList.Select(e => new xEvent(e.eventType, e.value, e.randomPercent)).ToList(),
        Enemies = new List<string>(Enemies), getItem = new List<string>(getItem),
        SpecialKey = SpecialKey, Flag = Flag, randomEvent = new List<string>(randomEvent), useHantei = useHantei,
        hantei = new xHantei
        {
            basePercent = hantei.basePercent, successEvent = hantei.successEvent, failEvent = hantei.failEvent,
            tips = hantei.tips.Select(t => new plusPercentFromStats(t.type, t.bai)).ToList(),
        },
    };

    /// <summary>Whether <see cref="Flag"/> names a story flag ("0" and "" mean none).</summary>
    [JsonIgnore] public bool HasFlag => !string.IsNullOrEmpty(Flag) && Flag != "0";
}

/// <summary>The adventure screen as the player last saw it, kept so that the game resumes there.</summary>
public sealed class Now
{
    public Mode state;
    public string? bashoText;
    public string? mainText;
    public string? nameText;
    public string? bgm;
    public List<Btn>? btnList;
}

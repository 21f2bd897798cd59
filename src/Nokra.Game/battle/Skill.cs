using Nokra.Engine.Host;
using Nokra.Engine.Content;
using Nokra.Game.Core;

namespace Nokra.Game.Battle;

/// <summary>A skill template at "_RPGelement/Skill/" + the skill's number.</summary>
public sealed class SkillInfo
{
    public const string Folder = "_RPGelement/Skill/";

    public Skill skillName;
    /// <summary>MP at which the gauge is full.</summary>
    public float needMP;
    /// <summary>Description shown by character creation.</summary>
    public string text = "";

    /// <summary>The template of a skill number; null (logged) when missing or malformed.</summary>
    public static SkillInfo? Load(int number) => Resources.Load<SkillInfo>(Folder + number);
}

/// <summary>The words of the 雲龍型: thirteen names called out with the strikes and the name of
/// the final shout. Content, at "Battle/unryu".</summary>
public sealed class UnryuWords
{
    public const string Path = "Battle/unryu";
    public string[] captions = Array.Empty<string>();
    public string finalName = "";

    public static UnryuWords LoadOrEmpty()
    {
        var w = Resources.Load<UnryuWords>(Path) ?? new UnryuWords();
        w.captions ??= Array.Empty<string>();
        w.finalName ??= "";
        return w;
    }

    /// <summary>The log line for strike p (1 … 13 a caption, 14 the shout); null when there is none.</summary>
    public string? LineFor(int p)
    {
        if (p >= 1 && p <= 13)
        {
            if (p - 1 >= captions.Length || string.IsNullOrEmpty(captions[p - 1]))
            {
                Nokra.Engine.Host.Log.Warn($"{Path}: no caption for strike {p}");
                return null;
            }
            return "<color=#FFDD00FF>" + captions[p - 1] + "</color>";
        }
        if (p == 14)
        {
            var spaced = string.Concat(finalName.EnumerateRunes().Select(r => r + "\u3000"));
            return "<color=#FF0000FF>" + spaced + "―― ッ！</color>";
        }
        return null;
    }
}

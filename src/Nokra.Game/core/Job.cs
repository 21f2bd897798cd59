namespace Nokra.Game.Core;

/// <summary>The character's job; its display name is the member's name.</summary>
public enum Job
{
    無職 = 0,
    吟遊詩人 = 1,
    ブーメラン使い = 2,
    傭兵 = 3,
    警備兵 = 4,
    医術師 = 5,
    聖職者 = 6,
    魔術師 = 7,
    横綱 = 8,
}

/// <summary>A job's battle skill; the member's name is the text shown for it. Job n uses skill n.</summary>
public enum Skill
{
    守りに入る = 0,
    ポップス = 1,
    ブーメラン = 2,
    デスマーチ = 3,
    仮眠 = 4,
    医術 = 5,
    布教 = 6,
    メテオ = 7,
    雲龍型 = 8,
}

/// <summary>A job template, "_RpgElement/Job/" followed by the job's number.</summary>
public sealed class JobInfo
{
    public Job jobName;
    public string explain0 = "";
    public string explain1 = "";
    public int maxHp;
    public Skill skill;
    public int _strBonus;
    public int _intBonus;
    public int _dexBonus;
    public int _conBonus;
    /// <summary>The will bonus goes to POW.</summary>
    public int _wilBonus;
    public int _lukBonus;
    public int cultaCost;

    public const string Folder = "_RpgElement/Job/";

    /// <summary>The template of a job; null (logged) when it is missing or malformed.</summary>
    public static JobInfo? Load(Job job)
    {
        var info = Nokra.Engine.Content.Resources.Load<JobInfo>(Folder + (int)job);
        if (info != null) { info.explain0 ??= ""; info.explain1 ??= ""; }
        return info;
    }
}

namespace Nokra.Tests.Title;

/// <summary>
/// A small content folder for the creation screen: the repository's job and weapon templates, plus
/// a job 1 whose six bonuses all differ (so a bonus given to the wrong attribute shows), and the
/// creation screen's sounds as short silent files.
/// </summary>
public sealed class MakeContent : TestContent
{
    /// <summary>Job 1's bonuses, by attribute.</summary>
    public const int Str = 1, Int = 2, Con = 3, Dex = 4, Pow = 5, Luk = 6;
    public const int Job1Cost = 12;
    public const int Job1Hp = 21;

    public MakeContent()
    {
        Shipped("_RpgElement/Job").Shipped("_RpgElement/Weapon");
        File("_RpgElement/Job/1.json", $$"""
            { "jobName": 1, "explain0": "試しの職", "explain1": "二行目", "maxHp": {{Job1Hp}}, "skill": 1,
              "_strBonus": {{Str}}, "_intBonus": {{Int}}, "_dexBonus": {{Dex}}, "_conBonus": {{Con}}, "_wilBonus": {{Pow}}, "_lukBonus": {{Luk}},
              "cultaCost": {{Job1Cost}} }
            """);
        Wav(0.05f, 8000, new[] { "tap", "boo", "unlock", "dice", "dice2", "paper", "make_go", "titleVoice" }.Select(n => "SE/" + n).ToArray());
    }
}

using Nokra.Game.Battle;
using Nokra.Game.Core;

namespace Nokra.Game.Authoring;

/// <summary>One asset the program asks for by name, whatever the story says: who asks, and how to find it.</summary>
public sealed record ProgramAsset(string Path, string What, string NamedBy, string[] Extensions);

/// <summary>
/// Every picture, sound, music and template the game's own code names (the story's nodes name the
/// rest). The story tools check a pack against this list, so a pack that lacks one of them is known
/// before anyone plays into the screen that needs it.
/// </summary>
public static class ProgramAssets
{
    private static readonly string[] Json = { ".json" };
    private static string[] Pictures => Nokra.Engine.Content.ContentStore.PictureExtensions;
    private static string[] Sounds => Nokra.Engine.Content.ContentStore.SoundExtensions;

    /// <summary>The death gacha's weapon templates: kind "AX", "SW" or "DG" and number 1 … 6 or 8.</summary>
    public static readonly string[] GachaKinds = { "AX", "SW", "DG" };
    public static readonly int[] GachaNumbers = { 1, 2, 3, 4, 5, 6, 8 };

    /// <summary>The sound effects the screens play by name.</summary>
    public static readonly string[] SoundEffects =
    {
        "block", "boo", "boome", "button0", "button1", "button2", "button3", "chest", "crit", "cultadrop",
        "damage", "defeat", "dice", "dice2", "dragon", "Encount", "equip", "fanSE", "Fukyou", "gunbutton", "gus",
        "make_go", "menu_open", "menubutton", "money", "money2", "moneyDrop", "pad", "paper", "paper2", "pouring",
        "singasong", "sit", "stsup", "swallow", "tap", "titleVoice", "unlock", "unryuEXP", "yakiman",
    };

    /// <summary>The music the screens start by name.</summary>
    public static readonly string[] Music = { "title", "make", "0", "battle0", "battle1", "battle2", "Unryu", "bgm_city" };

    /// <summary>The battle screen's and the adventure screen's own pictures.</summary>
    public static readonly string[] ScreenSprites =
    {
        "HAND", "DAGGER", "SWORD", "AXE", "chest", "battleGold", "culta", "battleBack", "battleButton", "damageFrame",
        "fx_punch", "fx_knife", "fx_blade1", "fx_blade2", "fx_axe1", "fx_axe2", "fx_axe3", "fx_meteor",
        "potion1", "potion2", "potion3", "btn_vip", "btn_vip_p", "paper", "maru", "batu", "placetag", "charawindow",
        "hpbar", "expbar", "gold", "badge", "sky", "white", "black", "DICE_1", "DICE_1p",
    };

    /// <summary>The gacha's pictures of the weapon kinds, and its frames of the rarities.</summary>
    public static readonly string[] GachaSprites = { "w_dg", "w_sw", "w_ax", "frame_rare", "frame_epic", "frame_legendary" };

    /// <summary>The film director's film: its frames of the places it pans over.</summary>
    public static readonly string[] FilmSprites = { "Film/town", "Film/forest", "Film/castle" };

    /// <summary>The title screen's pictures (Sprites/Title/…) and the character creation's (Sprites/Make/…).</summary>
    public static readonly string[] TitleSprites = { "night", "sky", "ground1", "ground2", "cave", "tree", "logo" };
    public static readonly string[] MakeSprites = { "night", "sky", "land", "island", "culta", "job_open", "job_locked", "lock" };

    public static IReadOnlyList<ProgramAsset> All { get; } = Build();

    private static List<ProgramAsset> Build()
    {
        var list = new List<ProgramAsset>();
        void Add(string path, string what, string by, string[] ext) => list.Add(new ProgramAsset(path, what, by, ext));

        foreach (var job in Enum.GetValues<Job>())
            Add(JobInfo.Folder + (int)job, "job template", $"character creation (the job {job})", Json);
        foreach (var skill in Enum.GetValues<Skill>())
        {
            Add(SkillInfo.Folder + (int)skill, "skill template", $"the battle (the skill {skill})", Json);
            Add("Sprites/skill" + (int)skill, "picture", $"the battle's skill button ({skill})", Pictures);
        }
        Add(WeaponInfo.Folder + "0", "weapon template", "bare hands, when no weapon is worn", Json);
        Add(ArmorInfo.Folder + "0", "armour template", "no armour", Json);
        Add(ArmorInfo.Folder + "soul", "armour template", "the special event \"hamakoromo\" (破魔の衣)", Json);
        Add(Title.TitleManager.GiftWeaponPath, "weapon template", "the first launch's gift", Json);
        for (int i = 1; i <= 3; i++) Add(ItemInfo.Folder + "potion" + i, "item template", "the battle's healing items", Json);
        Add(UnryuWords.Path, "words", "the skill 雲龍型", Json);
        foreach (var kind in GachaKinds)
            foreach (var n in GachaNumbers)
                Add(WeaponInfo.Folder + kind + "_" + n, "weapon template", "the death gacha", Json);
        foreach (var s in GachaSprites) Add("Sprites/" + s, "picture", "the death gacha's weapon picture or rarity frame", Pictures);
        foreach (var t in Enum.GetValues<WeaponType>())
            if (Menus.EquipmentTexts.WeaponPicture(t) is { } picture && list.All(a => a.Path != picture))
                Add(picture, "picture", $"the menus' and the storage's weapon picture ({t})", Pictures);
        foreach (var s in TitleSprites) Add("Sprites/Title/" + s, "picture", "the title screen", Pictures);
        foreach (var s in MakeSprites) Add("Sprites/Make/" + s, "picture", "character creation", Pictures);
        Add("Back/dark", "picture", "the game-over and gacha screens' background", Pictures);
        Add("Back/town", "picture", "the ending's picture", Pictures);
        Add(Endgame.EndingManager.Music, "music", "the ending", Sounds);
        foreach (var s in ScreenSprites) Add("Sprites/" + s, "picture", "the game's screens", Pictures);
        foreach (var s in FilmSprites) Add("Sprites/" + s, "picture", "the film director's film", Pictures);
        foreach (var s in SoundEffects) Add("SE/" + s, "sound effect", "the game's screens", Sounds);
        foreach (var m in Music) Add("BGM/" + m, "music", "the game's screens", Sounds);
        return list;
    }
}

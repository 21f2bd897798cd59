using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using Nokra.Game.Core;
using Nokra.Game.Menus;
using Nokra.Tests.Adventure;

namespace Nokra.Tests.Menus;

/// <summary>The game scene over the fixture story at a plain node, with the menus and the storage
/// reachable as a player reaches them, and pieces of equipment made to order.</summary>
public sealed class MenuPlay : IDisposable
{
    public Play P { get; }

    public MenuPlay(Action? setup = null)
    {
        P = Play.Start(setup);
        // the fixture's opening hides the character window, as the story's does
        P.GM.CharaWindow.SetActive(true);
        P.Load("plain/a");
        P.Settle();
    }

    public TestGame Game => P.Game;
    public World World => P.Game.World;
    public List<string> Played => P.Audio.Played;
    public OptionManager Menu => World.FindIncludingInactive("OptionManager")!.Get<OptionManager>()!;
    public StorageManager Storage => World.FindIncludingInactive("StoragePanel")!.Get<StorageManager>()!;
    public T Panel<T>() where T : class => Menu.CurrentPanel?.Get<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} open");
    public T StorageScreen<T>() where T : class
        => Storage.Parent.Children.First(c => c.ActiveSelf && !c.IsDestroyed).Get<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} open");

    /// <summary>Taps the visible object of that name as a player would, then runs a frame.</summary>
    public void TapName(string name) => Game.TapNode(name);

    public void OpenMenu() => TapName("menuButton");

    /// <summary>The labels of the rows of the list shown now, and whether each takes taps.</summary>
    public IReadOnlyList<(string text, bool enabled)> Rows(string list = "ListObject")
    {
        var l = World.Find(list)!.Get<ScrollList>()!;
        return l.Rows.Where(r => !r.IsDestroyed && r.ActiveSelf)
            .Select(r => (r.Find("label")!.Get<Label>()!.text, r.Get<Button>()!.interactable)).ToList();
    }

    public ScrollList List(string list = "ListObject") => World.Find(list)!.Get<ScrollList>()!;

    /// <summary>Taps row <paramref name="i"/> of the list shown now.</summary>
    public void TapRow(int i)
    {
        var row = List().Rows.Where(r => !r.IsDestroyed && r.ActiveSelf).ElementAt(i);
        Ui.ScrollIntoView(row);
        Game.Host.Tap(row);
        Game.Host.Step();
    }

    public string Text(string node) => Game.Label(node).text;

    public void Dispose() => P.Dispose();

    // ---- pieces ----

    public static Weapon Weapon(string name, WeaponType type = WeaponType.Sword, Rarelity r = Rarelity.common, WeaponBonus bonus = WeaponBonus.無し,
        int atk = 10, int random = 4, int gauge = 1000)
        => new()
        {
            weaponBase = new WeaponBase { Name = name, Type = type, BaseAtk = atk, RandomAtk = random, MaxPowerGage = gauge },
            rarelity = r, Bonus = bonus,
        };

    public static Armor Armor(string name, int def = 10, Rarelity r = Rarelity.common, int str = 0, int @int = 0, int dex = 0, int con = 0, int pow = 0, int luk = 0)
        => new()
        {
            Base = new ArmorBase { Name = name, Def = def }, rarelity = r,
            STR_BONUS = str, INT_BONUS = @int, DEX_BONUS = dex, CON_BONUS = con, POW_BONUS = pow, LUK_BONUS = luk,
        };

    public static Item Item(string name, ItemType type, int effect = 0, string explain = "")
        => new() { id = name, Name = name, Type = type, effectValue = effect, explainText = explain };

    public static IEnumerable<string> Names(IEnumerable<Weapon> ws) => ws.Select(WeaponManager.getWeaponName);
}

using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Engine.Storage;
using Nokra.Engine.Ui;
using Nokra.Game.Audio;
using Nokra.Game.Core;

namespace Nokra.Game.Menus;

/// <summary>
/// A storage screen of one kind of equipment (the weapon and the armour screens are twins): the three
/// slots A, B, C ("空き" when empty), the carried list with "戻る" first, a detail area, and the action
/// button, "預ける" for a carried piece, "引き出す" for a stored one. A deposit goes into the first empty
/// slot; a withdrawal goes to the end of the carried list.
/// </summary>
public abstract class StorageScreen<T> : Behaviour where T : class
{
    public Button storageA = null!;
    public Node storageB = null!, storageC = null!;
    public Label NameText = null!, RarelityText = null!, AdditionalText = null!;
    public ScrollList ListObject = null!;
    /// <summary>The action button (its node is "actionButton"), hidden until something is chosen.</summary>
    public Node button = null!;
    /// <summary>Where the list rests.</summary>
    public Node LinPos = null!;

    public const string Empty = "空き";
    public const string Back = "戻る";

    // ---- what differs between weapons and armour ----
    /// <summary>The carried list and the names of this kind.</summary>
    protected abstract EquipmentKind<T> Kind { get; }
    protected abstract bool IsEmptySlot(int slot);
    protected abstract T ReadSlot(int slot);
    protected abstract void WriteSlot(int slot, T piece);
    protected abstract void EmptySlot(int slot);
    /// <summary>Fills the detail area with one piece.</summary>
    protected abstract void ShowPiece(T piece);
    /// <summary>Empties the detail texts that only this kind has.</summary>
    protected abstract void ClearOwnTexts();

    protected override void Awake()
    {
        cancel();
        refresh();
    }

    public bool isFullSlot() => !IsEmptySlot(0) && !IsEmptySlot(1) && !IsEmptySlot(2);

    public Button SlotButton(int slot) => slot switch
    {
        0 => storageA,
        1 => storageB.Get<Button>()!,
        _ => storageC.Get<Button>()!,
    };

    public void cancel()
    {
        NameText.text = "未選択";
        EquipmentTexts.Paint(NameText, Palette.White);
        RarelityText.text = "";
        AdditionalText.text = "";
        ClearOwnTexts();
        button.SetActive(false);
    }

    /// <summary>"戻る", then one row per carried piece; the slots show what they hold.</summary>
    public List<BtnW> Rows()
    {
        var rows = new List<BtnW> { new(Back, BtnW.NoItem, false, Rarelity.common) };
        var carried = Kind.Carried();
        for (int i = 0; i < carried.Count; i++) rows.Add(new BtnW(Kind.Name(carried[i]), i, false, Kind.Rarity(carried[i])));
        return rows;
    }

    public void refresh()
    {
        setButtonList(Rows());
        for (int slot = 0; slot < 3; slot++)
        {
            var b = SlotButton(slot);
            b.RemoveAllListeners();
            var label = b.Node.Find("slotLabel")!.Get<Label>()!;
            if (IsEmptySlot(slot)) { label.text = Empty; continue; }
            var s = slot;
            label.text = Kind.Name(ReadSlot(slot));
            b.AddListener(() =>
            {
                Audio?.playSound("menubutton");
                ShowPiece(ReadSlot(s));
                azButton(s, 1);
            });
        }
    }

    public void setButtonList(List<BtnW> rows)
    {
        ListObject.Clear();
        MenuLayout.Rows(ListObject, rows, index =>
        {
            Audio?.playSound("menubutton");
            if (index == BtnW.NoItem) { CurrentWorld.FindIncludingInactive("StoragePanel")?.Get<StorageManager>()?.closeStrage(); return; }
            ShowCarried(index);
        });
        setY0();
    }

    /// <summary>Puts the list back at its resting place, "LinPos".</summary>
    public void setY0()
    {
        ListObject.View.scrollY = 0;
        ListObject.Content.Position = new System.Numerics.Vector2(ListObject.Content.Position.X, LinPos.Position.Y);
    }

    /// <summary>A list row's action: <see cref="BtnW.NoItem"/> closes the storage, any other index shows that carried piece.</summary>
    protected void ShowCarried(int i)
    {
        var carried = Kind.Carried();
        if (i < 0 || i >= carried.Count) { Log.Warn($"No carried piece at {i} to show"); return; }
        ShowPiece(carried[i]);
        azButton(i, 0);
    }

    public void azButton(int i, int rightOrLeft)
    {
        button.SetActive(true);
        var b = button.Get<Button>()!;
        b.RemoveAllListeners();
        var label = button.Find("actionButtonText")!.Get<Label>()!;
        if (rightOrLeft == 1) { label.text = "引き出す"; b.AddListener(() => hikidasu(i)); }
        else if (rightOrLeft == 0) { label.text = "預ける"; b.AddListener(() => azukeru(i)); }
    }

    /// <summary>Deposits carried piece <paramref name="index"/> into the first empty slot; "boo" when all three are full.</summary>
    public void azukeru(int index)
    {
        if (isFullSlot()) { Audio?.playSound("boo"); return; }
        cancel();
        Audio?.playSound("equip");
        var carried = Kind.Carried();
        if (index >= 0 && index < carried.Count)
        {
            var slot = !IsEmptySlot(0) ? !IsEmptySlot(1) ? 2 : 1 : 0;
            // the slot and the carried list change together or not at all
            StoreJournal.Current.Run(() =>
            {
                WriteSlot(slot, carried[index]);
                Kind.RemoveCarriedAt(index);
            });
        }
        else Log.Warn($"No carried piece at {index} to deposit");
        refresh();
    }

    /// <summary>Withdraws what slot <paramref name="slot"/> holds to the end of the carried list.</summary>
    public void hikidasu(int slot)
    {
        Audio?.playSound("equip");
        if (!IsEmptySlot(slot))
        {
            var piece = ReadSlot(slot);
            StoreJournal.Current.Run(() =>
            {
                EmptySlot(slot);
                Kind.AddCarried(piece);
            });
        }
        cancel();
        refresh();
    }

    private static AudioManager? Audio => AudioManager.Find();

    // ---- the template ----

    /// <summary>The screen: a card with its title, the three slot rows, the list, the detail area and the
    /// action button. <paramref name="details"/> places the kind's detail texts (name first) at the given
    /// top, below the list.</summary>
    protected static Node Build(string name, string title, StorageScreen<T> s, Action<Node, float> details)
    {
        var (_, _, w, h) = MenuLayout.Menu;
        var root = new Node(name) { Size = new System.Numerics.Vector2(w, h) };
        Ui.Blocker(root, "storageVeil", Palette.MenuVeil);
        var card = Ui.Box(root, "card", 10, 8, w - 20, h - 16, Palette.MenuPanel, Palette.MenuPanelEdge, 12).Node;
        Ui.Text(card, "storageTitle", title, 20, 10, 480, 44, 26, Palette.MenuCaption, TextAnchor.MiddleCenter, Palette.TextShadow, wrap: false);
        Node Slot(int i)
        {
            var letter = "ＡＢＣ"[i].ToString();
            var b = Ui.Button(card, "storage" + "ABC"[i], "", 20, 60 + i * 60, 480, 52, () => { }, Palette.MenuControl(22, Palette.SlotFace));
            b.RemoveAllListeners();
            // the label first: it is the slot's caption
            Ui.Text(b.Node, "slotLabel", Empty, 60, 0, 404, 52, 22, Palette.White, TextAnchor.MiddleLeft, Palette.TextShadow, wrap: false, bestFit: true);
            Ui.Text(b.Node, "slotLetter", letter, 12, 0, 40, 52, 24, Palette.MenuCaption, TextAnchor.MiddleCenter, Palette.TextShadow, wrap: false);
            return b.Node;
        }
        s.storageA = Slot(0).Get<Button>()!;
        s.storageB = Slot(1);
        s.storageC = Slot(2);
        s.ListObject = MenuLayout.List(card, top: 246);
        s.LinPos = Ui.Area(s.ListObject.Node, "LinPos", 0, 0, s.ListObject.Node.Size.X, 0);
        s.LinPos.Position = s.ListObject.Content.Position;
        var top = 246 + MenuLayout.ListHeight + 16;
        details(card, top);
        s.button = Ui.Button(card, "actionButton", "預ける", 300, h - 16 - 80, 200, 64, () => { }, Palette.MenuControl(26, Palette.UseFace) with { CaptionName = "{0}Text" }).Node;
        s.button.Get<Button>()!.RemoveAllListeners();
        root.Add(s);
        return root;
    }
}

/// <summary>The weapon storage: slots "WStorageA" … "WStorageC".</summary>
public sealed class WeaponStorageManager : StorageScreen<Weapon>
{
    public Label AtkText = null!, GageText = null!;
    public Image WeaponImage = null!;

    protected override EquipmentKind<Weapon> Kind => Equipment.Weapons;
    protected override bool IsEmptySlot(int slot) => slot switch { 0 => WeaponStorage.isEmptySlotA(), 1 => WeaponStorage.isEmptySlotB(), _ => WeaponStorage.isEmptySlotC() };
    protected override Weapon ReadSlot(int slot) => slot switch { 0 => WeaponStorage.slotA, 1 => WeaponStorage.slotB, _ => WeaponStorage.slotC };
    protected override void WriteSlot(int slot, Weapon w) { if (slot == 0) WeaponStorage.slotA = w; else if (slot == 1) WeaponStorage.slotB = w; else WeaponStorage.slotC = w; }
    protected override void EmptySlot(int slot) { if (slot == 0) WeaponStorage.setSlotAEmpty(); else if (slot == 1) WeaponStorage.setSlotBEmpty(); else WeaponStorage.setSlotCEmpty(); }
    protected override void ShowPiece(Weapon w) => setWeaponInfo2(w);
    protected override void ClearOwnTexts() { AtkText.text = ""; GageText.text = ""; }

    public void setWeaponInfomation(int i) => ShowCarried(i);

    public void setWeaponInfo2(Weapon weapon) => EquipmentTexts.FillWeapon(new WeaponDetail
    {
        NameText = NameText, AtkText = AtkText, RarelityText = RarelityText, GageText = GageText,
        AdditionalText = AdditionalText, WeaponImage = WeaponImage,
    }, weapon);

    public static Template NewTemplate() => new(() =>
    {
        var s = new WeaponStorageManager();
        return Build(StorageManager.Weapons, "武器の倉庫", s, (card, top) =>
        {
            Ui.Box(card, "pictureFrame", 20, top, 128, 128, Palette.PictureBack, Palette.MenuPanelEdge, 10, blocksTaps: false);
            s.WeaponImage = Ui.Picture(card, "WeaponImage", null, 24, top + 4, 120, 120, Palette.White.WithAlpha(0));
            s.WeaponImage.preserveAspect = true;
            s.NameText = WeaponPanel.Detail(card, "NameText", 160, top, 340, 44, 26);
            s.RarelityText = WeaponPanel.Detail(card, "RarelityText", 160, top + 46, 340, 34, 22);
            s.AtkText = WeaponPanel.Detail(card, "AtkText", 160, top + 84, 340, 38, 24);
            s.GageText = WeaponPanel.Detail(card, "GageText", 20, top + 136, 480, 36, 22);
            s.AdditionalText = WeaponPanel.Detail(card, "AdditionalText", 20, top + 174, 270, 36, 22);
        });
    });
}

/// <summary>The armour storage: slots "AStorageA" … "AStorageC".</summary>
public sealed class ArmorStorageManager : StorageScreen<Armor>
{
    public Label DefText = null!;

    protected override EquipmentKind<Armor> Kind => Equipment.Armours;
    protected override bool IsEmptySlot(int slot) => slot switch { 0 => ArmorStorage.isEmptySlotA(), 1 => ArmorStorage.isEmptySlotB(), _ => ArmorStorage.isEmptySlotC() };
    protected override Armor ReadSlot(int slot) => slot switch { 0 => ArmorStorage.slotA, 1 => ArmorStorage.slotB, _ => ArmorStorage.slotC };
    protected override void WriteSlot(int slot, Armor a) { if (slot == 0) ArmorStorage.slotA = a; else if (slot == 1) ArmorStorage.slotB = a; else ArmorStorage.slotC = a; }
    protected override void EmptySlot(int slot) { if (slot == 0) ArmorStorage.setSlotAEmpty(); else if (slot == 1) ArmorStorage.setSlotBEmpty(); else ArmorStorage.setSlotCEmpty(); }
    protected override void ShowPiece(Armor a) => setInfo2(a);
    protected override void ClearOwnTexts() => DefText.text = "";

    public void setInfo(int i) => ShowCarried(i);

    public void setInfo2(Armor armor)
    {
        EquipmentTexts.FillArmor(new ArmorDetail { NameText = NameText, DefText = DefText, RarelityText = RarelityText, AdditionalText = AdditionalText }, armor, storage: true);
        button.SetActive(true);
    }

    public static Template NewTemplate() => new(() =>
    {
        var s = new ArmorStorageManager();
        return Build(StorageManager.Armours, "防具の倉庫", s, (card, top) =>
        {
            s.NameText = WeaponPanel.Detail(card, "NameText", 24, top, 476, 44, 26);
            s.RarelityText = WeaponPanel.Detail(card, "RarelityText", 24, top + 46, 476, 34, 22);
            s.DefText = WeaponPanel.Detail(card, "DefText", 24, top + 84, 476, 38, 24);
            s.AdditionalText = WeaponPanel.Detail(card, "AdditionalText", 24, top + 126, 476, 38, 22);
        });
    });
}

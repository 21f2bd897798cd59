using System.Text.Json.Serialization;

namespace Nokra.Game.Core;

/// <summary>What an item is for.</summary>
public enum ItemType { 換金用 = 0, HP回復剤 = 1, 未鑑定武器 = 2, 未鑑定防具 = 3, キーアイテム = 4 }

/// <summary>An item template, "_RpgElement/Item/" followed by its asset name. For an unidentified weapon or
/// armour, the asset name is also the name of the weapon or armour template it turns into.</summary>
public sealed class ItemInfo
{
    public string Name = "";
    public ItemType Type;
    public int BuyValue;
    public int SellValue;
    public int effectValue;
    public string explainText = "";

    /// <summary>The template's asset name (its file name), filled in by <see cref="Load"/>.</summary>
    [JsonIgnore] public string AssetName { get; set; } = "";

    public const string Folder = "_RpgElement/Item/";

    /// <summary>The item template of that asset name; null (logged) when it is missing or malformed.</summary>
    public static ItemInfo? Load(string assetName)
    {
        var info = Nokra.Engine.Content.Resources.Load<ItemInfo>(Folder + assetName);
        if (info != null)
        {
            info.Name ??= "";
            info.explainText ??= "";
            // the template's own name, not the caller's spelling: ids compare with the stored ones
            info.AssetName = Nokra.Engine.Content.Resources.StoredAssetName(Folder + assetName) ?? assetName;
        }
        return info;
    }
}

/// <summary>A carried item: a copy of its template and the template's asset name.</summary>
public sealed class Item
{
    public string id = "";
    public string Name = "";
    public ItemType Type;
    public int BuyValue;
    public int SellValue;
    public int effectValue;
    public string explainText = "";

    public Item() { }

    public Item(ItemInfo info)
    {
        id = info.AssetName ?? "";
        Name = info.Name ?? "";
        Type = info.Type;
        BuyValue = info.BuyValue;
        SellValue = info.SellValue;
        effectValue = info.effectValue;
        explainText = info.explainText ?? "";
    }
}

/// <summary>One row of an enemy's drop table: the item and its chance in per cent.</summary>
public sealed class ItemDrop
{
    public ItemInfo item = new();
    public float percent;

    public ItemDrop() { }
    public ItemDrop(ItemInfo item, float percent) { this.item = item; this.percent = percent; }
}

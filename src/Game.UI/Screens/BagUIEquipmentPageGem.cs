using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.UI.Kit;

namespace Stonewalk.Game.UI.Screens;

/// <summary>One gem in the bag's gem list: icon on its rarity's tile, name and affixes, and a mark while socketed.</summary>
public sealed class BagUIEquipmentPageGem : BagUIRow
{
    public GemData? GemData { get; private set; }

    public bool IsSocketedShown => EquipedFlag is not null && EquipedFlag.ActiveSelf;

    public void Init(GemData gem)
    {
        GemData = gem;
        if (tile is not null)
        {
            tile.SetRarity(gem.rarity);
            tile.SetIcon(gem.GetIcon());
        }
        else if (BG is not null)
        {
            BG.Color = UiStyle.RarityColor(gem.rarity);
        }

        if (NameText is not null)
        {
            NameText.Text = gem.GetDisplayName();
        }

        if (InfoText is not null)
        {
            InfoText.Text = AffixLine(gem);
        }

        EquipedFlag?.SetActive(gem.IsSocketed);
        SetSelected(false);
        GameObject.SetActive(true);
    }

    /// <summary>The affixes on one line: "攻击力 +5 · 吸血 +0.02"; "无词条" without any.</summary>
    public static string AffixLine(GemData gem) => gem.affixes.Count == 0
        ? "无词条"
        : string.Join(" · ", gem.affixes.Select(a => EquipmentTexts.AttributeName(a.attributeType).TrimEnd() + " +" + ShownNumber.Attribute(a.attributeType, a.value)));

    public override void OnClick() => owner?.OnSelectGem(this);
}

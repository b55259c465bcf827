using System.Globalization;
using Stonewalk.Game.Audio;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Run;
using Stonewalk.Game.UI.Widgets;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The bag page's two buttons on the selection: wear or take off an item, socket or unsocket a gem,
/// cancel a gem's wait; decompose an item for its stones, asked first in the kit's confirm dialog.
/// Every change goes through <see cref="RunActions"/>, so the run records it.
/// </summary>
internal sealed class BagUIItemActions
{
    private readonly BagUIEquipmentPage _page;

    public BagUIItemActions(BagUIEquipmentPage page)
    {
        _page = page;
    }

    public void OnClickEquip()
    {
        if (BagUIEquipmentPage.Wait is { IsWaiting: true } wait)
        {
            wait.Cancel();
            _page.ClearSelection();
            return;
        }

        if (_page.isShowingGems && _page.SelectedGem?.GemData is { } gem)
        {
            if (gem.IsSocketed)
            {
                if (!RunActions.Unsocket(BagUIEquipmentPage.Gems, gem))
                {
                    ToastUI.Show(BagUIEquipmentPage.UnsocketFailed);
                    return;
                }

                ToastUI.Show(BagUIEquipmentPage.UnsocketedToast + " " + gem.GetDisplayName());
                _page.FillGems();
                return;
            }

            _page.BeginWaiting(gem);
            return;
        }

        if (_page.SelectedEquipment?.EquipmentData is not { } e || BagUIEquipmentPage.Equipment is not { } manager)
        {
            return;
        }

        if (manager.IsEquipped(e))
        {
            RunActions.TakeOff(manager, e);
            AudioManager.Instance?.PlaySFX(Sfx.Click);
            _page.FillEquipment();
            _page.SelectItemOf(e);
            ToastUI.Show("卸下 " + e.equipmentName);
            return;
        }

        if (RunActions.Wear(manager, e))
        {
            AudioManager.Instance?.PlaySFX(Sfx.Equip);
            _page.FillEquipment();
            _page.SelectItemOf(e);
            ToastUI.Show("装备 " + e.equipmentName);
            return;
        }

        AudioManager.Instance?.PlaySFX(Sfx.Refuse);
        bool full = e.slot == EquipmentSlot.Other && manager.GetEquipmentCountBySlot(EquipmentSlot.Other) >= 2;
        ToastUI.Show(full ? BagUIEquipmentPage.AccessoriesFull : BagUIEquipmentPage.CannotEquip);
    }

    public void OnClickDecompose()
    {
        if (_page.RemindWaiting())
        {
            return;
        }

        if (_page.SelectedEquipment?.EquipmentData is not { } e || BagUIEquipmentPage.Equipment is null)
        {
            return;
        }

        if (_page.decomposeConfirm is not { } confirm)
        {
            Decompose(e);
            return;
        }

        confirm.Open(BagUIEquipmentPage.DecomposeTitle, DecomposeQuestion(e, BagUIEquipmentPage.Gems?.GetGemsForEquipment(e.equipmentID).Count ?? 0), () => Decompose(e), confirmLabel: "分解");
    }

    /// <summary>"分解「铁剑」可获得 60 灵石", and on a second line the gems that go back to the bag.</summary>
    public static string DecomposeQuestion(EquipmentData e, int gems) =>
        "分解「" + e.equipmentName + "」可获得 " + e.SellPrice().ToString(CultureInfo.InvariantCulture) + " 灵石"
        + (gems > 0 ? "\n镶嵌的 " + gems.ToString(CultureInfo.InvariantCulture) + " 颗宝石将回到背包" : "");

    private void Decompose(EquipmentData e)
    {
        // The answer may come after the item left the bag some other way, or with a gem waiting.
        if (BagUIEquipmentPage.Equipment is not { } manager || !manager.IsOwned(e) || _page.isWaitingForSocket)
        {
            return;
        }

        RunActions.Decompose(manager, e);
        _page.FillEquipment();
        AudioManager.Instance?.PlaySFX(Sfx.Coin);
        ToastUI.Show("分解 " + e.equipmentName + "，获得 " + e.SellPrice().ToString(CultureInfo.InvariantCulture) + " 灵石");
    }
}

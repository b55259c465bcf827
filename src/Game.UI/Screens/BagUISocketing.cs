using System.Globalization;
using Stonewalk.Game.Audio;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Run;
using Stonewalk.Game.UI.Kit;
using Stonewalk.Game.UI.Widgets;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The bag page's sockets and the gem that waits for its item: the selected item's sockets by its
/// rarity, a socketed gem taken out, and a free gem's wait (its kind's tab opens, a tap on an item
/// sockets it; while it waits the tabs and the decompose button only remind the player).
/// </summary>
internal sealed class BagUISocketing
{
    private readonly BagUIEquipmentPage _page;

    public BagUISocketing(BagUIEquipmentPage page)
    {
        _page = page;
    }

    private static SocketingWait? Wait => BagUIEquipmentPage.Wait;

    /// <summary>While a gem waits, a tab or the decompose button only says so; the tabs stay as they were.</summary>
    public bool RemindWaiting()
    {
        if (!_page.isWaitingForSocket)
        {
            return false;
        }

        _page.tabs?.Select(_page.isShowingGems ? BagUIEquipmentPage.GemTab : BagUIEquipmentPage.TabOf(_page.currentSlot), notify: false);
        AudioManager.Instance?.PlaySFX(Sfx.Refuse);
        ToastUI.Show(SocketingWait.BusyText);
        return true;
    }

    /// <summary>The selected item's sockets: as many as its rarity gives, holding its gems in order; the rest hidden.</summary>
    public void RefreshSockets()
    {
        if (_page.SelectedEquipment?.EquipmentData is not { } e)
        {
            HideSockets();
            return;
        }

        int cap = EquipmentManager.GetMaxGemCount(e.rarity);
        List<GemData> gems = BagUIEquipmentPage.Gems?.GetGemsForEquipment(e.equipmentID) ?? new List<GemData>();
        for (int i = 0; i < _page.CurEquipmentGemSlots.Count; i++)
        {
            BagUIEquipmentPageEquipmentGem socket = _page.CurEquipmentGemSlots[i];
            if (i < cap)
            {
                socket.SetGem(i < gems.Count ? gems[i] : null);
            }
            else
            {
                socket.Hide();
            }
        }

        if (_page.socketLabel is { } label)
        {
            label.Text = cap > 0 ? string.Format(CultureInfo.InvariantCulture, "宝石孔 {0}/{1}", Math.Min(gems.Count, cap), cap) : "无宝石孔";
            label.GameObject.SetActive(true);
        }
    }

    public void HideSockets()
    {
        foreach (BagUIEquipmentPageEquipmentGem s in _page.CurEquipmentGemSlots)
        {
            s.Hide();
        }

        _page.socketLabel?.GameObject.SetActive(false);
    }

    /// <summary>A socket holding a gem takes it out; an empty one does nothing.</summary>
    public void Unsocket(BagUIEquipmentPageEquipmentGem socket)
    {
        if (socket.gem is not { } gem || BagUIEquipmentPage.Gems is not { } gems)
        {
            return;
        }

        if (!RunActions.Unsocket(gems, gem))
        {
            ToastUI.Show(BagUIEquipmentPage.UnsocketFailed);
            return;
        }

        RefreshSockets();
        if (_page.SelectedEquipment is { EquipmentData: { } e } item)
        {
            item.Init(e, BagUIEquipmentPage.Equipment?.IsEquipped(e) ?? false, gems.GetGemsForEquipment(e.equipmentID).Count);
            item.SetSelected(true);
        }

        ToastUI.Show(BagUIEquipmentPage.UnsocketedToast);
    }

    // A free gem of the hero's waits for its item: the tab of its kind opens and says what to pick.
    public void BeginWaiting(GemData gem)
    {
        if (Wait is not { } wait || !wait.Begin(gem))
        {
            AudioManager.Instance?.PlaySFX(Sfx.Refuse);
            ToastUI.Show(SocketingWait.FailedText);
            return;
        }

        _page.Deselect();
        _page.OpenSlot(GemData.SlotForType(gem.gemType));
        _page.SetDes(wait.Prompt());
        _page.SetDetails("<color=#A9B0C7>点击下方列表或上方已穿戴的装备</color>");
        _page.ShowEquipButton("取消等待", ButtonKind.Secondary);
        _page.DecomposeBtn?.GameObject.SetActive(false);
    }

    public void TrySocketInto(EquipmentData? equipment)
    {
        if (Wait is not { } wait)
        {
            return;
        }

        switch (wait.TrySocket(equipment))
        {
            case SocketAttempt.Failed:
                AudioManager.Instance?.PlaySFX(Sfx.Refuse);
                ToastUI.Show(SocketingWait.FailedText);
                break;
            case SocketAttempt.Socketed:
                AudioManager.Instance?.PlaySFX(Sfx.Equip);
                ToastUI.Show(SocketingWait.SocketedText);
                _page.FillEquipment();
                if (equipment is not null)
                {
                    _page.SelectItemOf(equipment);
                }

                break;
        }
    }
}

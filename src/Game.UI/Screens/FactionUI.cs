/*
 * Rebuilds the faction list from the configuration and the current faction manager whenever the
 * screen is shown; it holds no subscriptions, so a change made while it is open appears only after
 * another Rebuild. Build creates the hidden widget tree once, and Rebuild then fills it. For each
 * faction, CreateRow lays out blank widgets sized to the faction's tier count, Init writes its
 * name, count and bonus, and ShowTiers writes and colours the tiers. The two item lists mirror the
 * rows of the latest rebuild.
 */
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Factions;
using Stonewalk.Game.Player;
using Stonewalk.Game.UI.Kit;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The faction screen of a run: first the factions the equipped skills count for, in configuration
/// order, each with its count against the requirement shown and its active bonus; then the factions
/// no equipped skill carries yet, so the player sees what a build could reach. Every row lists its
/// tiers with their required counts and buffs, the reached tier lit. The game is paused while it is
/// open; closing gives back the speed chosen on the HUD.
/// </summary>
public sealed class FactionUI : UIScreen
{
    public KitScrollList? list;
    public UIText? emptyText;
    public List<FactionUIFaction> currentItems = new();

    /// <summary>Rows of factions without an equipped skill, under the others.</summary>
    public List<FactionUIFaction> otherItems = new();

    public FactionUI()
    {
        pauseGame = true;
    }

    /// <summary>
    /// Prefers the current hero's own manager while that object still exists, otherwise the shared
    /// instance. The result can be null, which Rebuild handles.
    /// </summary>
    private static FactionManager? Manager =>
        PlayerController.Instance?.factionManager is { } f && EngineObject.Exists(f) ? f : FactionManager.Instance;

    protected override void OnShow() => Rebuild();

    public void OnClickClose() => Hide();

    public void Rebuild()
    {
        // Old rows and both item lists go before the null checks, so the early return shows the
        // message alone and not rows of an earlier opening.
        list?.Clear();
        currentItems.Clear();
        otherItems.Clear();
        FactionConfig? config = FactionConfig.Instance;
        FactionManager? manager = Manager;
        if (config is null || manager is null)
        {
            SetEmpty("派系尚未加载");
            return;
        }

        foreach (FactionRow row in FactionRows.Screen(config, manager))
        {
            FactionUIFaction item = CreateRow(row.Faction);
            item.Init(row.Faction.displayName, row.Count, row.Required, row.ActiveBuff);
            // Without a reached tier the value is 0, which ShowTiers takes as no tier lit and the
            // row inactive.
            item.ShowTiers(row.Faction, manager.GetActiveTier(row.Faction.factionId)?.requiredCount ?? 0);
            currentItems.Add(item);
        }

        // Only a count of exactly zero puts a faction here; it does not depend on which rows were
        // added above.
        List<FactionData> others = config.factions.Where(f => manager.GetFactionCount(f.factionId) == 0).ToList();
        if (others.Count > 0)
        {
            AddHeading(currentItems.Count > 0 ? "其他派系" : "还没有装备派系技能，装备同派系技能即可激活加成");
            foreach (FactionData f in others)
            {
                FactionUIFaction item = CreateRow(f);
                // Shows the first configured tier as the goal, for example "0/2" when it needs 2
                // skills, or "0/0" for a faction without tiers.
                item.Init(f.displayName, 0, f.tiers.Count > 0 ? f.tiers[0].requiredCount : 0, null);
                item.ShowTiers(f, 0);
                otherItems.Add(item);
            }
        }

        list?.Refit();
        list?.ScrollTo(0);
        // The empty string also wipes a "not loaded" message left by an earlier Rebuild.
        SetEmpty(config.factions.Count == 0 ? "没有派系" : "");
    }

    private void SetEmpty(string text)
    {
        if (emptyText is not null)
        {
            emptyText.Text = text;
        }
    }

    private void AddHeading(string text)
    {
        if (list is null)
        {
            return;
        }

        RectTransform row = list.AddRow("Heading", 76);
        UIText t = UiKit.Small(row.GameObject, "Text", text, UiStyle.TextSecondary, TextAlign.Left);
        t.Rect!.Stretch(12, 0, 12, 0);
    }

    // ---- layout ----

    private const float TierHeight = 88;
    private const float TierGap = 10;
    private static readonly Vector2 PanelSize = new(1000, 1720);

    /// <summary>
    /// Fixed arithmetic, with no measuring of text: three tiers give 236 + 3 × 98 = 530. The tier
    /// boxes start 196 down, so 50 units stay free under the last one. Change this together with
    /// the offsets in CreateRow.
    /// </summary>
    private static float RowHeight(FactionData f) => 236 + f.tiers.Count * (TierHeight + TierGap);

    private FactionUIFaction CreateRow(FactionData faction)
    {
        // Assigned inside the callback below, so UiKit.Build has to run it before returning;
        // otherwise Rebuild would get null.
        FactionUIFaction item = null!;
        float height = RowHeight(faction);
        // Without a list the row hangs directly under the screen's own object, so the item can
        // still be created and filled.
        RectTransform row = list is not null ? list.AddRow("Faction", height) : UiKit.Node(GameObject, "Faction").GetComponent<RectTransform>()!;
        UiKit.Build(row.GameObject, "Item", go =>
        {
            UIImage frame = UiKit.EntryFrame(go);
            frame.RaycastTarget = false;

            KitTile tile = UiKit.Tile(go, "Tile", faction.icon ?? UiIcons.Factions, Rarity.Common, 104, showName: false).At(0, 1, 20, -20);
            UIText name = UiKit.Body(go, "Name", "", align: TextAlign.Left).At(0, 1, 144, -20);
            name.Bold = true;
            name.Rect!.SizeDelta = new Vector2(460, 56);
            // The description is written here because Init is not given it; the other texts start
            // blank.
            UIText theme = UiKit.Small(go, "Theme", faction.description, UiStyle.TextSecondary, TextAlign.Left).At(0, 1, 144, -78);
            theme.FontSize = 28;
            theme.Rect!.SizeDelta = new Vector2(700, 44);

            UIImage pill = UiKit.Image(go, "CountPill", UiStyle.Well, 30);
            pill.BorderWidth = UiStyle.BorderWidth;
            pill.BorderColor = UiStyle.Border;
            pill.RaycastTarget = false;
            pill.At(1, 1, -20, -22).Rect!.SizeDelta = new Vector2(150, 60);
            UIText count = UiKit.Body(pill.GameObject, "Count", "", UiStyle.Accent);
            count.Bold = true;
            count.Rect!.Stretch();

            UIText des = UiKit.Small(go, "Des", "", UiStyle.Text, TextAlign.Left).At(0, 1, 24, -138);
            des.FontSize = 30;
            des.Rect!.SizeDelta = new Vector2(840, 44);

            item = go.AddComponent<FactionUIFaction>();
            item.NameText = name;
            item.Count = count;
            item.Des = des;
            item.tile = tile;
            item.frame = frame;
            // tierLines must follow the order of faction.tiers, since ShowTiers pairs the two by
            // index.
            for (int i = 0; i < faction.tiers.Count; i++)
            {
                UIImage back = UiKit.Image(go, "Tier" + i, UiStyle.Well, 16);
                back.BorderWidth = UiStyle.BorderWidth;
                back.RaycastTarget = false;
                // Each box sits 98 below the previous one: the third (i = 2) starts at 392 and
                // ends at 480.
                back.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -196 - i * (TierHeight + TierGap)), new Vector2(830, TierHeight));
                UIText text = UiKit.Small(back.GameObject, "Text", "", UiStyle.TextSecondary, TextAlign.Left);
                text.FontSize = 28;
                // Long tier text wraps inside the fixed TierHeight; the row does not grow with it.
                text.WordWrap = true;
                text.Rect!.Stretch(20, 6, 20, 6);
                item.tierLines.Add((back, text));
            }
        });
        return item;
    }

    /// <summary>The faction screen over a canvas, hidden.</summary>
    public static FactionUI Build(GameObject canvas)
    {
        FactionUI screen = UiKit.Screen<FactionUI>(canvas, "FactionUI", new ScreenOptions { Title = "派系", PanelSize = PanelSize, PauseGame = true });
        GameObject body = screen.body!.GameObject;
        float width = PanelSize.X - 2 * UiStyle.Margin;
        UIText hint = UiKit.Small(body, "Hint", "装备的技能按派系计数，达到层数即获得加成（只生效最高一层）", UiStyle.TextSecondary).At(0.5f, 1, 0, 0);
        hint.FontSize = 28;
        hint.WordWrap = true;
        hint.Rect!.SizeDelta = new Vector2(width, 80);
        // The list starts 96 down, leaving 16 units below the 80-unit hint.
        screen.list = UiKit.ScrollList(body, "List", new Vector2(width, 1390), 16).At(0.5f, 1, 0, -96);
        UIText empty = UiKit.Body(body, "Empty", "", UiStyle.TextSecondary).At(0.5f, 1, 0, -400);
        empty.Rect!.SizeDelta = new Vector2(width - 80, 120);
        screen.emptyText = empty;
        return screen;
    }
}

/*
 * Assembles the widgets of a run's interface and hands them to a GameUI component, which drives
 * them afterwards. Build makes the canvas and the HUD column, lets BuildTop and BuildBottom fill
 * the column and store their widgets in the GameUI's fields, then builds the sub-screens beside
 * the column and registers the result with the UIManager. The remaining methods are small
 * factories for slots, pills, numbers and attribute chips. Positions are fixed numbers that depend
 * on one another, so moving or resizing one element usually means checking its neighbours.
 */
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Skills;
using Stonewalk.Game.UI.Kit;
using Stonewalk.Game.UI.Widgets;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The HUD of a run and its sub-screens (result, cards, skills). The HUD stands in a 1080-wide column
/// over the battle (the world's own column on a wide window), its status at the top over the sky and
/// its skill and equipment slots at the bottom over the earth, so the fight between them stays clear.
/// </summary>
public static class RunScreens
{
    public const int CanvasOrder = 10;
    public const float ColumnWidth = 1080;

    /// <summary>
    /// These four tint just the icons of the attribute chips; the values beside them use the normal
    /// text colour.
    /// </summary>
    private static readonly Color AdColor = Color.Hex("#F0A060");
    private static readonly Color ApColor = Color.Hex("#B48CFF");
    private static readonly Color ArColor = Color.Hex("#D8C8A8");
    private static readonly Color MrColor = Color.Hex("#7FB2FF");

    public static GameUI Build(World world, UIManager ui, GameContent content)
    {
        GameObject canvas = UiKit.Canvas(world, "Run Canvas", CanvasOrder);
        // Filled inside the callback below and used right after it, so this relies on UiKit.Build
        // running the callback before it returns.
        GameUI hud = null!;
        UiKit.Build(canvas, "Run Screens", root =>
        {
            GameObject column = UiKit.Node(root, "HUD");
            // Both anchors sit at the middle horizontally but span bottom to top, so the column
            // keeps its 1080 width while its height follows the canvas.
            column.GetComponent<RectTransform>()!.AnchorMin = new Vector2(0.5f, 0);
            column.GetComponent<RectTransform>()!.AnchorMax = new Vector2(0.5f, 1);
            column.GetComponent<RectTransform>()!.SizeDelta = new Vector2(ColumnWidth, 0);

            // GameUI sits on the root and not on the column, so hiding the column hides the HUD's
            // widgets without deactivating the component that has to show them again.
            hud = root.AddComponent<GameUI>();
            hud.hudRoot = column;
            hud.heroBar = HeroBar.Build(world);
            BuildTop(column, hud);
            BuildBottom(column, hud);

            // The sub-screens are children of the root too, so they can show while the column is
            // hidden.
            hud.CardUI = CardUI.Build(root);
            hud.SkillUI = SkillUI.Build(root);
            hud.ShopUI = ShopUI.Build(root);
            hud.BagUI = BagUI.Build(root);
            hud.FactionUI = FactionUI.Build(root);
            hud.OverUI = OverUI.Build(root);
            hud.PauseUI = PauseUI.Build(root);
            // Needs BuildTop to have run, as it sets speedButton; before that the default focus
            // would be null.
            root.AddComponent<UIFocusScope>().DefaultFocus = hud.speedButton?.button;
            // Starts hidden; GameUI reaches the column through hudRoot.
            column.SetActive(false);
        });
        ui.GameUI = hud;
        return hud;
    }

    private static void BuildTop(GameObject column, GameUI hud)
    {
        // Level, power stones, speed and settings.
        UIImage level = Pill(column, "Level", new Vector2(236, 100), new Vector2(32, -32), anchorRight: false);
        // Pills share one pattern: an icon 24 from the left, then a number at 96. Here 96 + 124 =
        // 220 stays inside the width of 236.
        UiKit.Icon(level.GameObject, "Icon", UiIcons.Map, 56, UiStyle.Accent).At(0, 0.5f, 24, 0);
        hud.CurLevel = Number(level.GameObject, "Value", "1-1", 52, UiStyle.Text, 96, 124);

        // The level pill ends at 32 + 236 = 268, so this one follows after a gap of 16.
        UIImage stones = Pill(column, "PowerStones", new Vector2(300, 100), new Vector2(284, -32), anchorRight: false);
        UiKit.Icon(stones.GameObject, "Icon", "icons/stone", 56, UiStyle.Accent).At(0, 0.5f, 24, 0);
        hud.PowerStonesText = Number(stones.GameObject, "Value", "0", 52, UiStyle.Accent, 96, 190);

        KitButton settings = UiKit.IconButton(column, "Pause", "pause", ButtonKind.Secondary, 100);
        settings.Rect.Anchor(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-32, -32), new Vector2(100, 100));
        // The button with the pause icon is held in the field named settingsButton.
        hud.settingsButton = settings;

        KitButton speed = UiKit.Button(column, "Speed", GameUI.SpeedText(GameUI.DefaultTimeScale), UiIcons.Speed, ButtonKind.Secondary, new Vector2(220, 100));
        // The pause button covers 32 to 132 from the right edge, so 148 keeps a gap of 16. This
        // button then reaches 368 from the right, clear of the stones pill, which ends at 584 of
        // 1080.
        speed.Rect.Anchor(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-148, -32), new Vector2(220, 100));
        if (speed.label is not null)
        {
            speed.label.Bold = true;
            speed.label.FontSize = 44;
            speed.label.Outline = false;
        }

        speed.iconSize = 52;
        hud.speedButton = speed;
        // The button's own label serves as the speed display, so writing to CurTimeScale changes
        // the text on the button.
        hud.CurTimeScale = speed.label;

        // The hero's state: health, mana, then his four attributes.
        UIImage status = UiKit.Panel(column, "Status", new Vector2(1016, 236));
        status.Color = UiStyle.Panel.WithAlpha(0.9f);
        status.RaycastTarget = false;
        // The buttons end at 32 + 100 = 132 from the top. The panel takes 152 to 388, and what
        // hangs under it starts at 404.
        status.At(0.5f, 1, 0, -152);
        GameObject s = status.GameObject;

        UiKit.Icon(s, "HeartIcon", "icons/heart", 48, UiStyle.Health).At(0, 1, 26, -28);
        KitBar hp = UiKit.HealthBar(s, "HP", new Vector2(900, 52));
        hp.At(0, 1, 90, -26);
        if (hp.Value is not null)
        {
            hp.Value.FontSize = 36;
        }

        // The bar is split for GameUI: the fill image shows the share of health and the text shows
        // the numbers. Mana does the same below.
        hud.HP = hp.Fill;
        hud.CurHP = hp.Value;

        UiKit.Icon(s, "ManaIcon", "icons/mana", 44, UiStyle.Mana).At(0, 1, 28, -98);
        KitBar mp = UiKit.ManaBar(s, "MP", new Vector2(900, 40));
        mp.At(0, 1, 90, -100);
        hud.MP = mp.Fill;
        hud.CurMP = mp.Value;

        // The last argument is the chip's place from the left, so the four calls must use
        // different indexes.
        hud.AD = Stat(s, "AD", "icons/sword", "攻击", AdColor, 0);
        hud.AP = Stat(s, "AP", "icons/faction/arcane", "法强", ApColor, 1);
        hud.AR = Stat(s, "AR", "icons/equip/breastplate", "护甲", ArColor, 2);
        hud.MR = Stat(s, "MR", "icons/shield", "魔抗", MrColor, 3);

        // Under the status: the shield while it lasts (right), the factions reached (left).
        UIImage shield = Pill(column, "ShieldGroup", new Vector2(260, 72), new Vector2(-32, -404), anchorRight: true);
        shield.Color = Color.Hex("#1B2D45").WithAlpha(0.92f);
        shield.BorderColor = UiStyle.Shield;
        UiKit.Icon(shield.GameObject, "Icon", "icons/shield", 44, UiStyle.Shield).At(0, 0.5f, 18, 0);
        UIText shieldLabel = UiKit.Small(shield.GameObject, "Label", "护盾", UiStyle.Shield, TextAlign.Left).At(0, 0.5f, 72, 0);
        shieldLabel.Rect!.SizeDelta = new Vector2(80, 48);
        hud.Shield = Number(shield.GameObject, "Value", "0", 40, UiStyle.Text, 146, 100);
        hud.ShieldGroup = shield.GameObject;
        // Hidden from the start, together with its icon and label, through the one object kept in
        // ShieldGroup.
        shield.GameObject.SetActive(false);

        var lines = new List<UIText>();
        // Four lines, each 60 high and 70 apart, start at 404, 474, 544 and 614 from the top. They
        // are hidden and empty at first, and GameUI gets them as an array in this order.
        for (int i = 0; i < 4; i++)
        {
            UIImage line = Pill(column, "Faction" + i, new Vector2(330, 60), new Vector2(32, -404 - i * 70), anchorRight: false);
            line.BorderColor = UiStyle.Border;
            UiKit.Icon(line.GameObject, "Icon", UiIcons.Factions, 36, UiStyle.Accent).At(0, 0.5f, 16, 0);
            UIText text = UiKit.Small(line.GameObject, "Text", "", UiStyle.Text, TextAlign.Left).At(0, 0.5f, 62, 0);
            text.Rect!.SizeDelta = new Vector2(260, 48);
            lines.Add(text);
            line.GameObject.SetActive(false);
        }

        hud.Factions = lines.ToArray();
    }

    private static void BuildBottom(GameObject column, GameUI hud)
    {
        UIImage plate = UiKit.Panel(column, "SlotsPlate", new Vector2(1016, 452));
        plate.Color = UiStyle.Panel.WithAlpha(0.86f);
        plate.RaycastTarget = false;
        // Measured from the plate's bottom, the equipment slots take 26 to 166 and the skill row
        // 228 to 428, with the rule between them at 200.
        plate.At(0.5f, 0, 0, 24);

        GameObject skillRow = UiKit.Node(plate.GameObject, "SkillRow");
        RectTransform rowRt = skillRow.GetComponent<RectTransform>()!;
        rowRt.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(960, 200));
        hud.skillRow = rowRt;
        // The same 212 that SkillSlot uses to place its slots; the two have to change together.
        hud.skillSlotSpacing = 212;
        var slots = new List<GameUISkill>();
        // SkillSlot centres its row for four slots, so another value of MaxSlots would need its
        // offset changed as well.
        for (int i = 0; i < SkillManager.MaxSlots; i++)
        {
            slots.Add(SkillSlot(skillRow, i, 192));
        }

        hud.Skills = slots.ToArray();

        UIImage rule = UiKit.Image(plate.GameObject, "Rule", UiStyle.Border, 1);
        rule.RaycastTarget = false;
        rule.Rect!.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(940, 2));

        (EquipmentSlot Slot, string Icon, string Label)[] kinds =
        {
            (EquipmentSlot.Weapon, "icons/equip/sword", "武器"),
            (EquipmentSlot.Armor, "icons/equip/breastplate", "护甲"),
            (EquipmentSlot.Other, "icons/equip/ring", "饰品"),
            (EquipmentSlot.Other, "icons/equip/pendant", "饰品"),
        };
        // The order of kinds becomes the order of equipmentSlots. Its last two entries share the
        // slot type Other and differ just in their placeholder icon, so the type alone does not
        // identify a slot.
        var equips = new List<GameUIEquip>();
        for (int i = 0; i < kinds.Length; i++)
        {
            // Slots are 140 wide and 160 apart, starting at 28, 188, 348 and 508. The last ends at
            // 648, which leaves room for the bag button from 732 on.
            equips.Add(EquipSlot(plate.GameObject, i, kinds[i].Slot, kinds[i].Icon, kinds[i].Label, new Vector2(28 + i * 160, 26)));
        }

        hud.equipmentSlots = equips.ToArray();

        hud.bagButton = ScreenButton(plate.GameObject, "Bag", UiIcons.Bag, "背包", new Vector2(-164, 26));
        hud.factionButton = ScreenButton(plate.GameObject, "Faction", UiIcons.Factions, "派系", new Vector2(-28, 26));
    }

    private static GameUISkill SkillSlot(GameObject row, int index, float size)
    {
        GameUISkill slot = null!;
        UiKit.Build(row, "Skill" + index, go =>
        {
            // Index 1.5 is the middle of 0 to 3, so the slots sit at -318, -106, 106 and 318 from
            // the row's centre. At a size of 192 that leaves 20 between neighbours.
            go.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2((index - 1.5f) * 212, 0), new Vector2(size, size));
            float radius = size * 0.18f;
            UIImage bg = go.AddComponent<UIImage>();
            bg.Color = GameUISkill.EmptyColor;
            bg.CornerRadius = radius;
            UIButton button = go.AddComponent<UIButton>();
            go.AddComponent<ButtonAudio>();

            const float rim = 6;
            // Inset by the rim, so the background's colour remains visible as a frame around the
            // slot. Its radius is a little smaller to suit the inset.
            UIImage well = UiKit.Image(go, "Well", UiStyle.Background.WithAlpha(0.88f), radius - 3);
            well.RaycastTarget = false;
            well.Rect!.Stretch(rim, rim, rim, rim);

            UIImage empty = UiKit.Icon(go, "Empty", UiIcons.Skills, size * 0.42f, UiStyle.TextSecondary.WithAlpha(0.35f));

            // Created without a picture; GameUISkill receives the image through iconImage.
            UIImage icon = UiKit.Icon(go, "Icon", null, size * 0.68f);

            UIImage cover = UiKit.Image(go, "Cover", new Color(0.02f, 0.03f, 0.06f, 0.72f), radius - 3);
            cover.RaycastTarget = false;
            cover.Fill = FillMethod.Vertical;
            // At zero the dark cover shows nothing; a higher amount covers that share of the slot
            // vertically.
            cover.FillAmount = 0;
            cover.Rect!.Stretch(rim, rim, rim, rim);

            UIText cd = UiKit.Text(go, "Seconds", "", TextStyle.Title, UiStyle.Text);
            cd.FontSize = 56;
            cd.Outline = true;
            cd.Rect!.Stretch();

            UIText level = UiKit.Small(go, "Level", "", UiStyle.Text, TextAlign.Right);
            level.Bold = true;
            level.Outline = true;
            level.FontSize = 32;
            level.Rect!.Anchor(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-14, 8), new Vector2(size, 44));

            // Added after the widgets exist, then given references to them; emptyMark holds the
            // placeholder's object so that it can be switched as a whole.
            slot = go.AddComponent<GameUISkill>();
            slot.background = bg;
            slot.iconImage = icon;
            slot.Cover = cover;
            slot.cooldownText = cd;
            slot.Level = level;
            slot.emptyMark = empty.GameObject;
            slot.button = button;
        });
        return slot;
    }

    private static GameUIEquip EquipSlot(GameObject parent, int index, EquipmentSlot kind, string icon, string label, Vector2 position)
    {
        // Assigned in the callback, as in SkillSlot, and returned once UiKit.Build is done.
        GameUIEquip slot = null!;
        const float size = 140;
        UiKit.Build(parent, "Equip" + index, go =>
        {
            go.GetComponent<RectTransform>()!.Anchor(new Vector2(0, 0), new Vector2(0, 0), position, new Vector2(size, size));
            float radius = 24;
            UIImage bg = go.AddComponent<UIImage>();
            bg.Color = GameUIEquip.EmptyColor;
            bg.CornerRadius = radius;
            UIButton button = go.AddComponent<UIButton>();
            go.AddComponent<ButtonAudio>();
            const float rim = 5;
            UIImage well = UiKit.Image(go, "Well", UiStyle.Background.WithAlpha(0.9f), radius - 3);
            well.RaycastTarget = false;
            well.Rect!.Stretch(rim, rim, rim, rim);

            // Groups the placeholder icon and its label, so that one switch hides both when an
            // item takes the slot.
            GameObject mask = UiKit.Node(go, "EmptyMask");
            UiKit.Icon(mask, "Icon", icon, 64, UiStyle.TextSecondary.WithAlpha(0.4f)).At(0.5f, 0.5f, 0, 14);
            UIText name = UiKit.Small(mask, "Label", label, UiStyle.TextSecondary.WithAlpha(0.8f));
            name.FontSize = 26;
            name.Rect!.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(size, 36));

            UIImage item = UiKit.Icon(go, "Icon", null, size * 0.62f);
            UIImage cover = UiKit.Image(go, "Cooldown", new Color(0.02f, 0.03f, 0.06f, 0.72f), radius - 3);
            cover.RaycastTarget = false;
            cover.Fill = FillMethod.Vertical;
            cover.FillAmount = 0;
            // Switched off besides being at zero, so showing a cooldown takes both Enabled and a
            // fill amount.
            cover.Enabled = false;
            cover.Rect!.Stretch(rim, rim, rim, rim);

            slot = go.AddComponent<GameUIEquip>();
            // The kind of equipment this slot stands for; the index goes just into the object's
            // name.
            slot.slotType = kind;
            slot.backgroundImage = bg;
            slot.iconImage = item;
            slot.emptyMask = mask;
            slot.cooldownCover = cover;
            slot.button = button;
        });
        return slot;
    }

    private static KitButton ScreenButton(GameObject parent, string name, string icon, string label, Vector2 position)
    {
        const float size = 120;
        // The button's own label stays empty, because the caption below is a separate text under
        // the icon. The extra 20 in height makes room for it.
        KitButton b = UiKit.Button(parent, name, "", icon, ButtonKind.Secondary, new Vector2(size, size + 20), radius: 26);
        b.Rect.Anchor(new Vector2(1, 0), new Vector2(1, 0), position, new Vector2(size, size + 20));
        b.iconSize = 60;
        if (b.icon is not null)
        {
            // Raises the icon from the centre to clear the caption, which takes 8 to 44 from the
            // bottom.
            b.icon.Rect!.AnchoredPosition = new Vector2(0, 14);
        }

        UIText caption = UiKit.Small(b.GameObject, "Caption", label, UiStyle.TextSecondary);
        caption.FontSize = 26;
        caption.Rect!.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(size, 36));
        // Comes last so that it works with the icon size set above.
        b.Refresh();
        return b;
    }

    private static UIImage Pill(GameObject parent, string name, Vector2 size, Vector2 position, bool anchorRight)
    {
        // A radius of half the height gives fully round ends: 50 for a pill 100 high.
        UIImage pill = UiKit.Image(parent, name, UiStyle.Panel.WithAlpha(0.9f), size.Y / 2);
        pill.BorderWidth = UiStyle.BorderWidth;
        pill.BorderColor = UiStyle.Border;
        // Pills just display, so pointer input is not caught by them.
        pill.RaycastTarget = false;
        // Used as both anchor and pivot, so position is the offset from that top corner: x is
        // positive from the left, as in 32, and negative from the right, as in -32. A downward y
        // is negative on both sides.
        Vector2 anchor = anchorRight ? new Vector2(1, 1) : new Vector2(0, 1);
        pill.Rect!.Anchor(anchor, anchor, position, size);
        return pill;
    }

    private static UIText Number(GameObject parent, string name, string text, float fontSize, Color color, float x, float width)
    {
        UIText t = UiKit.Text(parent, name, text, TextStyle.Body, color, TextAlign.Left);
        t.FontSize = fontSize;
        t.Bold = true;
        // The x is the left edge, centred vertically in the parent. The height follows the font,
        // so size 40 gets a box 56 high.
        t.At(0, 0.5f, x, 0).Rect!.SizeDelta = new Vector2(width, fontSize * 1.4f);
        return t;
    }

    private static UIText Stat(GameObject panel, string name, string icon, string label, Color color, int index)
    {
        const float width = 240;
        GameObject chip = UiKit.Node(panel, name);
        // Chips start at 24, 268, 512 and 756 from the left; the last ends at 996, inside the
        // panel's 1016. A fifth would not fit.
        chip.GetComponent<RectTransform>()!.Anchor(new Vector2(0, 0), new Vector2(0, 0), new Vector2(24 + index * (width + 4), 16), new Vector2(width, 60));
        UiKit.Icon(chip, "Icon", icon, 40, color).At(0, 0.5f, 4, 0);
        UIText l = UiKit.Small(chip, "Label", label, UiStyle.TextSecondary, TextAlign.Left).At(0, 0.5f, 52, 0);
        l.Rect!.SizeDelta = new Vector2(72, 48);
        // Returns the value text alone, starting at "0", for GameUI to update. It ends at 124 +
        // 112 = 236, within the chip's 240.
        return Number(chip, "Value", "0", 40, UiStyle.Text, 124, 112);
    }
}

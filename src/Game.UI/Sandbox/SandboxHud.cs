/*
 * Builds the sandbox's screen objects in code and keeps the numbers of the hero and the sandbox on
 * them. BuildScreens makes the whole set and returns the HUD; Build makes the HUD alone and stores
 * its widgets in the public fields. Bind has to follow, because LateUpdate does nothing until it
 * has a hero to read. LateUpdate polls instead of listening for changes, and remembers what the
 * texts show so that an unchanged frame builds no new string. ShowDeath stands apart from that
 * cycle and only switches a panel.
 */
using System.Globalization;
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Meta;
using Stonewalk.Game.Player;
using Stonewalk.Game.Sandbox;
using Stonewalk.Game.UI.Widgets;

namespace Stonewalk.Game.UI.Sandbox;

/// <summary>The sandbox's screen: hero bars (生命, 法力, 护盾), power stones, kills, speed and key help.</summary>
public sealed class SandboxHud : Component, ISandboxHud
{
    /// <summary>
    /// Build fills these in. Each may be missing: its writer checks for null first, so a HUD
    /// without one widget still updates the others.
    /// </summary>
    public UIText? heroName;
    public Bar? hp;
    public Bar? mp;
    public Bar? shield;
    public UIText? stones;
    public UIText? killsText;
    public UIText? speedText;
    public GameObject? deathPanel;

    /// <summary>
    /// Null until Bind. A hero can also stop existing later, so LateUpdate asks EngineObject.Exists
    /// instead of comparing with null.
    /// </summary>
    private PlayerController? _hero;
    private SandboxController? _sandbox;

    /// <summary>
    /// A plain object, not a component: it changes only when Set is called, which LateUpdate does
    /// for the three bars.
    /// </summary>
    public sealed class Bar
    {
        public UIImage? fill;
        public UIText? value;

        public void Set(float current, float max)
        {
            if (fill is not null)
            {
                // A max of zero or less gives an empty bar instead of a division by zero. The
                // clamp handles the rest: 150 of 100 fills to 1, -5 of 100 to 0.
                fill.FillAmount = max > 0 ? Math.Clamp(current / max, 0, 1) : 0;
            }

            // The text is made again only when what it shows changes: a frame of the HUD makes none.
            float shown = MathF.Round(Math.Max(current, 0)), shownMax = MathF.Round(max);
            // For example, 49.6 of 200 writes 50/200. A following 50.3 also rounds to 50, so the
            // text is kept while the fill still moves.
            if (value is not null && (shown != _shown || shownMax != _shownMax))
            {
                _shown = shown;
                _shownMax = shownMax;
                value.Text = string.Format(CultureInfo.InvariantCulture, "{0:F0}/{1:F0}", Math.Max(current, 0), max);
            }
        }

        /// <summary>
        /// NaN equals nothing, itself included, so the first Set writes the text whatever the
        /// numbers are.
        /// </summary>
        private float _shown = float.NaN, _shownMax = float.NaN;
    }

    /// <summary>
    /// May be called again for another hero, whom the next LateUpdate then reads. The remembered
    /// stone count is not reset, since it describes the text on screen and not the hero. The name
    /// is written here only, so a later change of the definition does not reach it.
    /// </summary>
    public void Bind(PlayerController hero, TalentData data, SandboxController sandbox)
    {
        _hero = hero;
        _sandbox = sandbox;
        if (heroName is not null)
        {
            heroName.Text = data.definition.talentName + (data.definition.isDevelop ? " <color=#A9B0C7>(开发中)</color>" : "");
        }
    }

    public void ShowDeath(bool show) => deathPanel?.SetActive(show);

    protected override void LateUpdate()
    {
        // Without a living hero the whole refresh stops, kills and speed included, and the widgets
        // keep what they last showed.
        if (!EngineObject.Exists(_hero))
        {
            return;
        }

        hp?.Set(_hero.CurrentHP, _hero.MaxHP);
        mp?.Set(_hero.CurrentMP, _hero.MaxMP);
        // The shield bar is scaled to half the hero's max HP, or to the shield itself when that is
        // larger. With 200 max HP, a shield of 50 fills half the bar (50 of 100), and one of 150
        // fills it exactly (150 of 150).
        float shieldMax = Math.Max(_hero.CurrentShield, _hero.MaxHP * 0.5f);
        shield?.Set(_hero.CurrentShield, shieldMax);
        float shieldShown = MathF.Round(_hero.CurrentShield);
        if (shield?.value is not null && shieldShown != _shieldShown)
        {
            _shieldShown = shieldShown;
            shield.value.Text = _hero.CurrentShield.ToString("F0", CultureInfo.InvariantCulture);
        }

        if (stones is not null && _hero.PowerStones != _stonesShown)
        {
            _stonesShown = _hero.PowerStones;
            stones.Text = _hero.PowerStones.ToString(CultureInfo.InvariantCulture);
        }

        if (killsText is not null && _sandbox is not null && _sandbox.kills != _killsShown)
        {
            _killsShown = _sandbox.kills;
            killsText.Text = "击杀 " + _sandbox.kills.ToString(CultureInfo.InvariantCulture);
        }

        if (speedText is not null && _sandbox is not null && _sandbox.Speed != _speedShown)
        {
            _speedShown = _sandbox.Speed;
            // The format drops a zero fraction: 1.5 gives ×1.5 and 2 gives ×2.
            speedText.Text = "速度 ×" + _sandbox.Speed.ToString("0.#", CultureInfo.InvariantCulture);
        }
    }

    // What the texts show now; each is made again only when its value changes.
    private float _shieldShown = float.NaN;
    /// <summary>
    /// A starting count of 0 must still differ from the remembered one, or the text would not be
    /// written on the first refresh.
    /// </summary>
    private int _stonesShown = int.MinValue;
    private int _killsShown = int.MinValue;
    private float _speedShown = float.NaN;

    /// <summary>
    /// The sandbox's screens for a window (<see cref="SandboxOptions.Screens"/>): the click of its
    /// buttons, the HUD, the content problems and the monsters' bars kept apart in a crowd.
    /// </summary>
    public static ISandboxHud BuildScreens(World world, GameContent content)
    {
        // The click sound, the problems panel and the bar layout belong to the world alone. Only
        // the HUD is handed back, because it still has to be bound.
        SandboxBoot.Build(world, "UI Sounds", go => go.AddComponent<UiClickSound>());
        SandboxHud hud = Build(world);
        ContentProblemsPanel.Build(world, content.Problems);
        SandboxBoot.Build(world, "Monster Bars", go => go.AddComponent<MonsterBarLayout>());
        return hud;
    }

    public static SandboxHud Build(World world)
    {
        // Assigned inside the callback, so SandboxBoot.Build has to run it before returning.
        SandboxHud hud = null!;
        SandboxBoot.Build(world, "HUD", root =>
        {
            Canvas canvas = root.AddComponent<Canvas>();
            canvas.SortingOrder = 10;
            root.AddComponent<RectTransform>();
            hud = root.AddComponent<SandboxHud>();

            // Offsets count upward from the anchor: -36 hangs this panel below the top edge, while
            // the help panel, anchored at the bottom, uses +40 to rise above it.
            GameObject top = Panel(root, "TopPanel", new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(1008, 396));
            hud.heroName = Text(top, "HeroName", new Vector2(0, 1), new Vector2(40, -60), new Vector2(600, 72), 56, TemplateFactory.GoldColor, TextAlign.Left, bold: true);
            Text(top, "Title", new Vector2(1, 1), new Vector2(-40, -60), new Vector2(460, 56), 32, TemplateFactory.SecondaryText, TextAlign.Right, bold: false).Text = "灵石远征 · 战斗演练";
            // The three rows are 76 apart; a further row has to move the stones line at -328 down
            // as well.
            hud.hp = BarRow(top, "生命", "icons/heart", TemplateFactory.HealthColor, -120);
            hud.mp = BarRow(top, "法力", "icons/mana", TemplateFactory.ManaColor, -196);
            hud.shield = BarRow(top, "护盾", "icons/shield", TemplateFactory.ShieldColor, -272);

            Icon(top, "StoneIcon", "icons/stone", new Vector2(0, 1), new Vector2(40, -328), new Vector2(48, 48), TemplateFactory.GoldColor);
            Text(top, "StoneLabel", new Vector2(0, 1), new Vector2(100, -328), new Vector2(110, 56), 40, TemplateFactory.TextColor, TextAlign.Left, bold: false).Text = "灵石";
            hud.stones = Text(top, "Stones", new Vector2(0, 1), new Vector2(200, -328), new Vector2(260, 56), 44, TemplateFactory.GoldColor, TextAlign.Left, bold: true);
            hud.killsText = Text(top, "Kills", new Vector2(1, 1), new Vector2(-300, -328), new Vector2(260, 56), 40, TemplateFactory.TextColor, TextAlign.Right, bold: false);
            // The right edge is at -40 and the width 240, so the text's box starts at -280, which
            // leaves 20 to the right edge of the kills at -300.
            hud.speedText = Text(top, "Speed", new Vector2(1, 1), new Vector2(-40, -328), new Vector2(240, 56), 40, TemplateFactory.ShieldColor, TextAlign.Right, bold: true);

            GameObject help = Panel(root, "HelpPanel", new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(1008, 150));
            UIText helpText = Text(help, "Help", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960, 120), 32, TemplateFactory.SecondaryText, TextAlign.Center, bold: false);
            // Plain text, tied to no input handling: when a key changes, this line has to be
            // changed by hand.
            helpText.Text = "<color=#E8C15A>1-4</color> 切换英雄　<color=#E8C15A>空格</color> 变速　<color=#E8C15A>F</color> 冰冻最近的怪物\n<color=#E8C15A>K</color> 击退附近的怪物　<color=#E8C15A>R</color> 阵亡后重新开始　<color=#E8C15A>F3</color> 帧率";

            GameObject death = Panel(root, "DeathPanel", new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(760, 300));
            Text(death, "DeathTitle", new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(700, 90), 64, TemplateFactory.HealthColor, TextAlign.Center, bold: true).Text = "英雄倒下了";
            Text(death, "DeathHint", new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(700, 70), 40, TemplateFactory.TextColor, TextAlign.Center, bold: false).Text = "按 R 重新开始";
            // Hidden until ShowDeath(true).
            death.SetActive(false);
            hud.deathPanel = death;
        });
        return hud;
    }

    /// <summary>
    /// The label is both the visible text and the prefix of the child names, so two rows under one
    /// parent need different labels. y is the middle line of the row.
    /// </summary>
    private static Bar BarRow(GameObject parent, string label, string icon, Color color, float y)
    {
        Icon(parent, label + "Icon", icon, new Vector2(0, 1), new Vector2(40, y), new Vector2(44, 44), color);
        Text(parent, label + "Label", new Vector2(0, 1), new Vector2(100, y), new Vector2(110, 56), 40, TemplateFactory.TextColor, TextAlign.Left, bold: false).Text = label;
        GameObject back = Child(parent, label + "Back");
        back.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(210, y), new Vector2(758, 44));
        // With the pivot at the left middle, 210 is the bar's left edge. Its right edge is then
        // 210 + 758 = 968, which leaves the same 40 of the 1008 wide panel as the icon has on the
        // left.
        back.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        UIImage bg = back.AddComponent<UIImage>();
        bg.Color = Color.Hex("#0E111B");
        bg.CornerRadius = 12;
        bg.BorderWidth = 2;
        bg.BorderColor = TemplateFactory.BorderColor;
        GameObject fillGo = Child(back, label + "Fill");
        fillGo.AddComponent<RectTransform>().Stretch(4, 4, 4, 4);
        UIImage fill = fillGo.AddComponent<UIImage>();
        fill.Color = color;
        fill.CornerRadius = 9;
        // Set changes only FillAmount; the horizontal fill turns that fraction into a length, so
        // the rectangle keeps its full size.
        fill.Fill = FillMethod.Horizontal;
        UIText value = Text(back, label + "Value", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 44), 32, TemplateFactory.TextColor, TextAlign.Center, bold: true);
        value.Outline = true;
        return new Bar { fill = fill, value = value };
    }

    /// <summary>
    /// Parents the new object at once, so the builders below add components to an object already in
    /// its place in the tree.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name, parent.World);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    private static GameObject Panel(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        GameObject go = Child(parent, name);
        go.AddComponent<RectTransform>().Place(anchor, pos, size);
        UIImage img = go.AddComponent<UIImage>();
        img.Color = TemplateFactory.PanelColor.WithAlpha(0.92f);
        img.CornerRadius = 24;
        img.BorderWidth = 2;
        img.BorderColor = TemplateFactory.BorderColor;
        return go;
    }

    private static UIText Text(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize, Color color, TextAlign align, bool bold)
    {
        GameObject go = Child(parent, name);
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = anchor;
        // The pivot follows the alignment, so pos is the edge the text starts from: the left edge
        // for Left, the right edge for Right, the middle for Center. Changing a text's alignment
        // therefore also moves its box.
        rt.Pivot = new Vector2(align == TextAlign.Left ? 0 : align == TextAlign.Right ? 1 : 0.5f, 0.5f);
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        UIText t = go.AddComponent<UIText>();
        t.FontSize = fontSize;
        t.Color = color;
        t.Align = align;
        t.Bold = bold;
        return t;
    }

    /// <summary>
    /// The pivot is at the left middle whatever the anchor, so pos.X is the left edge: a bar's icon
    /// at 40, 44 wide, ends at 84, short of the label at 100.
    /// </summary>
    private static void Icon(GameObject parent, string name, string sprite, Vector2 anchor, Vector2 pos, Vector2 size, Color color)
    {
        GameObject go = Child(parent, name);
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0, 0.5f);
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        UIImage img = go.AddComponent<UIImage>();
        img.Sprite = sprite;
        img.Color = color;
        img.RaycastTarget = false;
    }
}

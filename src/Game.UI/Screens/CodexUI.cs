using System.Globalization;
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Codex;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.UI.Kit;
using Stonewalk.Game.UI.Widgets;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The codex (图鉴) from the home screen: a tab per kind (skills, buffs, items, gems, factions,
/// monsters, bosses) with "已发现 N/M", a grid of every entry of the content, and the chosen entry's
/// page. What the player has met shows its icon, rarity and text at every level; the rest shows a dark
/// silhouette, "？？？" and how to meet it. The grid is made when a tab opens, from the codex as it is.
/// </summary>
public sealed class CodexUI : UIScreen
{
    public const string Heading = "图鉴";
    public const string Icon = "icons/ui/trophy";
    public const string LockedName = "？？？";
    public const int Columns = 5;
    public const float TileSize = 148;
    public const float RowHeight = 208;

    // The page's level list: the card less its margins.
    private const float PageWidth = 904 - 56;

    private static readonly Color s_silhouette = new(0.02f, 0.03f, 0.05f, 0.9f);

    public KitTabs? tabs;
    public UIText? countText;
    public KitBar? countBar;
    public KitScrollList? grid;
    public KitTile? pageTile;
    public UIText? pageName;
    public UIText? pageSummary;
    public KitScrollList? pageLevels;

    /// <summary>The monsters of the content (the codex's monster and boss tabs).</summary>
    public IReadOnlyDictionary<string, MonsterConfig>? monsters;

    private readonly List<(CodexEntry Entry, KitTile Tile, UIButton Button)> _tiles = new();
    private List<CodexEntry> _entries = new();
    private CodexKind _kind;

    public CodexKind Kind => _kind;

    /// <summary>The entries of the tab shown, in grid order.</summary>
    public IReadOnlyList<CodexEntry> Entries => _entries;

    /// <summary>The entry whose page is shown.</summary>
    public CodexEntry? Chosen { get; private set; }

    /// <summary>The tile buttons of the tab shown, in grid order.</summary>
    public IEnumerable<UIButton> TileButtons => _tiles.Select(t => t.Button);

    private static CodexBook Book => CodexKeeper.Instance?.Book ?? new CodexBook();

    /// <summary>"已发现 N/M": found entries of the tab's content, and all of them.</summary>
    public static (int Found, int Total) Progress(CodexBook book, IReadOnlyList<CodexEntry> entries) =>
        (entries.Count(e => book.Has(e.Kind, e.Id)), entries.Count);

    public void ShowKind(CodexKind kind)
    {
        _kind = kind;
        tabs?.Select((int)kind, notify: false);
        Rebuild();
    }

    /// <summary>Shows an entry's page: all of it when found, its silhouette and the way to meet it otherwise.</summary>
    public void Choose(CodexEntry entry)
    {
        Chosen = entry;
        bool found = Book.Has(entry.Kind, entry.Id);
        foreach ((CodexEntry e, KitTile tile, _) in _tiles)
        {
            tile.Selected = ReferenceEquals(e, entry);
        }

        if (pageTile is not null)
        {
            Dress(pageTile, entry, found);
        }

        if (pageName is not null)
        {
            HomeWidgets.FitLine(pageName, found ? entry.Name : LockedName, UiStyle.BodySize + 4, 28, 640);
            pageName.Color = found ? Color.Lerp(UiStyle.RarityColor(entry.Rarity), Color.White, 0.35f) : UiStyle.TextSecondary;
        }

        if (pageSummary is not null)
        {
            HomeWidgets.FitParagraph(pageSummary, found ? entry.Summary : CodexCatalog.HowToFind(entry.Kind), UiStyle.SmallSize - 4, 22, new Vector2(640, 80));
        }

        if (pageLevels is null)
        {
            return;
        }

        pageLevels.Clear();
        IReadOnlyList<string> lines = found ? entry.Levels : new[] { "<color=#6E7489>尚未发现。</color>" };
        foreach (string line in lines)
        {
            KitTextRows.Add(pageLevels, PageWidth - 28, line, 30, UiStyle.Text, after: 6);
        }
    }

    protected override void Awake() => Wire();

    // Keys and the pad turn the pages as they move over the grid.
    protected override void Update()
    {
        FocusNavigator focus = World.Ui.Focus;
        if (!IsOpen || !focus.Visible || focus.Current is not UIButton b)
        {
            return;
        }

        foreach ((CodexEntry entry, _, UIButton button) in _tiles)
        {
            if (ReferenceEquals(button, b) && !ReferenceEquals(entry, Chosen))
            {
                Choose(entry);
                return;
            }
        }
    }

    protected override void OnShow()
    {
        ShowKind(_kind);
    }

    private void Wire()
    {
        if (tabs is not null)
        {
            tabs.OnSelected += i => ShowKind((CodexKind)i);
        }
    }

    private void Rebuild()
    {
        _entries = CodexCatalog.Entries(_kind, monsters);
        CodexBook book = Book;
        (int found, int total) = Progress(book, _entries);
        if (countText is not null)
        {
            countText.Text = string.Format(CultureInfo.InvariantCulture, "{0} · 已发现 {1}/{2}", CodexCatalog.TabName(_kind), found, total);
        }

        if (countBar is not null)
        {
            countBar.FillAmount = total == 0 ? 0 : found / (float)total;
            if (countBar.Value is { } v)
            {
                v.Text = total == 0 ? "" : string.Format(CultureInfo.InvariantCulture, "{0}%", (int)MathF.Floor(100f * found / total));
            }
        }

        _tiles.Clear();
        grid?.Clear();
        if (grid is null)
        {
            return;
        }

        for (int start = 0; start < _entries.Count; start += Columns)
        {
            RectTransform row = grid.AddRow("Row" + (start / Columns).ToString(CultureInfo.InvariantCulture), RowHeight);
            for (int c = 0; c < Columns && start + c < _entries.Count; c++)
            {
                CodexEntry entry = _entries[start + c];
                bool has = book.Has(entry.Kind, entry.Id);
                float cell = (904 - 28) / (float)Columns;
                GameObject slot = UiKit.Node(row.GameObject, "Cell");
                slot.GetComponent<RectTransform>()!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(c * cell, 0), new Vector2(cell, RowHeight));
                KitTile tile = UiKit.Tile(slot, "Tile", entry.Icon, entry.Rarity, TileSize, showName: false);
                tile.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(TileSize, TileSize));
                Dress(tile, entry, has);
                UIButton button = tile.GameObject.AddComponent<UIButton>();
                tile.GameObject.AddComponent<ButtonAudio>();
                button.OnClick += () => Choose(entry);
                UIText name = UiKit.Small(slot, "Name", "", has ? UiStyle.Text : UiStyle.DisabledContent);
                name.Rect!.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(cell - 4, 40));
                HomeWidgets.FitLine(name, has ? entry.Name : LockedName, 26, 18, cell - 8);
                _tiles.Add((entry, tile, button));
            }
        }

        CodexEntry? first = _entries.FirstOrDefault(e => book.Has(e.Kind, e.Id)) ?? _entries.FirstOrDefault();
        if (first is not null)
        {
            Choose(first);
        }
        else
        {
            Chosen = null;
            pageLevels?.Clear();
        }

        defaultFocus = tabs is null ? null : tabs.tabs[(int)_kind];
    }

    // A found entry in its rarity's colours; a hidden one as a dark shape on a plain tile.
    private static void Dress(KitTile tile, CodexEntry entry, bool found)
    {
        tile.SetIcon(entry.Icon);
        if (found)
        {
            tile.SetRarity(entry.Rarity);
            if (tile.Icon is not null)
            {
                tile.Icon.Silhouette = false;
                tile.Icon.Color = Color.White;
            }

            tile.Corner = "";

            // Monsters, buffs and factions have no rarity of their own: the tile names the kind.
            if (tile.RarityText is not null && entry.Kind is not (CodexKind.Skill or CodexKind.Equipment or CodexKind.Gem))
            {
                tile.RarityText.Text = CodexCatalog.TabName(entry.Kind);
            }

            return;
        }

        tile.SetRarity(Rarity.Common);
        if (tile.BG is not null)
        {
            tile.BG.Color = UiStyle.Border;
        }

        if (tile.Icon is not null)
        {
            tile.Icon.Silhouette = true;
            tile.Icon.Color = s_silhouette;
        }

        tile.Corner = "？";
        if (tile.RarityText is not null)
        {
            tile.RarityText.Text = "未发现";
            tile.RarityText.Color = UiStyle.TextSecondary;
        }
    }

    /// <summary>The codex over a canvas, hidden; the monster tabs list <paramref name="content"/>'s monsters.</summary>
    public static CodexUI Build(GameObject canvas, GameContent? content)
    {
        var size = new Vector2(1000, 1600);
        CodexUI screen = UiKit.Screen<CodexUI>(canvas, "CodexUI", new ScreenOptions { Title = Heading, PanelSize = size });
        screen.monsters = content?.Monsters;
        GameObject body = screen.body!.GameObject;
        var top = new Vector2(0.5f, 1);

        screen.tabs = UiKit.Tabs(body, "Tabs", CodexCatalog.Kinds.Select(CodexCatalog.TabName).ToList(), new Vector2(904, 96));
        screen.tabs.Rect.Anchor(top, top, Vector2.Zero, new Vector2(904, 96));
        foreach (KitButton tab in screen.tabs.tabs)
        {
            if (tab.label is { } l)
            {
                l.FontSize = 34;
            }

            tab.Refresh();
        }

        screen.countText = UiKit.Small(body, "Count", "", UiStyle.Text, TextAlign.Left);
        screen.countText.Rect!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(8, -112), new Vector2(520, 56));
        screen.countBar = UiKit.Bar(body, "CountBar", UiStyle.Accent, new Vector2(340, 34));
        screen.countBar.Rect.Anchor(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-8, -123), new Vector2(340, 34));

        screen.grid = UiKit.ScrollList(body, "Grid", new Vector2(904, 640), spacing: 0);
        screen.grid.Rect.Anchor(top, top, new Vector2(0, -184), new Vector2(904, 640));

        UIImage page = UiKit.Card(body, "Page", new Vector2(904, 500));
        page.Rect!.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(904, 500));
        screen.pageTile = UiKit.Tile(page.GameObject, "Tile", null, Rarity.Common, 150, showName: true);
        screen.pageTile.Rect.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(28, -28), new Vector2(150, 150));
        screen.pageName = UiKit.Body(page.GameObject, "Name", "", UiStyle.Text, TextAlign.Left);
        screen.pageName.Bold = true;
        screen.pageName.Rect!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(206, -34), new Vector2(660, 64));
        screen.pageSummary = HomeWidgets.Paragraph(page.GameObject, "Summary", "", new Vector2(660, 84));
        screen.pageSummary.Align = TextAlign.Left;
        screen.pageSummary.Rect!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(206, -100), new Vector2(660, 84));
        screen.pageLevels = UiKit.ScrollList(page.GameObject, "Levels", new Vector2(PageWidth, 290), spacing: 6);
        screen.pageLevels.Rect.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(PageWidth, 290));

        // The page's levels scroll with page up and down or the shoulder buttons: the arrows move over the grid.
        KeyScroll keys = screen.GameObject.AddComponent<KeyScroll>();
        keys.screen = screen;
        keys.list = screen.pageLevels;
        return screen;
    }
}

/*
 * Runs the card choice from opening to closing and also builds its own widget tree. Build makes
 * the hidden screen, and Awake then hooks the buttons up. Open stores the run and calls Show,
 * which asks CardOffer for an offer and fills the CardUICard widgets from it. Taps come back
 * through those widgets to OnClickCard and RefreshCard, which work on the offer by list position,
 * so Cards and currentCards must stay in the same order. ChooseCard and OnClickSkip close the
 * panel first and hand the result to the offer last.
 */
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Audio;
using Stonewalk.Game.Cards;
using Stonewalk.Game.Core;
using Stonewalk.Game.Platform;
using Stonewalk.Game.Player;
using Stonewalk.Game.Run;
using Stonewalk.Game.UI.Kit;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The card screen of a card part: up to three offers, each with its description for the level it
/// would give. A tap selects a card and a second tap (or 选择) takes it; each card can be rerolled
/// three times per showing, a rewarded video raises the rerolls to 99, and 跳过 leaves with 40 power
/// stones. The game is paused while it is open. Every way out completes the card part; the screen can
/// always be left (Skip stays, the video window closes, a video that cannot play shows why).
/// </summary>
public sealed class CardUI : UIScreen
{
    public const string Scene = "CardUI";
    public const int CardCount = CardOffer.CardCount;
    public const int StartRerolls = CardOffer.StartRerolls;
    public const int VideoRerolls = CardOffer.VideoRerolls;
    public const int SkipReward = CardOffer.SkipReward;
    public const string NoSelectionHint = "点击卡牌查看详情，再次点击即可获得";
    public const string NoOffersText = "暂时没有可选的卡牌";
    public const string NoOffersHint = "点击下方「跳过」领取40灵石，继续冒险";

    /// <summary>
    /// Filled by Build in index order: Cards[i] displays currentCards[i]. RefreshCard uses one
    /// index for both lists and for the offer.
    /// </summary>
    public List<CardUICard> Cards = new();
    public UIText? Des;

    /// <summary>Shown where the cards go when there is none to offer.</summary>
    public UIText? emptyText;
    public GameObject? AdWindow;
    public GameObject? FactionTip;
    public GameObject? BagTip;
    public KitButton? chooseButton;
    public KitButton? skipButton;
    public KitButton? adWatchButton;
    public KitButton? adCancelButton;
    public KitButton? adCloseButton;

    /// <summary>
    /// The offer's own list after Show, not a copy made here. RefreshCard relies on this: it reads
    /// the same position again after a reroll to find the new card.
    /// </summary>
    public List<CardOption> currentCards = new();
    public CardTypeFlags currentFlags = CardTypeFlags.Skill;

    /// <summary>
    /// Null while nothing is selected. It is compared by reference, so two offers with equal
    /// content still count as different cards.
    /// </summary>
    private CardOption? _curCard;
    /// <summary>
    /// Null until the first Show, and kept after the panel closes. That is why ChooseCard and
    /// OnClickSkip test IsClosed as well as null.
    /// </summary>
    private CardOffer? _offer;
    private IVideoAd? _ad;
    /// <summary>
    /// Set by Open and cleared by Leave, so a later direct call to Show does not reuse the run of
    /// an earlier card part.
    /// </summary>
    private MapController? _run;

    public CardUI()
    {
        pauseGame = true;
        // Back does not close the screen, because a plain close would bypass the offer and leave
        // the card part uncompleted.
        closeOnBack = false;
    }

    /// <summary>Rerolls left in this showing.</summary>
    public int UpdateTimes => _offer?.RerollsLeft ?? StartRerolls;

    /// <summary>The offer this showing plays.</summary>
    public CardOffer? Offer => _offer;

    public CardOption? SelectedCard => _curCard;

    /// <summary>The video of this showing (null without a placement id).</summary>
    public IVideoAd? Video => _ad;

    public bool IsAdWindowShown => AdWindow is not null && AdWindow.ActiveSelf;

    /// <summary>Opens for the card part of this run; the choice or the skip completes that part.</summary>
    public void Open(MapController? run, CardTypeFlags allowedTypes)
    {
        // Must be stored before Show, which reads it to decide which run the offer is opened for.
        _run = run;
        Show(allowedTypes);
    }

    /// <summary>"选择技能" for skill cards alone, "选择卡牌" when buffs or items may be offered too.</summary>
    public static string TitleFor(CardTypeFlags flags) => (flags & ~CardTypeFlags.Skill) == 0 ? "选择技能" : "选择卡牌";

    /// <summary>
    /// Starts a new showing. The order matters: the offer and its list come first, because clearing
    /// the selection picks its hint from the card count and the reroll labels read the offer's
    /// remaining count.
    /// </summary>
    public void Show(CardTypeFlags allowedTypes)
    {
        currentFlags = allowedTypes;
        if (titleText is not null)
        {
            titleText.Text = TitleFor(allowedTypes);
        }

        AdWindow?.SetActive(false);
        // Falls back to the current map when no run was passed or the stored one no longer exists;
        // the result can still be null.
        MapController? run = EngineObject.Exists(_run) ? _run : MapController.Instance;
        _offer = CardOffer.Open(run, currentFlags);
        currentCards = _offer.Cards;
        ClearSelection();
        RefreshRerollLabels();
        RefreshCards();

        // The slot hints speak of the offers: with none, only the way on is shown.
        bool offers = currentCards.Count > 0;
        // With no hero or skill manager this is false, so the full-slots tip is the one shown if
        // there are offers.
        bool freeSlot = PlayerController.Instance?.skillManager?.CanEquipSkill() ?? false;
        FactionTip?.SetActive(offers && freeSlot);
        BagTip?.SetActive(offers && !freeSlot);

        Show();
        AudioManager.Instance?.PlaySFX(Sfx.CardFlip);
        // A new video is made for each showing. Its callbacks are the reward, hiding the loading
        // cover, and the error text. Without an AdManager the field becomes null.
        _ad = AdManager.Instance?.CreateVideoAd(OnVideoReward, () => UIManager.Instance?.AdLoadCover?.Hide(), OnVideoError);
    }

    /// <summary>A tap on a card: the selected one is taken, another one is selected.</summary>
    public void OnClickCard(CardOption card)
    {
        // The first tap on a card falls through and selects it; a second tap on the same card
        // arrives here and takes it. Tapping A, B, A therefore only moves the selection.
        if (ReferenceEquals(card, _curCard))
        {
            ChooseCard();
            return;
        }

        _curCard = card;
        foreach (CardUICard widget in Cards)
        {
            // A hidden widget can still hold a card from an earlier showing, since RefreshCards
            // hides it without clearing it. The active check keeps it from being marked as
            // selected.
            widget.SetSelected(ReferenceEquals(widget.Card, card) && widget.GameObject.ActiveSelf);
        }

        SetDescription(card.Describe(PlayerController.Instance));
        if (chooseButton is not null)
        {
            chooseButton.Interactable = true;
        }
    }

    /// <summary>Takes the selected card: the panel closes, the card is given to the hero, the part completes.</summary>
    public void ChooseCard()
    {
        CardOption? card = _curCard;
        if (card is null)
        {
            return;
        }

        // The offer is told a position, not a card, so the selection is turned back into its
        // index. A card that is no longer in the list gives -1, and nothing happens.
        int index = currentCards.IndexOf(card);
        if (_offer is not { IsClosed: false } offer || index < 0)
        {
            return;
        }

        Log.Info("CardUI 选择卡牌: " + card.optionName);
        Hide();
        AudioManager.Instance?.PlaySFX(Sfx.LevelUp);
        // The offer is already held in a local, so releasing the showing's state here does not
        // affect the Take call. By the time the part completes, the panel is closed and the run
        // and video are let go.
        Leave();
        offer.Take(index);
    }

    /// <summary>Rerolls the card at <paramref name="index"/>; with no rerolls left it offers the video instead.</summary>
    public void RefreshCard(int index)
    {
        // Checked before the index, so with no rerolls left the video window opens whatever the
        // index is. Before a first Show there is no offer, the count reads StartRerolls, and the
        // next guard ends the call.
        if (UpdateTimes <= 0)
        {
            AdWindow?.SetActive(true);
            return;
        }

        if (_offer is not { } offer || index < 0 || index >= currentCards.Count)
        {
            return;
        }

        // Remembered before the reroll, which swaps the entry in the shared list. Comparing the
        // two references afterwards tells whether a different card came.
        CardOption replaced = currentCards[index];
        offer.Reroll(index);
        // Done before the comparison, so the labels match the offer's count even when the card
        // stays the same.
        RefreshRerollLabels();
        CardOption card = currentCards[index];
        if (ReferenceEquals(card, replaced))
        {
            return;
        }

        AudioManager.Instance?.PlaySFX(Sfx.CardFlip);
        if (index < Cards.Count)
        {
            Cards[index].Show(card);
        }

        // The selected card has just left the list, so the selection, description and choose
        // button are reset. Rerolling another card leaves the selection as it was.
        if (ReferenceEquals(replaced, _curCard))
        {
            ClearSelection();
        }
        else if (_curCard is not null && index < Cards.Count)
        {
            Cards[index].SetSelected(false);
        }
    }

    /// <summary>The reroll label when none are left: the video window.</summary>
    public void OnClickGet() => AdWindow?.SetActive(true);

    /// <summary>The video window's watch button.</summary>
    public void OnClickAd()
    {
        // The loading cover goes up before the video is requested; the close and error callbacks
        // given to the video act on that same cover.
        UIManager.Instance?.AdLoadCover?.OnLoad();
        AdManager.Instance?.ReportEvent("VideoShow", ("sence", Scene));
        AdManager.Show(_ad, OnVideoError);
    }

    public void CloseAdWindow() => AdWindow?.SetActive(false);

    /// <summary>Leaves without a card: 40 power stones, and the part completes.</summary>
    public void OnClickSkip()
    {
        if (_offer is not { IsClosed: false } offer)
        {
            return;
        }

        Log.Info("CardUI 跳过选卡: +40 灵石");
        Hide();
        AudioManager.Instance?.PlaySFX(Sfx.Coin);
        Leave();
        offer.Skip();
    }

    private void OnVideoReward()
    {
        AdWindow?.SetActive(false);
        // Must come before the label refresh, because the widgets read the remaining count back
        // from the offer through UpdateTimes.
        _offer?.GrantVideoRerolls();
        RefreshRerollLabels();
        AdManager.Instance?.ReportEvent("VideoReward", ("sence", Scene));
    }

    private static void OnVideoError(string message) => UIManager.Instance?.AdLoadCover?.OnError("加载失败:" + message);

    // The offer completes the part; this showing lets go of it.
    private void Leave()
    {
        // The offer field is not cleared, so Offer and UpdateTimes keep describing the last
        // showing until the next Show replaces it.
        _run = null;
        _ad = null;
    }

    private void RefreshCards()
    {
        emptyText?.GameObject.SetActive(currentCards.Count == 0);
        for (int i = 0; i < Cards.Count; i++)
        {
            // Widgets past the end of the list are hidden. With three widgets and two offers, i =
            // 2 fails the test and the third one disappears.
            bool shown = i < currentCards.Count;
            Cards[i].GameObject.SetActive(shown);
            if (shown)
            {
                Cards[i].Show(currentCards[i]);
            }
        }
    }

    private void RefreshRerollLabels()
    {
        foreach (CardUICard widget in Cards)
        {
            widget.UpdateUpdateBtn();
        }
    }

    private void ClearSelection()
    {
        _curCard = null;
        foreach (CardUICard widget in Cards)
        {
            widget.SetSelected(false);
        }

        // An empty text asks SetDescription for a hint, so currentCards must already belong to the
        // current showing.
        SetDescription("");
        if (chooseButton is not null)
        {
            chooseButton.Interactable = false;
        }
    }

    private void SetDescription(string text)
    {
        if (Des is not null)
        {
            // A card's text wins; otherwise the hint depends on the list. Empty text with two
            // offers gives NoSelectionHint, and with none gives NoOffersHint. Hints use the
            // secondary colour.
            Des.Text = text.Length > 0 ? text : currentCards.Count > 0 ? NoSelectionHint : NoOffersHint;
            Des.Color = text.Length > 0 ? UiStyle.Text : UiStyle.TextSecondary;
        }
    }

    // Built hidden, the screen wakes at its first showing, its widgets all in place.
    protected override void Awake() => Wire();

    /// <summary>
    /// Adds handlers without removing earlier ones, so it must run once per screen: after a second
    /// run, one press on a card button would call its handler twice. Buttons that are null are
    /// skipped, so the fields must be filled before Awake.
    /// </summary>
    private void Wire()
    {
        if (chooseButton is not null)
        {
            chooseButton.OnClick += ChooseCard;
        }

        if (skipButton is not null)
        {
            skipButton.OnClick += OnClickSkip;
        }

        if (adWatchButton is not null)
        {
            adWatchButton.OnClick += OnClickAd;
        }

        if (adCancelButton is not null)
        {
            adCancelButton.OnClick += CloseAdWindow;
        }

        if (adCloseButton is not null)
        {
            adCloseButton.OnClick += CloseAdWindow;
        }
    }

    // ---- layout ----

    private static readonly Vector2 PanelSize = new(1000, 1740);
    private const float CardHeight = 300;
    /// <summary>
    /// Height and gap together give the step between card tops, 300 + 22 = 322. The empty text and
    /// the description box below are placed from the same two values.
    /// </summary>
    private const float CardGap = 22;

    /// <summary>The card screen over a canvas, hidden.</summary>
    public static CardUI Build(GameObject canvas)
    {
        // The title here is a placeholder that Show replaces according to the allowed types.
        CardUI screen = UiKit.Screen<CardUI>(canvas, "CardUI", new ScreenOptions { Title = "选择技能", PanelSize = PanelSize, CloseButton = false, PauseGame = true });
        GameObject panel = screen.panel!.GameObject;
        float width = PanelSize.X - 2 * UiStyle.Margin;

        // Both tips sit at the same spot, so Show activates at most one of them.
        screen.FactionTip = Tip(panel, "FactionTip", "技能槽有空位：新学会的技能会直接装备", UiStyle.TextSecondary);
        screen.BagTip = Tip(panel, "BagTip", "技能槽已满：新技能可在技能界面中替换装备", UiStyle.Accent);

        for (int i = 0; i < CardCount; i++)
        {
            // Tops run downwards from the panel's upper edge: -236, -558, -880 for the first three
            // cards.
            CardUICard card = BuildCard(panel, i, width, -236 - i * (CardHeight + CardGap));
            // The widget reaches the screen through owner for taps, rerolls and the remaining
            // count; without it the label would read as no rerolls left.
            card.owner = screen;
            card.Index = i;
            screen.Cards.Add(card);
        }

        UIText empty = UiKit.Title(panel, "Empty", NoOffersText);
        empty.Color = UiStyle.TextSecondary;
        empty.RaycastTarget = false;
        // Placed half the card stack down. For three cards the stack is 3 * 322 - 22 = 944 high,
        // so the offset is -236 - 472 = -708.
        empty.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -236 - (CardCount * (CardHeight + CardGap) - CardGap) / 2), new Vector2(width, 90));
        empty.GameObject.SetActive(false);
        screen.emptyText = empty;

        // For three cards this is -236 - 966 - 4 = -1206. The last card ends at -1180, which
        // leaves a space of 26 above the box.
        float desTop = -236 - CardCount * (CardHeight + CardGap) - 4;
        UIImage desWell = UiKit.Image(panel, "DesWell", UiStyle.Well, UiStyle.ControlRadius);
        desWell.BorderWidth = UiStyle.BorderWidth;
        desWell.BorderColor = UiStyle.Border;
        desWell.RaycastTarget = false;
        desWell.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, desTop), new Vector2(width, 300));
        UIText des = UiKit.Text(desWell.GameObject, "Des", NoSelectionHint, TextStyle.Small, UiStyle.TextSecondary, TextAlign.Left);
        des.FontSize = 34;
        des.WordWrap = true;
        des.VAlign = TextVAlign.Top;
        des.Rect!.Stretch(28, 20, 28, 20);
        screen.Des = des;

        // Two buttons and one gap fill the width between the margins; skip is anchored bottom left
        // and choose bottom right.
        var buttonSize = new Vector2((width - UiStyle.Gap) / 2, UiStyle.ButtonHeight);
        KitButton skip = UiKit.SecondaryButton(panel, "Skip", "跳过 +40灵石", "icons/stone", buttonSize);
        skip.Rect.Anchor(new Vector2(0, 0), new Vector2(0, 0), new Vector2(UiStyle.Margin, UiStyle.Margin), buttonSize);
        screen.skipButton = skip;
        KitButton choose = UiKit.PrimaryButton(panel, "Choose", "选择", UiIcons.Check, buttonSize);
        choose.Rect.Anchor(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-UiStyle.Margin, UiStyle.Margin), buttonSize);
        choose.Interactable = false;
        screen.chooseButton = choose;

        screen.BuildAdWindow(panel);
        return screen;
    }

    private static GameObject Tip(GameObject panel, string name, string text, Color color)
    {
        GameObject go = UiKit.Node(panel, name);
        go.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -146), new Vector2(PanelSize.X - 2 * UiStyle.Margin, 64));
        UiKit.Icon(go, "Icon", "icons/ui/info", 40, color).At(0, 0.5f, 8, 0);
        UIText t = UiKit.Small(go, "Text", text, color, TextAlign.Left).At(0, 0.5f, 64, 0);
        // The text starts at 64, after the icon, and is 72 narrower than the row, which leaves 8
        // free at the right end.
        t.Rect!.SizeDelta = new Vector2(PanelSize.X - 2 * UiStyle.Margin - 72, 56);
        return go;
    }

    private static CardUICard BuildCard(GameObject panel, int index, float width, float top)
    {
        // Assigned inside the callback below, so this method depends on UiKit.Build running it
        // before returning.
        CardUICard card = null!;
        UiKit.Build(panel, "Card" + index, go =>
        {
            RectTransform rt = go.GetComponent<RectTransform>()!;
            rt.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, top), new Vector2(width, CardHeight));
            (UIImage frame, UIButton button) = UiKit.TappableEntry(go);

            KitTile tile = UiKit.Tile(go, "Tile", null, Rarity.Common, 190);
            tile.At(0, 1, 26, -26);
            UIText faction = UiKit.Small(go, "Faction", "", UiStyle.TextSecondary);
            faction.FontSize = 28;
            // Centred under the tile: x is 26 + 190 / 2 = 121, and y is 12 below the tile's lower
            // edge at 26 + 190 = 216.
            faction.Rect!.Anchor(new Vector2(0, 1), new Vector2(0.5f, 1), new Vector2(121, -228), new Vector2(230, 44));

            const float textX = 250;
            UIText name = UiKit.Text(go, "Name", "", TextStyle.Body, UiStyle.Text, TextAlign.Left);
            name.FontSize = 46;
            name.Bold = true;
            name.Rect!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(textX, -22), new Vector2(440, 64));

            UIImage markBg = UiKit.Image(go, "Mark", CardUICard.NewColor.WithAlpha(0.2f), 22);
            markBg.BorderWidth = 2;
            // Lets a tap on the badge reach the card's own button underneath.
            markBg.RaycastTarget = false;
            markBg.Rect!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(textX, -96), new Vector2(230, 48));
            UIText mark = UiKit.Small(markBg.GameObject, "Text", "", CardUICard.NewColor);
            mark.FontSize = 28;
            mark.Bold = true;
            mark.Rect!.Stretch();
            UIText quality = UiKit.Small(go, "Quality", "", UiStyle.TextSecondary, TextAlign.Left);
            quality.Rect!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(textX + 248, -96), new Vector2(440, 48));

            UIText desc = UiKit.Small(go, "Description", "", UiStyle.Text, TextAlign.Left);
            desc.FontSize = 30;
            desc.WordWrap = true;
            desc.VAlign = TextVAlign.Top;
            // Takes the width right of textX less a margin of 28. It ends at 158 + 130 = 288,
            // inside the card height of 300.
            desc.Rect!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(textX, -158), new Vector2(width - textX - 28, 130));

            KitButton reroll = UiKit.Button(go, "Reroll", "刷新:3", UiIcons.Refresh, ButtonKind.Secondary, new Vector2(210, 76));
            reroll.Rect.Anchor(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-22, -22), new Vector2(210, 76));
            if (reroll.label is not null)
            {
                reroll.label.FontSize = 32;
            }

            reroll.iconSize = 40;

            // CardUICard hooks up its buttons in Awake, so button and updateButton have to be set
            // before that runs; a null updateButton would get no handler.
            card = go.AddComponent<CardUICard>();
            card.Index = index;
            card.frame = frame;
            card.button = button;
            card.tile = tile;
            // CardUICard.Show draws through the tile when there is one and uses these two images
            // directly only without it.
            card.SkillBG = tile.BG;
            card.Icon = tile.Icon;
            card.NameText = name;
            card.Faction = faction;
            card.markText = mark;
            card.markBackground = markBg;
            card.qualityText = quality;
            card.descriptionText = desc;
            card.updateButton = reroll;
            // A fallback in the same way: the widget writes its label through updateButton and
            // touches this text only when that button is null.
            card.UpdateBtn = reroll.label;
        });
        return card;
    }

    /// <summary>
    /// Fills the three video button fields that Wire subscribes to, so it has to run before the
    /// screen wakes.
    /// </summary>
    private void BuildAdWindow(GameObject panel)
    {
        UiKit.Build(panel, "AdWindow", go =>
        {
            // Covers the card panel and catches the pointer, so nothing under it is pressed by mistake.
            UIImage dim = go.AddComponent<UIImage>();
            dim.Color = UiStyle.Dimmer;
            dim.CornerRadius = UiStyle.PanelRadius;
            var size = new Vector2(840, 640);
            UIImage box = UiKit.Panel(go, "Box", size);
            GameObject b = box.GameObject;
            UiKit.Icon(b, "Icon", UiIcons.Video, 110, UiStyle.Accent).At(0.5f, 1, 0, -56);
            UIText title = UiKit.Title(b, "Title", "刷新次数已用完");
            title.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -180), new Vector2(size.X - 80, 90));
            UIText body = UiKit.Body(b, "Body", "观看一段视频，本次选卡可再刷新99次", UiStyle.TextSecondary);
            body.WordWrap = true;
            body.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -280), new Vector2(size.X - 100, 120));
            // The same split as the main buttons, measured on the 840 wide box instead of the
            // panel.
            var buttonSize = new Vector2((size.X - 2 * UiStyle.Margin - UiStyle.Gap) / 2, UiStyle.ButtonHeight);
            KitButton cancel = UiKit.SecondaryButton(b, "Cancel", "取消", null, buttonSize);
            cancel.Rect.Anchor(new Vector2(0, 0), new Vector2(0, 0), new Vector2(UiStyle.Margin, UiStyle.Margin), buttonSize);
            KitButton watch = UiKit.PrimaryButton(b, "Watch", "观看视频", UiIcons.Video, buttonSize);
            watch.Rect.Anchor(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-UiStyle.Margin, UiStyle.Margin), buttonSize);
            KitButton close = UiKit.IconButton(b, "Close", UiIcons.Close, ButtonKind.Ghost);
            close.Rect.Anchor(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -20), new Vector2(UiStyle.IconButtonSize, UiStyle.IconButtonSize));
            adWatchButton = watch;
            adCancelButton = cancel;
            adCloseButton = close;
            // Starts inactive. RefreshCard and OnClickGet turn it on; a new showing, the reward
            // and the cancel and close buttons turn it off.
            AdWindow = go;
        }, active: false);
    }
}

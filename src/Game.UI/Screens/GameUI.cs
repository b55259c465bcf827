using System.Globalization;
using Stonewalk.Engine;
using Stonewalk.Game.Cards;
using Stonewalk.Game.Core;
using Stonewalk.Game.Options;
using Stonewalk.Game.Player;
using Stonewalk.Game.Run;
using Stonewalk.Game.Skills;
using Stonewalk.Game.UI.Kit;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The HUD of a run: the hero's health, mana and shield, his four main attributes, the power stones,
/// the level and part, the skill slots with levels and cooldowns, the equipment slots, the factions
/// reached, the game speed and the way to the settings. It follows the hero's and the managers'
/// events and never polls; the only game state it changes is the game speed (x1, x1.5, x2.5, x4;
/// Space and the pad's Y cycle it too; the speed chosen last is kept in the options, so a continued
/// run starts at it). It owns the run's sub-screens (cards, result, skills, bag, factions): it opens
/// the card screen when a card part starts and the result screen at the run's end and at the revive
/// offer. Missing widgets are skipped, so a bare HUD still follows a run. Its parts:
/// <see cref="GameUIStatus"/> (bars, attributes, stones, level), <see cref="GameUISkillRow"/> (skill
/// slots) and <see cref="GameUIEquipmentRow"/> (equipment slots, faction lines); this class holds the
/// widgets, the hero it binds, the speed and the screens. Whatever it binds ends with it.
/// </summary>
public sealed class GameUI : Component
{
    public const float DefaultTimeScale = 1.5f;

    public const string NoFreeSlotWarning = GameUISkillRow.NoFreeSlotWarning;
    public const string ReplacedWithoutSlotWarning = GameUISkillRow.ReplacedWithoutSlotWarning;

    /// <summary>The visible part of the HUD; the component itself stays active to hear events.</summary>
    public GameObject? hudRoot;

    public UIText? CurLevel;
    public UIText? CurTimeScale;
    public UIText? PowerStonesText;
    public UIImage? HP;
    public UIImage? MP;
    public UIText? CurHP;
    public UIText? CurMP;
    public UIText? AD;
    public UIText? AP;
    public UIText? AR;
    public UIText? MR;
    public GameUISkill[] Skills = Array.Empty<GameUISkill>();
    public GameUIEquip[] equipmentSlots = Array.Empty<GameUIEquip>();

    /// <summary>One line per faction shown; each line's parent is shown and hidden with it.</summary>
    public UIText[] Factions = Array.Empty<UIText>();
    public UIText? Shield;
    public GameObject? ShieldGroup;

    public CardUI? CardUI;
    public OverUI? OverUI;

    /// <summary>The pause menu (Esc, the pad's Start, the pause button).</summary>
    public PauseUI? PauseUI;
    public SkillUI? SkillUI;

    /// <summary>The shop, bag and faction screens; a missing one greys its button.</summary>
    public UIScreen? ShopUI;
    public UIScreen? BagUI;
    public UIScreen? FactionUI;

    /// <summary>The bar over the hero's head in the battle.</summary>
    public HeroBar? heroBar;

    public KitButton? speedButton;
    public KitButton? settingsButton;
    public KitButton? bagButton;
    public KitButton? factionButton;

    /// <summary>Where the visible skill slots are laid out, centred; null leaves them where they are.</summary>
    public RectTransform? skillRow;
    public float skillSlotSpacing = 210;

    public PlayerController? currentPlayer;

    private float _timeScale = DefaultTimeScale;
    private GameUIStatus? _status;
    private GameUISkillRow? _skillRow;
    private GameUIEquipmentRow? _equipmentRow;

    // What the HUD hears of the hero it shows; ends when he is let go.
    private BindingSet? _hero;

    public float TimeScale => _timeScale;

    public bool IsShown => hudRoot is null ? GameObject.ActiveInHierarchy : hudRoot.ActiveInHierarchy;

    /// <summary>The factions the HUD reads now (null without a faction manager).</summary>
    public IHudFactions? FactionSource => _equipmentRow?.Factions;

    private GameUIStatus Status => _status ??= new GameUIStatus(this);

    private GameUISkillRow SkillRow => _skillRow ??= new GameUISkillRow(this);

    private GameUIEquipmentRow EquipmentRow => _equipmentRow ??= new GameUIEquipmentRow(this);

    // ---- life ----

    protected override void Awake()
    {
        foreach (GameUISkill slot in Skills)
        {
            slot.OnClicked += OnClickSkill;
        }

        foreach (GameUIEquip slot in equipmentSlots)
        {
            slot.OnClicked += OnClickEquipment;
        }

        if (speedButton is not null)
        {
            speedButton.OnClick += OnTimeScale;
        }

        if (settingsButton is not null)
        {
            settingsButton.OnClick += OnSetting;
        }

        if (bagButton is not null)
        {
            bagButton.OnClick += OnBag;
        }

        if (factionButton is not null)
        {
            factionButton.OnClick += OnFaction;
        }

        Bindings.Listen<Action>(h => PlayerController.OnPlayerCreated += h, h => PlayerController.OnPlayerCreated -= h, OnPlayerCreated);
        if (MapManager.Instance is { } maps)
        {
            Bindings.Listen<Action>(h => maps.OnGameOver += h, h => maps.OnGameOver -= h, HandlePlayerDied);
            Bindings.Listen<Action<int, int>>(h => maps.OnMapProgressChanged += h, h => maps.OnMapProgressChanged -= h, UpdateLevelText);
            Bindings.Listen<Action<int, int>>(h => maps.OnRandomProgressChanged += h, h => maps.OnRandomProgressChanged -= h, UpdateLevelText);
        }

        // Without a card screen a card part completes on its own (the run says so in its log).
        if (CardUI is not null)
        {
            Bindings.Listen<Action<MapController>>(h => MapController.OnCardPartOpened += h, h => MapController.OnCardPartOpened -= h, OnCardPartOpened);
        }

        Bindings.Listen<Action<RunResult>>(h => RunOutcomes.OnRunEnded += h, h => RunOutcomes.OnRunEnded -= h, OnRunEnded);
        Bindings.Listen<Action<ReviveOffer>>(h => RunOutcomes.OnReviveOffered += h, h => RunOutcomes.OnReviveOffered -= h, OnReviveOffered);

        SkillRow.Clear();
        SkillRow.UpdateSlotVisibility();
        EquipmentRow.ClearSlots();
        RefreshScreenButtons();
        if (PlayerController.Instance is { } hero)
        {
            BindPlayer(hero);
        }

        // The chosen speed is the run's: home keeps the normal speed until the HUD is shown.
        _timeScale = ChosenSpeed();
        if (hudRoot is null || hudRoot.ActiveSelf)
        {
            ApplyTimeScale();
        }
    }

    // The bar over the hero is an object of its own: it stops following with the HUD.
    protected override void OnDestroy() => UnbindCurrentPlayer();

    protected override void Update()
    {
        // Space changes the speed in a run; a screen that holds the game paused keeps it paused.
        if (IsShown && (World.Input.WasPressed(Key.Space) || World.Input.WasPressed(PadButton.Y)) && !UIScreen.IsGamePaused(World))
        {
            OnTimeScale();
        }
    }

    /// <summary>Hides the card, result and settings screens and shows the HUD (a run starts).</summary>
    public void Show()
    {
        CardUI?.SetVisibleImmediately(false);
        OverUI?.SetVisibleImmediately(false);
        if ((Component?)UIManager.Instance?.MainUI?.SettingUI is UIScreen settings)
        {
            settings.Hide();
        }

        hudRoot?.SetActive(true);
        RefreshScreenButtons();
        _timeScale = ChosenSpeed();
        ApplyTimeScale();
    }

    /// <summary>Takes the HUD and its screens off the screen and lets the run's hero go (home).</summary>
    public void Hide()
    {
        PauseUI?.SetVisibleImmediately(false);
        CardUI?.SetVisibleImmediately(false);
        SkillUI?.SetVisibleImmediately(false);
        BagUI?.SetVisibleImmediately(false);
        FactionUI?.SetVisibleImmediately(false);
        OverUI?.SetVisibleImmediately(false);
        hudRoot?.SetActive(false);
        HandlePlayerDied();
    }

    // ---- the hero ----

    private void OnPlayerCreated()
    {
        if (PlayerController.Instance is not { } hero)
        {
            return;
        }

        BindPlayer(hero);

        // A run's hero has just been made: its HUD is on screen (the screen switcher shows it too).
        if (!IsShown)
        {
            Show();
        }
    }

    /// <summary>Shows the hero and follows him: his status, skills, equipment and factions.</summary>
    public void BindPlayer(PlayerController hero)
    {
        UnbindCurrentPlayer();
        currentPlayer = hero;
        BindingSet bindings = _hero ??= Bindings.Nested();
        Status.Bind(hero, bindings);
        bindings.Listen<Action>(h => hero.OnSkillsLoaded += h, h => hero.OnSkillsLoaded -= h, SkillRow.Refill);
        SkillRow.Bind(hero, bindings);
        EquipmentRow.Bind(hero, bindings);
        heroBar?.Follow(hero);
        EquipmentRow.RefreshEquipment();
        SkillRow.UpdateSlotVisibility();
        SkillRow.Refill();
        Status.ShowAll(hero);
        EquipmentRow.RefreshFactions();
    }

    public void UnbindCurrentPlayer()
    {
        _hero?.UnbindAll();
        _status?.Unbind();
        _skillRow?.Unbind();
        _equipmentRow?.Unbind();
        heroBar?.Follow(null);
        currentPlayer = null;
    }

    /// <summary>The run is over: the hero is let go and the skill slots are emptied.</summary>
    public void HandlePlayerDied()
    {
        UnbindCurrentPlayer();
        SkillRow.Clear();
    }

    /// <summary>"level-part" from 0-based indices: the first part of the first level is "1-1".</summary>
    public void UpdateLevelText(int level, int part) => Status.ShowLevel(level, part);

    /// <summary>"current/max", both cut towards zero, and the fill current ÷ max; nothing changes when max ≤ 0.</summary>
    public static void SetBar(UIImage? fill, UIText? text, float current, float max) => GameUIStatus.SetBar(fill, text, current, max);

    /// <summary>An attribute as the HUD prints it: the nearest whole number, halves to the even one.</summary>
    public static string Rounded(float value) => GameUIStatus.Rounded(value);

    // ---- speed ----

    /// <summary>The speed button: 1 → 1.5 → 2.5 → 4 → 1 (any other speed goes to 1.5); the choice is kept.</summary>
    public void OnTimeScale()
    {
        _timeScale = NextTimeScale(_timeScale);
        if (OptionsManager.Instance is { } options)
        {
            options.Speed = _timeScale;
        }

        ApplyTimeScale();
    }

    public static float NextTimeScale(float current) => current switch
    {
        1f => 1.5f,
        1.5f => 2.5f,
        2.5f => 4f,
        4f => 1f,
        _ => DefaultTimeScale,
    };

    private static float ChosenSpeed() => OptionsManager.Instance?.Speed ?? DefaultTimeScale;

    public static string SpeedText(float scale) => "x" + ShownNumber.Ratio(scale);

    /// <summary>Puts the chosen speed back (screens that paused the game call it when they close).</summary>
    public void ResetTimeScale() => ApplyTimeScale();

    private void ApplyTimeScale()
    {
        if (!UIScreen.IsGamePaused(World))
        {
            Time.TimeScale = _timeScale;
        }

        if (speedButton is not null)
        {
            speedButton.Text = SpeedText(_timeScale);
        }
        else
        {
            GameUIStatus.SetText(CurTimeScale, SpeedText(_timeScale));
        }
    }

    // ---- buttons ----

    /// <summary>The pause button: the pause menu (the settings in their in-run form without one).</summary>
    public void OnSetting()
    {
        if (PauseUI is { } pause)
        {
            pause.Show();
            return;
        }

        UIManager.Instance?.MainUI?.SettingUI?.Show(true);
    }

    public void OnBag() => BagUI?.Show();

    public void OnFaction() => FactionUI?.Show();

    public void OpenSkillScreen() => SkillUI?.Show();

    private void OnClickSkill(GameUISkill slot) => OpenSkillScreen();

    // The bag opens on the slot's kind with its item selected.
    private void OnClickEquipment(GameUIEquip slot)
    {
        if (BagUI is not UI.Screens.BagUI bag)
        {
            OnBag();
            return;
        }

        int index = 0;
        foreach (GameUIEquip other in equipmentSlots)
        {
            if (ReferenceEquals(other, slot))
            {
                break;
            }

            index += other.slotType == slot.slotType ? 1 : 0;
        }

        bag.ShowWorn(slot.slotType, slot.currentEquipment is null ? -1 : index);
    }

    private void RefreshScreenButtons()
    {
        if (bagButton is not null)
        {
            bagButton.Interactable = BagUI is not null;
        }

        if (factionButton is not null)
        {
            factionButton.Interactable = FactionUI is not null;
        }

        foreach (GameUIEquip slot in equipmentSlots)
        {
            if (slot.button is not null)
            {
                slot.button.Interactable = BagUI is not null;
            }
        }
    }

    // The result screen answers the run's end and the revive offer.
    private void OnRunEnded(RunResult result)
    {
        switch (result.Kind)
        {
            case RunEndKind.Victory:
                OverUI?.Show(true, result.TalentStones, result.Unlocked, null, result.GameCurrency);
                break;
            case RunEndKind.GaveUp:
                OverUI?.ShowGaveUp();
                break;
            default:
                OverUI?.Show(false, 0, false, null, 0);
                break;
        }
    }

    private void OnReviveOffered(ReviveOffer offer) => OverUI?.Show(false, 0, false, offer.EndRun, 0);

    private void OnCardPartOpened(MapController run)
    {
        if (CardUI is null)
        {
            run.CompleteCurrentPartManually();
            return;
        }

        CardUI.Open(run, CardTypeFlags.Skill);
    }

    /// <summary>The highest tier requirement the count has reached, or the first requirement when none is (0 without tiers).</summary>
    public static int FactionTarget(int count, IReadOnlyList<int> requirements) => GameUIEquipmentRow.FactionTarget(count, requirements);
}

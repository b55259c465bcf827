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
/// run starts at it). It owns the run's sub-screens (cards, result, skills, bag, factions) and opens the card screen
/// when a card part starts. Missing widgets are skipped, so a bare HUD still follows a run.
/// </summary>
public sealed class GameUI : Component
{
    public const float DefaultTimeScale = 1.5f;

    public const string NoFreeSlotWarning = "没有空槽位，无法显示新装配的技能";
    public const string ReplacedWithoutSlotWarning = "未找到被替换技能对应的UI，重新填充所有槽位";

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
    public int maxSkillSlots = 2;
    public Dictionary<SkillData, GameUISkill> skillToUIMap = new();

    private float _timeScale = DefaultTimeScale;
    private MapManager? _maps;
    private SkillManager? _skills;
    private IHudEquipment? _equipment;
    private IHudFactions? _factions;
    private bool _listening;

    public float TimeScale => _timeScale;

    public bool IsShown => hudRoot is null ? GameObject.ActiveInHierarchy : hudRoot.ActiveInHierarchy;

    /// <summary>The factions the HUD reads now (null without a faction manager).</summary>
    public IHudFactions? FactionSource => _factions;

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

        PlayerController.OnPlayerCreated += OnPlayerCreated;
        _maps = MapManager.Instance;
        if (_maps is not null)
        {
            _maps.OnGameOver += HandlePlayerDied;
            _maps.OnMapProgressChanged += UpdateLevelText;
            _maps.OnRandomProgressChanged += UpdateLevelText;
        }

        // Without a card screen a card part completes on its own (the run says so in its log).
        if (CardUI is not null)
        {
            MapController.OnCardPartOpened += OnCardPartOpened;
        }

        Bindings.Listen<Action<RunResult>>(h => RunOutcomes.OnRunEnded += h, h => RunOutcomes.OnRunEnded -= h, OnRunEnded);
        Bindings.Listen<Action<ReviveOffer>>(h => RunOutcomes.OnReviveOffered += h, h => RunOutcomes.OnReviveOffered -= h, OnReviveOffered);

        _listening = true;
        ClearSkillSlots();
        UpdateSlotVisibility();
        foreach (GameUIEquip slot in equipmentSlots)
        {
            slot.Clear();
        }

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

    protected override void OnDestroy()
    {
        if (!_listening)
        {
            return;
        }

        _listening = false;
        PlayerController.OnPlayerCreated -= OnPlayerCreated;
        MapController.OnCardPartOpened -= OnCardPartOpened;
        if (_maps is not null)
        {
            _maps.OnGameOver -= HandlePlayerDied;
            _maps.OnMapProgressChanged -= UpdateLevelText;
            _maps.OnRandomProgressChanged -= UpdateLevelText;
        }

        UnbindCurrentPlayer();
    }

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

    // ---- binding ----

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

    public void BindPlayer(PlayerController hero)
    {
        UnbindCurrentPlayer();
        currentPlayer = hero;
        hero.OnHealthChanged += OnHealthChanged;
        hero.OnManaChanged += OnManaChanged;
        hero.OnStatsChanged += OnStatsChanged;
        hero.OnSkillsLoaded += OnSkillsLoaded;
        hero.OnShieldChanged += OnShieldChanged;
        hero.OnPowerStonesChanged += OnPowerStonesChanged;
        _skills = hero.skillManager;
        if (_skills is not null)
        {
            maxSkillSlots = _skills.MaxSkillSlots;
            _skills.OnSkillEquipped += OnSkillEquipped;
            _skills.OnSkillUnequipped += OnSkillUnequipped;
            _skills.OnCooldownUpdated += OnCooldownUpdated;
            _skills.OnMaxSkillSlotsChanged += OnMaxSkillSlotsChanged;
            _skills.OnSkillReplaced += OnSkillReplaced;
            _skills.OnSkillLevelChanged += OnSkillLevelChanged;
        }

        _equipment = HudSources.EquipmentFor?.Invoke(hero);
        if (_equipment is not null)
        {
            _equipment.EquipmentChanged += RefreshEquipmentSlots;
        }

        _factions = HudSources.FactionsFor?.Invoke(hero);
        if (_factions is not null)
        {
            _factions.FactionsUpdated += RefreshFactions;
        }

        heroBar?.Follow(hero);
        RefreshEquipmentSlots();
        OnPowerStonesChanged(hero.PowerStones);
        UpdateSlotVisibility();
        ClearSkillSlots();
        PopulateSkillSlots();
        OnHealthChanged(hero.CurrentHP, hero.MaxHP);
        OnManaChanged(hero.CurrentMP, hero.MaxMP);
        OnStatsChanged();
        OnShieldChanged(hero.CurrentShield);
        RefreshFactions();
    }

    public void UnbindCurrentPlayer()
    {
        PlayerController? hero = currentPlayer;
        if (hero is not null)
        {
            hero.OnHealthChanged -= OnHealthChanged;
            hero.OnManaChanged -= OnManaChanged;
            hero.OnStatsChanged -= OnStatsChanged;
            hero.OnSkillsLoaded -= OnSkillsLoaded;
            hero.OnShieldChanged -= OnShieldChanged;
            hero.OnPowerStonesChanged -= OnPowerStonesChanged;
        }

        if (_skills is not null)
        {
            _skills.OnSkillEquipped -= OnSkillEquipped;
            _skills.OnSkillUnequipped -= OnSkillUnequipped;
            _skills.OnCooldownUpdated -= OnCooldownUpdated;
            _skills.OnMaxSkillSlotsChanged -= OnMaxSkillSlotsChanged;
            _skills.OnSkillReplaced -= OnSkillReplaced;
            _skills.OnSkillLevelChanged -= OnSkillLevelChanged;
        }

        if (_equipment is not null)
        {
            _equipment.EquipmentChanged -= RefreshEquipmentSlots;
        }

        if (_factions is not null)
        {
            _factions.FactionsUpdated -= RefreshFactions;
        }

        heroBar?.Follow(null);
        currentPlayer = null;
        _skills = null;
        _equipment = null;
        _factions = null;
    }

    /// <summary>The run is over: the hero is let go and the skill slots are emptied.</summary>
    public void HandlePlayerDied()
    {
        UnbindCurrentPlayer();
        ClearSkillSlots();
    }

    // ---- bars, attributes, currency, level ----

    private void OnHealthChanged(float current, float max)
    {
        SetBar(HP, CurHP, current, max);
        heroBar?.SetHealth(current, max);
    }

    private void OnManaChanged(float current, float max) => SetBar(MP, CurMP, current, max);

    /// <summary>"current/max", both cut towards zero, and the fill current ÷ max; nothing changes when max ≤ 0.</summary>
    public static void SetBar(UIImage? fill, UIText? text, float current, float max)
    {
        if (!(max > 0))
        {
            return;
        }

        if (text is not null)
        {
            // A killing blow can leave health below zero; the bar reads 0 then.
            text.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Truncate(Math.Max(current, 0)), Truncate(max));
        }

        if (fill is not null)
        {
            float f = current / max;
            fill.FillAmount = float.IsNaN(f) ? 0 : Math.Clamp(f, 0, 1);
        }
    }

    private void OnStatsChanged()
    {
        PlayerController? hero = currentPlayer;
        if (hero is null)
        {
            return;
        }

        SetText(AD, Rounded(hero.AttackDamage));
        SetText(AP, Rounded(hero.AbilityPower));
        SetText(AR, Rounded(hero.Armor));
        SetText(MR, Rounded(hero.MagicResist));
    }

    /// <summary>An attribute as the HUD prints it: the nearest whole number, halves to the even one.</summary>
    public static string Rounded(float value) => ShownNumber.Stat(value);

    private void OnShieldChanged(float amount)
    {
        SetText(Shield, ShownNumber.Whole(amount));
        heroBar?.SetShield(amount);
        ShieldGroup?.SetActive(amount > 0);
    }

    private void OnPowerStonesChanged(int stones) => SetText(PowerStonesText, stones.ToString(CultureInfo.InvariantCulture));

    /// <summary>"level-part" from 0-based indices: the first part of the first level is "1-1".</summary>
    public void UpdateLevelText(int level, int part) =>
        SetText(CurLevel, string.Format(CultureInfo.InvariantCulture, "{0}-{1}", level + 1, part + 1));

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
            SetText(CurTimeScale, SpeedText(_timeScale));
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

    // ---- skill slots ----

    public void UpdateSlotVisibility()
    {
        int visible = 0;
        for (int i = 0; i < Skills.Length; i++)
        {
            bool shown = i < maxSkillSlots;
            Skills[i].GameObject.SetActive(shown);
            visible += shown ? 1 : 0;
        }

        if (skillRow is null)
        {
            return;
        }

        // The visible slots stand centred in their row.
        float start = -(visible - 1) * skillSlotSpacing / 2;
        for (int i = 0; i < Skills.Length && i < visible; i++)
        {
            RectTransform? rt = Skills[i].GetComponent<RectTransform>();
            if (rt is not null)
            {
                rt.AnchoredPosition = new System.Numerics.Vector2(start + i * skillSlotSpacing, rt.AnchoredPosition.Y);
            }
        }
    }

    public void ClearSkillSlots()
    {
        foreach (GameUISkill slot in Skills)
        {
            slot.Show(null, 0);
        }

        skillToUIMap.Clear();
    }

    public void PopulateSkillSlots()
    {
        if (_skills is null)
        {
            return;
        }

        List<SkillData> equipped = _skills.GetEquippedSkills();
        for (int i = 0; i < equipped.Count && i < VisibleSlots; i++)
        {
            AssignSkillToSlot(equipped[i], Skills[i]);
        }
    }

    private void AssignSkillToSlot(SkillData skill, GameUISkill slot)
    {
        slot.Show(skill, _skills?.GetSkillLevel(skill) ?? 1);
        skillToUIMap[skill] = slot;
        slot.SetCooldown(_skills?.GetCooldown(skill) ?? 0, skill.cooldown);
    }

    // Only the slots on screen take skills: a hidden slot would show nothing.
    private int VisibleSlots => Math.Min(maxSkillSlots, Skills.Length);

    private void OnSkillEquipped(SkillData skill)
    {
        for (int i = 0; i < VisibleSlots; i++)
        {
            if (Skills[i].SkillData is null)
            {
                AssignSkillToSlot(skill, Skills[i]);
                return;
            }
        }

        Log.Warning(NoFreeSlotWarning);
    }

    private void OnSkillUnequipped(SkillData skill)
    {
        if (skillToUIMap.Remove(skill, out GameUISkill? slot))
        {
            slot.Show(null, 0);
        }
    }

    private void OnSkillReplaced(SkillData oldSkill, SkillData newSkill)
    {
        if (skillToUIMap.Remove(oldSkill, out GameUISkill? slot))
        {
            // The new skill may already sit in another slot from its own equip: it moves here.
            if (skillToUIMap.Remove(newSkill, out GameUISkill? other) && !ReferenceEquals(other, slot))
            {
                other.Show(null, 0);
            }

            AssignSkillToSlot(newSkill, slot);
            return;
        }

        Log.Warning(ReplacedWithoutSlotWarning);
        ClearSkillSlots();
        PopulateSkillSlots();
    }

    // The hero's level of the skill, not the event's: an item granting a learned skill announces
    // its own level 1, while the learned level is the one that counts.
    private void OnSkillLevelChanged(SkillData skill, int level)
    {
        if (skillToUIMap.TryGetValue(skill, out GameUISkill? slot))
        {
            slot.SetLevel(_skills is not null ? _skills.GetSkillLevel(skill) : level);
        }
    }

    private void OnMaxSkillSlotsChanged()
    {
        if (_skills is not null)
        {
            maxSkillSlots = _skills.MaxSkillSlots;
        }

        UpdateSlotVisibility();
        ClearSkillSlots();
        PopulateSkillSlots();
    }

    private void OnSkillsLoaded()
    {
        ClearSkillSlots();
        PopulateSkillSlots();
    }

    private void OnCooldownUpdated(SkillData skill, float remaining)
    {
        float fill = remaining > 0 && skill.cooldown > 0 ? remaining / skill.cooldown : 0;
        if (skillToUIMap.TryGetValue(skill, out GameUISkill? slot))
        {
            slot.SetCooldown(remaining, skill.cooldown);
        }

        foreach (GameUIEquip e in equipmentSlots)
        {
            if (ReferenceEquals(e.activeSkill, skill))
            {
                e.SetCooldownFill(Math.Clamp(fill, 0, 1));
                break;
            }
        }
    }

    // ---- equipment and factions ----

    /// <summary>Every slot emptied, then the worn items put in: the first weapon and armour, the accessories in slot order.</summary>
    public void RefreshEquipmentSlots()
    {
        if (_equipment is null)
        {
            return;
        }

        foreach (GameUIEquip slot in equipmentSlots)
        {
            slot.Clear();
        }

        PlaceFirst(EquipmentSlot.Weapon);
        PlaceFirst(EquipmentSlot.Armor);
        IReadOnlyList<HudEquipmentItem> others = _equipment.GetEquipmentBySlot(EquipmentSlot.Other);
        int next = 0;
        foreach (GameUIEquip slot in equipmentSlots)
        {
            if (next >= others.Count)
            {
                break;
            }

            if (slot.slotType == EquipmentSlot.Other)
            {
                slot.Show(others[next++]);
            }
        }
    }

    private void PlaceFirst(EquipmentSlot kind)
    {
        IReadOnlyList<HudEquipmentItem> items = _equipment!.GetEquipmentBySlot(kind);
        GameUIEquip? slot = Array.Find(equipmentSlots, s => s.slotType == kind);
        if (items.Count > 0 && slot is not null)
        {
            slot.Show(items[0]);
        }
    }

    /// <summary>One line per faction with at least one equipped skill: "name: count/target"; the other lines hidden.</summary>
    public void RefreshFactions()
    {
        if (_factions is null || Factions.Length == 0)
        {
            return;
        }

        int line = 0;
        foreach (HudFaction faction in _factions.Factions)
        {
            if (line >= Factions.Length)
            {
                break;
            }

            int count = _factions.GetFactionCount(faction.Id);
            if (count < 1)
            {
                continue;
            }

            UIText text = Factions[line++];
            text.Text = string.Format(CultureInfo.InvariantCulture, "{0}: {1}/{2}", faction.DisplayName, count, FactionTarget(count, faction.TierRequirements));
            text.Transform.Parent?.GameObject.SetActive(true);
        }

        for (; line < Factions.Length; line++)
        {
            Factions[line].Text = "";
            Factions[line].Transform.Parent?.GameObject.SetActive(false);
        }
    }

    /// <summary>The highest tier requirement the count has reached, or the first requirement when none is (0 without tiers).</summary>
    public static int FactionTarget(int count, IReadOnlyList<int> requirements)
    {
        int target = requirements.Count > 0 ? requirements[0] : 0;
        foreach (int r in requirements)
        {
            if (r > target && count >= r)
            {
                target = r;
            }
        }

        return target;
    }

    private static long Truncate(float v) => float.IsFinite(v) ? (long)Math.Clamp(v, long.MinValue, long.MaxValue) : 0;

    private static void SetText(UIText? text, string value)
    {
        if (text is not null)
        {
            text.Text = value;
        }
    }
}

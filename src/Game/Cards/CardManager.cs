/*
 * Turns the content databases into card options for a talent line and rank. BuildSkillCache has to
 * run after the databases load, because the weighted draw reads its table; without it
 * GenerateSkillCards takes the equal-chance path. GenerateCards gathers the kinds asked for into
 * one pool, cuts it to size, raises OnCardsOffered and returns it, and both GenerateOneCard
 * overloads go through it. The draws share one candidate list and one random source, so a draw
 * must finish before another starts on the same instance.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Player;
using Stonewalk.Game.Skills;

namespace Stonewalk.Game.Cards;

/// <summary>
/// Builds card offers: skill cards drawn by quality with weights that depend on the run line's rank,
/// plus every eligible buff and equipment card (an item already worn or not for the line is never
/// offered), shuffled and cut to the count asked for. Kinds whose database is absent are skipped.
/// </summary>
public sealed class CardManager : Component
{
    public const int CardPrice = 80;
    public const int MaxFailedDraws = 100;

    private static readonly SingletonSlot<CardManager> s_instance = new();

    public static CardManager? Instance => s_instance.Current;

    /// <summary>
    /// Keyed by talent line, then by quality. A quality without skills has no key, so readers must
    /// use TryGetValue.
    /// </summary>
    public Dictionary<TalentType, Dictionary<TalentRank, List<SkillData>>> cachedSkillByQuality = new();

    /// <summary>The random source of draws and shuffles; the world's when not set.</summary>
    public SeededRandom? random;

    /// <summary>
    /// Scratch list reused by both skill draws; it is cleared before each pick and again at the end
    /// so that it holds no skills between calls.
    /// </summary>
    private readonly List<SkillData> _candidates = new();

    protected override void Awake()
    {
        // A manager that can't claim the slot destroys its own game object, leaving the current
        // holder in place.
        if (!s_instance.TryClaim(this))
        {
            GameObject.Destroy(GameObject);
        }
    }

    protected override void OnDestroy() => s_instance.Release(this);

    /// <summary>
    /// The first use stores the world's source in random, so later draws go on with that same
    /// source.
    /// </summary>
    private SeededRandom Rng => random ??= World.Random;

    /// <summary>Groups every talent line's card skills by quality, in database order. Called once after the databases load.</summary>
    public void BuildSkillCache()
    {
        cachedSkillByQuality = new Dictionary<TalentType, Dictionary<TalentRank, List<SkillData>>>();
        // The table was replaced just above, so without a database it stays empty and skill draws
        // use the fallback.
        if (SkillDatabase.Instance?.allSkills is null)
        {
            return;
        }

        foreach (TalentType talent in Enum.GetValues<TalentType>())
        {
            var byQuality = new Dictionary<TalentRank, List<SkillData>>();
            foreach (SkillData s in SkillDatabase.Instance.GetSkillsForTalent(talent, true))
            {
                if (!byQuality.TryGetValue(s.quality, out List<SkillData>? list))
                {
                    list = new List<SkillData>();
                    byQuality[s.quality] = list;
                }

                list.Add(s);
            }

            cachedSkillByQuality[talent] = byQuality;
        }
    }

    /// <summary>
    /// The price follows the enum's number: a listed rarity numbered 2 would cost 320. Renumbering
    /// Rarity therefore changes prices; rarities not listed cost CardPrice.
    /// </summary>
    public static int GetPriceByRarity(Rarity rarity) => rarity is Rarity.Silver or Rarity.Gold or Rarity.Master ? 160 * (int)rarity : CardPrice;

    /// <summary>Cards for the run in progress: its line and rank, the hero's skill manager.</summary>
    public List<CardOption> GenerateCards(int count, CardTypeFlags flags, IReadOnlySet<string>? excludeSkillIDs)
    {
        TalentType talent = RunInfo.CurrentTalent();
        return GenerateCards(count, flags, excludeSkillIDs, talent, RunInfo.CurrentRank(talent), PlayerController.Instance?.skillManager);
    }

    public List<CardOption> GenerateCards(int count, CardTypeFlags flags, IReadOnlySet<string>? excludeSkillIDs, TalentType talent, TalentRank rank, SkillManager? skillManager)
    {
        var pool = new List<CardOption>();
        if ((flags & CardTypeFlags.Skill) != 0)
        {
            // A copy, because the draw adds each picked ID to the set and the caller's own set
            // must stay as it was. The exclusions apply to skill cards, not to buffs or equipment.
            var exclude = excludeSkillIDs is null ? new HashSet<string>(StringComparer.Ordinal) : new HashSet<string>(excludeSkillIDs, StringComparer.Ordinal);
            pool.AddRange(GenerateSkillCards(count, talent, rank, skillManager, exclude));
        }

        if ((flags & CardTypeFlags.Buff) != 0 && BuffDatabase.Instance is { } buffs)
        {
            foreach (BuffData b in buffs.GetBuffsForTalent(talent, true))
            {
                pool.Add(new CardOption { optionName = b.buffName, description = b.description, icon = b.icon, rarity = Rarity.Common, price = CardPrice, type = OptionType.Buff, buff = b });
            }
        }

        // Equipment also needs a manager to compare with what is worn; without one the kind is
        // skipped.
        if ((flags & CardTypeFlags.Equipment) != 0 && EquipmentDatabase.Instance is { } equipment && EquipmentManagerFor(skillManager) is { } worn)
        {
            foreach (EquipmentData e in equipment.GetEquipmentsForTalent(talent, true))
            {
                if (worn.equippedItems.Exists(x => x.equipmentID == e.equipmentID) || !EquipmentManager.CanEquip(e, talent))
                {
                    continue;
                }

                pool.Add(new CardOption { optionName = e.equipmentName, description = e.description, icon = e.icon, rarity = e.rarity, price = GetPriceByRarity(e.rarity), type = OptionType.Equipment, equipment = e });
            }
        }

        // With 3 skills, 2 buffs and 1 item for a count of 3, the pool of 6 is shuffled and any 3
        // remain, perhaps none of them a skill. A pool that already fits is not shuffled and keeps
        // the order skills, buffs, equipment.
        if (pool.Count > count)
        {
            Shuffle(pool, Rng);
            pool.RemoveRange(count, pool.Count - count);
        }

        // Raised after the cut, so listeners see just the cards returned; an empty pool raises it
        // too.
        OnCardsOffered?.Invoke(pool);
        return pool;
    }

    /// <summary>Raised with every set of cards made for the player (the codex counts what was offered).</summary>
    public event Action<IReadOnlyList<CardOption>>? OnCardsOffered;

    /// <summary>
    /// The manager on the skill manager's own object comes first, then the shared instance.
    /// </summary>
    private static EquipmentManager? EquipmentManagerFor(SkillManager? skillManager) =>
        skillManager?.GetComponent<EquipmentManager>() ?? EquipmentManager.Instance;

    public CardOption? GenerateOneCard(CardTypeFlags flags, IReadOnlySet<string>? excludeSkillIDs)
    {
        // Even for a single card the pool holds every eligible buff and item of the kinds asked
        // for, and the shuffle chooses among them.
        List<CardOption> cards = GenerateCards(1, flags, excludeSkillIDs);
        return cards.Count > 0 ? cards[0] : null;
    }

    public CardOption? GenerateOneCard(CardTypeFlags flags, IReadOnlySet<string>? excludeSkillIDs, TalentType talent, TalentRank rank, SkillManager? skillManager)
    {
        List<CardOption> cards = GenerateCards(1, flags, excludeSkillIDs, talent, rank, skillManager);
        return cards.Count > 0 ? cards[0] : null;
    }

    /// <summary>A uniform random order (Fisher–Yates).</summary>
    public static void Shuffle<T>(IList<T> list, SeededRandom rng)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            // The range includes i itself, so an item may stay where it is; leaving that out would
            // make the order uneven.
            int j = rng.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    public List<CardOption> GenerateSkillCards(int targetCount, TalentType talent, TalentRank rank, SkillManager? skillManager, HashSet<string> excludeSkillIDs)
    {
        List<SkillQualityChance> weights = CardConfig.Instance?.GetSkillProbabilities(rank) ?? new List<SkillQualityChance>();
        if (weights.Count == 0)
        {
            Log.Warning($"未找到天赋等级 {rank} 的技能概率配置，使用默认等概率");
            return GenerateSkillCardsFallback(targetCount, talent, skillManager, excludeSkillIDs);
        }

        int total = 0;
        foreach (SkillQualityChance w in weights)
        {
            // Negative weights count as zero here and in QualityForRoll; the two sums must agree
            // for each roll to land on a weight.
            total += Math.Max(0, w.chance);
        }

        if (total <= 0)
        {
            return GenerateSkillCardsFallback(targetCount, talent, skillManager, excludeSkillIDs);
        }

        // BuildSkillCache makes an entry for each talent, even one without skills, so a missing
        // entry points to a table that was not filled.
        if (!cachedSkillByQuality.TryGetValue(talent, out Dictionary<TalentRank, List<SkillData>>? byQuality))
        {
            Log.Warning($"未找到天赋 {talent} 的技能缓存");
            return GenerateSkillCardsFallback(targetCount, talent, skillManager, excludeSkillIDs);
        }

        var cards = new List<CardOption>(Math.Max(0, targetCount));
        // Counts empty draws over the whole call and is not reset by a successful pick.
        int failed = 0;
        while (cards.Count < targetCount)
        {
            TalentRank quality = QualityForRoll(weights, Rng.Range(0, total));
            _candidates.Clear();
            if (byQuality.TryGetValue(quality, out List<SkillData>? list))
            {
                foreach (SkillData s in list)
                {
                    if (Offerable(s, skillManager, excludeSkillIDs))
                    {
                        _candidates.Add(s);
                    }
                }
            }

            // The rolled quality has nothing left to offer, so another is rolled. The 101st such
            // miss ends the loop, and the cards found so far are returned, possibly fewer than
            // asked for.
            if (_candidates.Count == 0)
            {
                if (++failed > MaxFailedDraws)
                {
                    Log.Error("生成技能卡牌陷入死循环");
                    break;
                }

                continue;
            }

            SkillData pick = _candidates[Rng.Range(0, _candidates.Count)];
            cards.Add(SkillCard(pick, pick.UIRarity));
            // Keeps the same skill from being drawn twice in one offer. This changes the set
            // passed in.
            excludeSkillIDs.Add(pick.skillID);
        }

        _candidates.Clear();
        return cards;
    }

    /// <summary>The quality of the first weight whose running sum exceeds the roll; D when none does.</summary>
    public static TalentRank QualityForRoll(List<SkillQualityChance> weights, int roll)
    {
        int sum = 0;
        foreach (SkillQualityChance w in weights)
        {
            // With weights 50, 30 and 20, rolls 0 to 49 give the first quality, 50 to 79 the
            // second and 80 to 99 the third. A zero weight never raises the sum, so it can't be
            // chosen.
            sum += Math.Max(0, w.chance);
            if (sum > roll)
            {
                return w.quality;
            }
        }

        return TalentRank.D;
    }

    /// <summary>
    /// Draws with equal chance from the line's card skills, whatever their quality, and marks the
    /// cards Common instead of using the skill's UIRarity. It reads the database directly and so
    /// works without the cache.
    /// </summary>
    public List<CardOption> GenerateSkillCardsFallback(int targetCount, TalentType talent, SkillManager? skillManager, HashSet<string> excludeSkillIDs)
    {
        var cards = new List<CardOption>();
        List<SkillData> source = SkillDatabase.Instance?.GetSkillsForTalent(talent, true) ?? new List<SkillData>();
        for (int n = 0; n < targetCount && source.Count > 0; n++)
        {
            _candidates.Clear();
            foreach (SkillData s in source)
            {
                if (Offerable(s, skillManager, excludeSkillIDs))
                {
                    _candidates.Add(s);
                }
            }

            // No roll by quality is involved, so an empty list means nothing is left and the loop
            // can stop at once.
            if (_candidates.Count == 0)
            {
                break;
            }

            SkillData pick = _candidates[Rng.Range(0, _candidates.Count)];
            cards.Add(SkillCard(pick, Rarity.Common));
            excludeSkillIDs.Add(pick.skillID);
        }

        _candidates.Clear();
        return cards;
    }

    /// <summary>
    /// A skill at its top level is not offered; without a skill manager levels are not checked and
    /// just the exclusions count.
    /// </summary>
    private static bool Offerable(SkillData s, SkillManager? skillManager, HashSet<string> exclude) =>
        !exclude.Contains(s.skillID) && (skillManager is null || skillManager.GetSkillLevel(s) < s.maxLevel);

    /// <summary>
    /// The rarity affects the card's look-up value, not its price, which is CardPrice for each
    /// skill.
    /// </summary>
    private static CardOption SkillCard(SkillData s, Rarity rarity) => new()
    {
        optionName = s.skillName,
        description = s.description,
        icon = s.icon,
        rarity = rarity,
        price = CardPrice,
        type = OptionType.Skill,
        skill = s,
    };
}

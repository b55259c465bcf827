/*
 * Puts a recorder in front of the bag, gem and skill managers, and turns recorded choices back
 * into the same calls. Each manager wrapper checks its arguments, notes the choice with its ids in
 * the current RunRecord if there is one, then hands over to the manager. Apply goes the other way:
 * it switches on the kind of a RunChoice, looks up the ids again, and calls the wrappers, the card
 * offer, the shop or the map. Operations replayed through the wrappers therefore pass through the
 * same Record calls as played ones.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Cards;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Player;
using Stonewalk.Game.Skills;

namespace Stonewalk.Game.Run;

/// <summary>
/// The player's own operations on the hero's bag and skills, the revive and giving up: what the
/// screens call and the headless players call, each recorded as a choice of the run so the run can
/// be played again. (Shop purchases and leaving the shop are recorded by the shop's trades, card
/// choices by the card offer.)
/// </summary>
public static class RunActions
{
    public static bool Wear(EquipmentManager? manager, EquipmentData? e)
    {
        if (manager is null || e is null)
        {
            return false;
        }

        // Recorded before the manager acts and whatever it answers, so a refused attempt is in the
        // record too. Without a current record the operation still runs.
        RunRecord.Instance?.Record(RunChoiceKind.Wear, e.equipmentID);
        return manager.EquipFromOwned(e);
    }

    public static bool TakeOff(EquipmentManager? manager, EquipmentData? e)
    {
        if (manager is null || e is null)
        {
            return false;
        }

        RunRecord.Instance?.Record(RunChoiceKind.TakeOff, e.equipmentID);
        return manager.Unequip(e);
    }

    public static void Decompose(EquipmentManager? manager, EquipmentData? e)
    {
        if (manager is null || e is null)
        {
            return;
        }

        RunRecord.Instance?.Record(RunChoiceKind.Decompose, e.equipmentID);
        manager.DecomposeEquipment(e);
    }

    /// <summary>
    /// Only the manager and the gem are required. A null item is passed on to SocketGem and
    /// recorded as a null second id, which Apply turns back into null through Item.
    /// </summary>
    public static bool Socket(GemManager? gems, GemData? gem, EquipmentData? e)
    {
        if (gems is null || gem is null)
        {
            return false;
        }

        RunRecord.Instance?.Record(RunChoiceKind.Socket, gem.gemID, e?.equipmentID);
        return gems.SocketGem(gem, e);
    }

    public static bool Unsocket(GemManager? gems, GemData? gem)
    {
        if (gems is null || gem is null)
        {
            return false;
        }

        RunRecord.Instance?.Record(RunChoiceKind.Unsocket, gem.gemID);
        return gems.UnsocketGem(gem);
    }

    public static bool EquipSkill(SkillManager? skills, SkillData? skill)
    {
        if (skills is null || skill is null)
        {
            return false;
        }

        RunRecord.Instance?.Record(RunChoiceKind.SkillEquip, skill.skillID);
        return skills.EquipSkill(skill);
    }

    public static bool UnequipSkill(SkillManager? skills, SkillData? skill)
    {
        if (skills is null || skill is null)
        {
            return false;
        }

        RunRecord.Instance?.Record(RunChoiceKind.SkillUnequip, skill.skillID);
        return skills.UnequipSkill(skill);
    }

    public static void ReplaceSkill(SkillManager? skills, SkillData? old, SkillData? replacement)
    {
        // All three are needed, since the record must hold both ids: the old skill as A and the
        // replacement as B, the order in which Apply reads them.
        if (skills is null || old is null || replacement is null)
        {
            return;
        }

        RunRecord.Instance?.Record(RunChoiceKind.SkillReplace, old.skillID, replacement.skillID);
        skills.ReplaceSkill(old, replacement);
    }

    /// <summary>
    /// The rewarded video's revive, at the end of the frame when it comes inside one. The callback
    /// hears whether the hero stood up (false: the revive no longer applied).
    /// </summary>
    public static void Revive(Action<bool>? done = null) =>
        RunRecord.Perform(RunChoiceKind.Revive, () =>
        {
            // Runs when RunRecord.Perform invokes it, which may be after Revive has returned, so
            // the outcome can only reach the caller through the callback. Without a hero the
            // comparison gives false.
            bool revived = PlayerController.Instance?.TryReviveFromReward() == true;
            if (revived && RunRecord.Instance?.Stats is { } stats)
            {
                stats.revives++;
            }

            // Called for failure as well as success, and after the counter has gone up, so a
            // callback that reads the stats sees this revive included.
            done?.Invoke(revived);
        });

    /// <summary>
    /// Plays one recorded choice through the same operations the player used. False when it names
    /// something the run does not have (the replay has left the recorded run).
    /// </summary>
    public static bool Apply(RunChoice c, World world)
    {
        PlayerController? hero = PlayerController.Instance;
        switch (c.Kind)
        {
            case RunChoiceKind.Speed:
                // A speed of 0 survives storage: RunChoice.Write leaves out a zero value and Read
                // gives 0 for a missing one.
                world.Time.TimeScale = c.Value;
                return true;
            case RunChoiceKind.CardReroll:
                // Here the offer's own answer counts: no open offer or a refused reroll both give
                // false, unlike the bag and skill cases that go through Found.
                return CardOffer.Current?.Reroll(c.Index) == true;
            case RunChoiceKind.CardVideo:
                if (CardOffer.Current is not { } video)
                {
                    return false;
                }

                video.GrantVideoRerolls();
                return true;
            case RunChoiceKind.CardTake:
                return CardOffer.Current?.Take(c.Index) == true;
            case RunChoiceKind.CardSkip:
                if (CardOffer.Current is not { } offer)
                {
                    return false;
                }

                offer.Skip();
                return true;
            case RunChoiceKind.Buy:
                if (Item(c.A) is not { } bought)
                {
                    return false;
                }

                ShopTrade.BuyEquipment(hero, bought);
                return true;
            case RunChoiceKind.BuyStone:
                // The stone's id goes to the trade without a lookup here, so this case reports
                // true whatever the trade does.
                ShopTrade.BuyRoughStone(hero, c.A ?? "");
                return true;
            case RunChoiceKind.LeaveShop:
                if (world.FindObjectsOfType<MapEventShop>().FirstOrDefault(s => s.IsOpen) is not { } shop)
                {
                    return false;
                }

                shop.CloseShop();
                return true;
            case RunChoiceKind.Wear:
                return Found(Item(c.A), e => Wear(hero?.equipmentManager, e));
            case RunChoiceKind.TakeOff:
                return Found(Item(c.A), e => TakeOff(hero?.equipmentManager, e));
            case RunChoiceKind.Decompose:
                return Found(Item(c.A), e => Decompose(hero?.equipmentManager, e));
            case RunChoiceKind.Socket:
                return Found(Gem(hero, c.A), g => Socket(hero?.gemManager, g, Item(c.B)));
            case RunChoiceKind.Unsocket:
                return Found(Gem(hero, c.A), g => Unsocket(hero?.gemManager, g));
            case RunChoiceKind.SkillEquip:
                return Found(Skill(c.A), sk => EquipSkill(hero?.skillManager, sk));
            case RunChoiceKind.SkillUnequip:
                return Found(Skill(c.A), sk => UnequipSkill(hero?.skillManager, sk));
            case RunChoiceKind.SkillReplace:
                return Found(Skill(c.A), old => Found(Skill(c.B), sk => ReplaceSkill(hero?.skillManager, old, sk)));
            case RunChoiceKind.Revive:
                // True means only that the revive was requested; no callback is passed, so whether
                // the hero stood up is not reported.
                Revive();
                return true;
            case RunChoiceKind.GiveUp:
                return MapManager.Instance?.GiveUp() == true;
            default:
                // RunChoice.Read already rejects kinds outside RunChoiceKind.All, so a new kind
                // needs its constant, its entry in All and a case here; without the case its
                // replay ends in this false.
                return false;
        }
    }

    // The recorded thing is there: the operation runs (its own refusal is the run's, as recorded).
    private static bool Found<T>(T? thing, Action<T> act)
        where T : class
    {
        if (thing is null)
        {
            return false;
        }

        act(thing);
        return true;
    }

    /// <summary>
    /// Chosen for lambdas that return a bool, such as the one for Wear; Decompose returns nothing
    /// and takes the Action overload. For example, a known item that EquipFromOwned turns down
    /// still gives true, while an unknown id gives false.
    /// </summary>
    private static bool Found<T>(T? thing, Func<T, bool> act)
        where T : class
    {
        if (thing is null)
        {
            return false;
        }

        act(thing);
        return true;
    }

    /// <summary>
    /// Searches the equipment database, not the hero's bag, so a found item need not be owned; that
    /// also lets Buy use it for goods the hero does not have yet.
    /// </summary>
    private static EquipmentData? Item(string? id) => id is null ? null : EquipmentDatabase.Instance?.GetEquipmentByID(id);

    private static SkillData? Skill(string? id) => SkillDatabase.Instance?.GetSkillByID(id);

    /// <summary>
    /// Searches the gems the hero owns at this moment, so a replayed choice finds its gem only if
    /// the earlier choices have already brought it in. The first match wins; no hero, no gem
    /// manager or no match gives null.
    /// </summary>
    private static GemData? Gem(PlayerController? hero, string? id) => hero?.gemManager?.ownedGems.Find(g => g.gemID == id);
}

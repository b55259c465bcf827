using System.Globalization;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The HUD's status: the hero's health and mana bars, his four main attributes, the shield while it
/// lasts, the power stones and the level and part. It follows the hero through the HUD's bindings of
/// him and writes the bar over his head too.
/// </summary>
public sealed class GameUIStatus
{
    private readonly GameUI _hud;
    private PlayerController? _hero;

    public GameUIStatus(GameUI hud)
    {
        _hud = hud;
    }

    /// <summary>Follows the hero until the bindings end; everything shown is his at once.</summary>
    public void Bind(PlayerController hero, BindingSet bindings)
    {
        _hero = hero;
        bindings.Listen<Action<float, float>>(h => hero.OnHealthChanged += h, h => hero.OnHealthChanged -= h, OnHealthChanged);
        bindings.Listen<Action<float, float>>(h => hero.OnManaChanged += h, h => hero.OnManaChanged -= h, OnManaChanged);
        bindings.Listen<Action>(h => hero.OnStatsChanged += h, h => hero.OnStatsChanged -= h, OnStatsChanged);
        bindings.Listen<Action<float>>(h => hero.OnShieldChanged += h, h => hero.OnShieldChanged -= h, OnShieldChanged);
        bindings.Bind(hero.PowerStonesBindable, ShowPowerStones);
    }

    /// <summary>Everything shown taken from the hero again (after the rest of the HUD has bound him).</summary>
    public void ShowAll(PlayerController hero)
    {
        OnHealthChanged(hero.CurrentHP, hero.MaxHP);
        OnManaChanged(hero.CurrentMP, hero.MaxMP);
        OnStatsChanged();
        OnShieldChanged(hero.CurrentShield);
    }

    /// <summary>The hero is let go (his bindings have ended).</summary>
    public void Unbind() => _hero = null;

    private void OnHealthChanged(float current, float max)
    {
        SetBar(_hud.HP, _hud.CurHP, current, max);
        _hud.heroBar?.SetHealth(current, max);
    }

    private void OnManaChanged(float current, float max) => SetBar(_hud.MP, _hud.CurMP, current, max);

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
        if (_hero is not { } hero)
        {
            return;
        }

        SetText(_hud.AD, Rounded(hero.AttackDamage));
        SetText(_hud.AP, Rounded(hero.AbilityPower));
        SetText(_hud.AR, Rounded(hero.Armor));
        SetText(_hud.MR, Rounded(hero.MagicResist));
    }

    /// <summary>An attribute as the HUD prints it: the nearest whole number, halves to the even one.</summary>
    public static string Rounded(float value) => ShownNumber.Stat(value);

    private void OnShieldChanged(float amount)
    {
        SetText(_hud.Shield, ShownNumber.Whole(amount));
        _hud.heroBar?.SetShield(amount);
        _hud.ShieldGroup?.SetActive(amount > 0);
    }

    private void ShowPowerStones(int stones) => SetText(_hud.PowerStonesText, stones.ToString(CultureInfo.InvariantCulture));

    /// <summary>"level-part" from 0-based indices: the first part of the first level is "1-1".</summary>
    public void ShowLevel(int level, int part) =>
        SetText(_hud.CurLevel, string.Format(CultureInfo.InvariantCulture, "{0}-{1}", level + 1, part + 1));

    private static long Truncate(float v) => float.IsFinite(v) ? (long)Math.Clamp(v, long.MinValue, long.MaxValue) : 0;

    internal static void SetText(UIText? text, string value)
    {
        if (text is not null)
        {
            text.Text = value;
        }
    }
}

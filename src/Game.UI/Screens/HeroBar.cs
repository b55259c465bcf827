using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The small bar over the hero's head in the battle, like every monster's: health, with the shield
/// laid over it in its own colour. The HUD feeds it the hero's events; it only follows his position.
/// </summary>
public sealed class HeroBar : Component
{
    public const float Width = 150;

    public UIImage? HP;
    public UIImage? ShieldFill;
    public UIImage? back;

    private PlayerController? _hero;
    private float _height = 1.5f;
    private float _max = 1;

    public PlayerController? Hero => _hero;

    public void Follow(PlayerController? hero)
    {
        _hero = hero;
        if (hero?.spriteRenderer is { } body)
        {
            _height = body.Size.Y * (1 - body.Pivot.Y) * MathF.Abs(body.Transform.LossyScale.Y) + 0.12f;
        }

        GameObject.SetActive(hero is not null);
        Place();
    }

    public void SetHealth(float current, float max)
    {
        if (!(max > 0))
        {
            return;
        }

        _max = max;
        if (HP is not null)
        {
            HP.FillAmount = Math.Clamp(current / max, 0, 1);
        }
    }

    /// <summary>The shield as a share of the maximum health, from the left over the health.</summary>
    public void SetShield(float amount)
    {
        if (ShieldFill is not null)
        {
            ShieldFill.Enabled = amount > 0;
            ShieldFill.FillAmount = Math.Clamp(amount / _max, 0, 1);
        }
    }

    protected override void LateUpdate() => Place();

    private void Place()
    {
        // The run's hero goes with his map; the bar goes with him.
        if (!EngineObject.Exists(_hero))
        {
            if (_hero is not null)
            {
                _hero = null;
                GameObject.SetActive(false);
            }

            return;
        }

        Vector3 p = _hero.Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y + _height, p.Z);
    }

    /// <summary>The bar in its own world-space canvas, hidden until it follows a hero.</summary>
    public static HeroBar Build(World world)
    {
        var go = new GameObject("Hero Bar", world);
        go.SetActive(false);
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.WorldSpace;
        canvas.WorldScale = 0.01f;
        canvas.SortingOrder = 1;
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(Width + 8, 24);
        HeroBar bar = go.AddComponent<HeroBar>();
        bar.back = Image(go, "Back", Vector2.Zero, new Vector2(Width + 8, 22), new Color(0, 0, 0, 0.7f), 7);
        bar.back.BorderWidth = 2;
        bar.back.BorderColor = Color.Hex("#E8C15A").WithAlpha(0.8f);
        bar.HP = Image(go, "HP", new Vector2(-Width / 2 * 0.01f, 0), new Vector2(Width, 14), Color.Hex("#E04848"), 4);
        bar.HP.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        bar.HP.Fill = FillMethod.Horizontal;
        bar.ShieldFill = Image(go, "Shield", new Vector2(-Width / 2 * 0.01f, 0), new Vector2(Width, 6), Color.Hex("#9AD0FF"), 3);
        bar.ShieldFill.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        bar.ShieldFill.Transform.LocalPosition = new Vector3(-Width / 2 * 0.01f, -0.04f, 0);
        bar.ShieldFill.Fill = FillMethod.Horizontal;
        bar.ShieldFill.Enabled = false;
        return bar;
    }

    private static UIImage Image(GameObject parent, string name, Vector2 localPos, Vector2 size, Color color, float radius)
    {
        var go = new GameObject(name, parent.World);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = new Vector3(localPos, 0);
        go.AddComponent<RectTransform>().SizeDelta = size;
        UIImage img = go.AddComponent<UIImage>();
        img.Color = color;
        img.CornerRadius = radius;
        img.RaycastTarget = false;
        return img;
    }
}

/*
 * Turns content records into template GameObjects for monsters, heroes, shots and floating
 * numbers. Each public method creates a template root, adds its components and returns it; the
 * private helpers add the sprite, the collider, the world canvas and the widgets on it. A hero's
 * projectile template is passed in ready-made, so it has to be built before the hero. Positions
 * under a world canvas are in world units while widget sizes are in canvas units, 100 to the world
 * unit, which is why widths are multiplied by 0.01 when they place something.
 */
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Audio;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Content;

/// <summary>Builds the scene templates of characters, projectiles and floating numbers from content.</summary>
public static class TemplateFactory
{
    public const int PlayerLayer = 8;
    public const int MonsterLayer = 9;
    public const int ProjectileLayer = 10;

    public static readonly Color PanelColor = Color.Hex("#1E2438");
    public static readonly Color BorderColor = Color.Hex("#3A4466");
    public static readonly Color HealthColor = Color.Hex("#E04848");
    public static readonly Color ManaColor = Color.Hex("#4A7BE0");
    public static readonly Color ShieldColor = Color.Hex("#9AD0FF");
    public static readonly Color GoldColor = Color.Hex("#E8C15A");
    public static readonly Color TextColor = Color.Hex("#F2F2F2");
    public static readonly Color SecondaryText = Color.Hex("#A9B0C7");

    public static GameObject Monster(MonsterDefinition def, CharacterTemplateDefinition t)
    {
        GameObject root = GameObject.CreateTemplate("Monster " + def.monsterID);
        root.Tag = "Monster";
        root.Layer = MonsterLayer;
        // A boss sorts one below other monsters, so it doesn't cover those that overlap it. Both
        // stay under the hero at 10 and shots at 20.
        AddSprite(root, t.sprite, t.Size, sortingOrder: def.isBoss ? 4 : 5);
        root.AddComponent<Animator>().Controller = Animations.Monster(t.attackClip, t.deathTime);
        AddCollider(root, t.collider, trigger: false);
        root.AddComponent<AudioSource>().Volume = 0.6f;
        // Sound 0 is the skill sound.
        root.AddComponent<MonsterController>().AudioClips = new AudioClip?[] { SoundBank.Skill };

        // Every monster carries one: the cast clip's events call it, and a monster without skills never casts.
        root.AddComponent<MonsterSkillManager>();
        root.AddComponent<CharacterVisual>().facing = -1f;

        // Besides carrying the bar, this is the canvas that CharacterBase.Awake finds among the
        // descendants; without one ShowNumber shows nothing.
        GameObject canvasGo = WorldCanvas(root, "Bar", t.barHeight);
        MonsterUI ui = canvasGo.AddComponent<MonsterUI>();
        // The bar follows the sprite's width at 100 canvas units per world unit, within limits: a
        // width of 1 gives 100 and is raised to 130, 1.6 gives 160, and 3 gives 300 and is cut to
        // 240.
        float barWidth = Math.Clamp(t.Size.X * 100f, 130f, 240f);
        Image(canvasGo, "HPBack", Vector2.Zero, new Vector2(barWidth + 6, 20), new Color(0, 0, 0, 0.7f), radius: 6);
        // Placed at the bar's left end and pivoted there below, so it grows rightwards from that
        // point: a bar of 160 starts at -0.8 and ends at 0.8 world units.
        UIImage hp = Image(canvasGo, "HP", new Vector2(-barWidth / 2 * 0.01f, 0), new Vector2(barWidth, 14), HealthColor, radius: 4);
        hp.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        hp.Fill = FillMethod.Horizontal;
        ui.HP = hp;
        // Lies over the upper part of the health bar: its centre is 4 canvas units up and it is 6
        // high, so it covers 1 to 7 where the health bar covers -7 to 7.
        UIImage shield = Image(canvasGo, "Shield", new Vector2(-barWidth / 2 * 0.01f, 0.04f), new Vector2(barWidth, 6), ShieldColor, radius: 3);
        shield.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        shield.Fill = FillMethod.Horizontal;
        // Starts empty, so no shield shows until the fill is raised.
        shield.FillAmount = 0;
        ui.Shield = shield;
        // Level and rarity sit at opposite ends, each 4 units inside the bar. The pivots set below
        // match their alignment, left and right, so the text starts or ends exactly at that inset:
        // -0.76 and 0.76 for a bar of 160.
        ui.Level = Text(canvasGo, "Level", new Vector2((-barWidth / 2 + 4) * 0.01f, 0.27f), new Vector2(barWidth, 30), 22, TextColor, TextAlign.Left);
        ui.Rarity = Text(canvasGo, "Rarity", new Vector2((barWidth / 2 - 4) * 0.01f, 0.27f), new Vector2(barWidth, 30), 22, RarityColors.Gold, TextAlign.Right);
        ui.Level.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        ui.Rarity.GetComponent<RectTransform>()!.Pivot = new Vector2(1, 0.5f);
        return root;
    }

    /// <summary>
    /// The talent gives only its type, for the template's name; look, speeds and offsets come from
    /// the hero template. A null projectile is allowed and also selects the hit sound instead of
    /// the launch sound.
    /// </summary>
    public static GameObject Hero(TalentDefinition talent, HeroTemplateDefinition t, GameObject? projectile)
    {
        GameObject root = GameObject.CreateTemplate("Hero " + talent.type);
        root.Tag = "Player";
        root.Layer = PlayerLayer;
        AddSprite(root, t.sprite, t.Size, sortingOrder: 10);
        root.AddComponent<Animator>().Controller = Animations.Hero(t.attackClip, t.deathTime);
        // A trigger, unlike the monsters' solid collider.
        AddCollider(root, t.collider, trigger: true);
        // Holds only until CharacterBase.OnEnable, which sets the effect volume of the settings
        // when there is an AudioManager.
        root.AddComponent<AudioSource>().Volume = 0.8f;
        root.AddComponent<BuffManager>();
        PlayerController pc = root.AddComponent<PlayerController>();
        pc.moveSpeed = t.moveSpeed;
        pc.Projectile = projectile;
        pc.ProjectileSpeed = t.projectileSpeed;
        pc.ProjectilePos = Vec3(t.projectilePos);
        pc.cameraOffset = Vec3(t.cameraOffset);

        // Sound 0 is the basic attack (the launch, for the projectile line), sound 1 the auto-cast.
        pc.AudioClips = new AudioClip?[] { projectile is not null ? SoundBank.Projectile : SoundBank.Hit, SoundBank.Click };
        root.AddComponent<CharacterVisual>().facing = 1f;
        // Stays without widgets: CharacterBase only needs to find a canvas here to show numbers
        // over the hero.
        WorldCanvas(root, "DamageCanvas", t.Size.Y + 0.2f);
        return root;
    }

    public static GameObject Projectile(string name, ProjectileDefinition p)
    {
        GameObject root = GameObject.CreateTemplate(name);
        root.Layer = ProjectileLayer;
        // One size number makes a square, so 0.5 alone gives 0.5 by 0.5; at least one is required.
        // The centre pivot replaces the bottom one from AddSprite, so the shot's position is its
        // middle.
        AddSprite(root, p.sprite, new Vector2(p.size[0], p.size.Length > 1 ? p.size[1] : p.size[0]), sortingOrder: 20).Pivot = new Vector2(0.5f, 0.5f);
        root.AddComponent<Projectile>().hitDistance = p.hitDistance;
        return root;
    }

    /// <summary>A floating number: outlined bold text in a world-space canvas.</summary>
    public static GameObject DamageNumber()
    {
        GameObject root = GameObject.CreateTemplate("DamageNumber");
        RectTransform rt = root.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(240, 60);
        UIText text = root.AddComponent<UIText>();
        // Keep equal to CharacterBase.NumberSize: the hero's numbers are scaled by 34 / 44 of it,
        // about 0.77.
        text.FontSize = 44;
        text.Bold = true;
        text.Outline = true;
        root.AddComponent<DamageNumber>();
        return root;
    }

    private static SpriteRenderer AddSprite(GameObject go, string sprite, Vector2 size, int sortingOrder)
    {
        SpriteRenderer sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.Size = size;
        // Bottom centre, so a character's position is at its feet and canvas heights are measured
        // up from there.
        sr.Pivot = new Vector2(0.5f, 0f);
        sr.SortingOrder = sortingOrder;
        return sr;
    }

    private static void AddCollider(GameObject go, ColliderDefinition c, bool trigger)
    {
        CircleCollider2D col = go.AddComponent<CircleCollider2D>();
        col.Radius = c.radius;
        // An offset with fewer than two numbers counts as none.
        col.Offset = c.offset.Length >= 2 ? new Vector2(c.offset[0], c.offset[1]) : Vector2.Zero;
        col.IsTrigger = trigger;
    }

    private static GameObject WorldCanvas(GameObject parent, string name, float height)
    {
        var go = new GameObject(name, null);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = new Vector3(0, height, 0);
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.WorldSpace;
        // Makes the 200 by 40 canvas below 2 by 0.4 world units. The factors of 0.01 in Monster
        // depend on this value.
        canvas.WorldScale = 0.01f;
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 40);
        return go;
    }

    private static UIImage Image(GameObject parent, string name, Vector2 localPos, Vector2 size, Color color, float radius)
    {
        var go = new GameObject(name, null);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = new Vector3(localPos, 0);
        go.AddComponent<RectTransform>().SizeDelta = size;
        UIImage img = go.AddComponent<UIImage>();
        img.Color = color;
        img.CornerRadius = radius;
        // Keeps the bars from catching pointer input.
        img.RaycastTarget = false;
        return img;
    }

    private static UIText Text(GameObject parent, string name, Vector2 localPos, Vector2 size, float fontSize, Color color, TextAlign align)
    {
        var go = new GameObject(name, null);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = new Vector3(localPos, 0);
        go.AddComponent<RectTransform>().SizeDelta = size;
        UIText text = go.AddComponent<UIText>();
        text.FontSize = fontSize;
        text.Color = color;
        text.Align = align;
        text.Bold = true;
        text.Outline = true;
        return text;
    }

    /// <summary>
    /// Missing numbers become 0 and those past the third are ignored: a lone 1.5 gives (1.5, 0, 0).
    /// </summary>
    private static Vector3 Vec3(float[] v) => new(v.Length > 0 ? v[0] : 0, v.Length > 1 ? v[1] : 0, v.Length > 2 ? v[2] : 0);
}

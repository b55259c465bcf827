using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Run;

namespace Stonewalk.Game.Content;

/// <summary>
/// The scene objects of a run: the map root that carries the run, the shop and the rest stop that
/// the hero walks through. Placement values live here, as a scene would hold them.
/// </summary>
public static class MapTemplates
{
    /// <summary>Layer of the shop and rest-stop triggers: they listen to the hero only.</summary>
    public const int EventLayer = 11;

    /// <summary>Monsters appear this far ahead of the hero, off the right edge of the screen.</summary>
    public static readonly Vector3 SpawnOffset = new(9f, 0f, 0f);

    public static GameObject Map(int mapId)
    {
        GameObject root = GameObject.CreateTemplate("Map " + mapId);
        MapController map = root.AddComponent<MapController>();
        map.spawnPos = SpawnOffset;
        map.playerSpawnPos = Vector3.Zero;
        return root;
    }

    public static GameObject Shop()
    {
        GameObject root = Stop("Shop", "icons/stone", TemplateFactory.GoldColor);
        root.AddComponent<MapEventShop>();
        return root;
    }

    /// <summary>The rest stop: walking through it restores health and mana.</summary>
    public static GameObject RestStop()
    {
        GameObject root = Stop("Home", "icons/heart", TemplateFactory.HealthColor);
        root.AddComponent<MapEventHome>();
        return root;
    }

    private static GameObject Stop(string name, string sprite, Color tint)
    {
        GameObject root = GameObject.CreateTemplate(name);
        root.Layer = EventLayer;
        SpriteRenderer sr = root.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.Color = tint;
        sr.Size = new Vector2(1.4f, 1.4f);
        sr.Pivot = new Vector2(0.5f, 0f);
        sr.SortingOrder = 6;
        BoxCollider2D box = root.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1.6f, 4f);
        box.Offset = new Vector2(0, 1.5f);
        box.IsTrigger = true;
        return root;
    }
}

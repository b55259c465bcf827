using Stonewalk.Engine;
using Stonewalk.Game.Content;

namespace Stonewalk.Game.UI;

/// <summary>The HUD of a run and its sub-screens (result, cards, skills).</summary>
public static class RunScreens
{
    public static void Build(World world, UIManager ui, GameContent content)
    {
    }
}

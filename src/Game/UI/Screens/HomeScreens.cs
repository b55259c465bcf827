using Stonewalk.Engine;
using Stonewalk.Game.Content;

namespace Stonewalk.Game.UI;

/// <summary>The home screen and what hangs off it (talents, maps, random mode, settings).</summary>
public static class HomeScreens
{
    public static void Build(World world, UIManager ui, GameContent content)
    {
    }
}

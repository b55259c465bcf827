using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.UI.Kit;

namespace Stonewalk.Game.UI.Screens;

/// <summary>The pet screens of the home: the mall and the warehouse, hidden until their buttons open them.</summary>
public static class MetaScreens
{
    public const int CanvasOrder = 10;

    public static void Build(World world, GameContent content)
    {
        GameObject canvas = UiKit.Canvas(world, "Meta Canvas", CanvasOrder);
        MallUI.Build(canvas);
        WarehouseUI.Build(canvas);
    }
}

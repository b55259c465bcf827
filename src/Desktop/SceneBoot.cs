using Stonewalk.Engine;
using Stonewalk.Game.Sandbox;
using Stonewalk.Game.UI;

namespace Stonewalk.Desktop;

/// <summary>Builds the scene the window shows: the combat sandbox, the UI gallery, or the stress scene for --bench.</summary>
internal static class SceneBoot
{
    public static void Create(World world, DesktopOptions options, string root)
    {
        if (options.Gallery)
        {
            KitGallery.Create(world, root);
            return;
        }

        UiIcons.UseAssets(root);
        SandboxBoot.Create(world, Options(options, root));
    }

    public static void CreateStress(World world, DesktopOptions options, string root, int monsters, int projectiles) =>
        SandboxBoot.CreateStress(world, Options(options, root), monsters, projectiles);

    private static SandboxOptions Options(DesktopOptions options, string root) =>
        new() { Seed = options.Seed, RootDir = root, Talent = options.Talent, Skills = options.Skills };
}

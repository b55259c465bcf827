using Stonewalk.Game.Core;

namespace Stonewalk.Sim.Tests;

/// <summary>The headless runner plays with the rules alone: the screens are not part of it.</summary>
public class LayerTests
{
    [Fact]
    public void The_runner_and_the_rules_leave_the_screens_out()
    {
        string[] sim = typeof(AutoPlayer).Assembly.GetReferencedAssemblies().Select(a => a.Name!).ToArray();
        string[] rules = typeof(CharacterBase).Assembly.GetReferencedAssemblies().Select(a => a.Name!).ToArray();

        Assert.Contains("Stonewalk.Game", sim);
        Assert.DoesNotContain(sim.Concat(rules), n => n.StartsWith("Stonewalk.Game.UI", StringComparison.Ordinal));

        // A project reference that nothing uses still copies the screens beside the runner.
        Assert.False(File.Exists(Path.Combine(AppContext.BaseDirectory, "Stonewalk.Game.UI.dll")));
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "Stonewalk.Game.dll")));
    }
}

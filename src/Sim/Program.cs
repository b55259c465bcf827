using Stonewalk.Engine;
using Stonewalk.Game.Startup;

namespace Stonewalk.Sim;

/// <summary>Headless host: the same game code on a fixed step, no window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        DataPaths.AppFolder = GameIdentity.DataFolder;
        return new SimCommandLine(Console.Out, Console.Error).Run(args);
    }
}

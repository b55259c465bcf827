// Each test builds its own world, whose services, events and log capture are its own: tests run side by side.

namespace Stonewalk.Engine.Tests;

/// <summary>Tests of what a process has once (the log's file and console, the data folder's name) run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide state";
}

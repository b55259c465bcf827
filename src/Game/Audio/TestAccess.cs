using System.Runtime.CompilerServices;

// The synth's instruments are internal; their tuning is checked directly.
[assembly: InternalsVisibleTo("Stonewalk.Game.Tests")]

using Stonewalk.Desktop.Rendering;
using XColor = Microsoft.Xna.Framework.Color;

namespace Stonewalk.Desktop;

/// <summary>
/// Phases of --bench: warm-up (long enough for the runtime's later compilations to land), the game
/// measured for N frames, a short stretch that records frames for the bare loop, then a bare loop for
/// N frames that replays them (same textures, same batch settings, same order). The recording comes
/// after the measured frames, so its memory and time weigh on neither figure of the game. Several
/// frames are recorded, because one frame under-represents a scene whose floating numbers and hit
/// flashes come and go. Frame time runs from one frame's start to the next, so it covers update,
/// draw and present.
/// </summary>
internal sealed class BenchRun
{
    /// <summary>
    /// Frames of warm-up before a full bench: ten seconds of game time, so the runtime's later tiers
    /// have landed (sixty left the measured frames partly unoptimised). A short run warms up less.
    /// </summary>
    public const int FullWarmupFrames = 600;

    public static int WarmupFor(int frames) => Math.Clamp(frames * 6, 60, FullWarmupFrames);

    public const int MaxRecordedFrames = 8;

    /// <summary>Frames of the recording stretch: every 15th is recorded.</summary>
    public const int RecordFrames = MaxRecordedFrames * RecordStride;

    private const int RecordStride = 15;

    private readonly List<List<DrawCommand>> _recorded = new();
    private int _frame;
    private double _gameStart;
    private double _bareStart;
    private long _gameQuads, _gameTexts, _gameSwitches;

    public BenchRun(int frames)
    {
        Frames = frames;
    }

    public int Frames { get; }
    public XColor Background { get; set; } = XColor.Black;
    /// <summary>Every frame a bench run lasts, for the progress line.</summary>
    public static int TotalFrames(int frames) => WarmupFor(frames) + frames + RecordFrames + frames;

    private int WarmupFrames => WarmupFor(Frames);

    public double GameMs { get; private set; }
    public double BareMs { get; private set; }
    public double UpdateMsTotal { get; set; }
    public double DrawMsTotal { get; set; }
    public double BareDrawMsTotal { get; set; }
    public bool InGamePhase { get; private set; }
    public bool InBarePhase { get; private set; }
    public bool Done { get; private set; }

    /// <summary>The next frame is the first measured one of the game.</summary>
    public bool GameStartsNext => _frame == WarmupFrames;

    /// <summary>The next frame is the first after the game's measured ones.</summary>
    public bool GameEndsNext => _frame == WarmupFrames + Frames;

    /// <summary>Peak resident memory over the game's measured frames, in MiB.</summary>
    public double PeakRssMb { get; set; } = double.NaN;

    /// <summary>Bytes the main thread allocated over the game's measured frames.</summary>
    public long AllocatedBytes { get; set; }

    /// <summary>Resident memory when the game's measured frames began, in MiB.</summary>
    public double StartRssMb { get; set; } = double.NaN;

    /// <summary>The managed heap after a full collection at the end of the game's frames, in MiB.</summary>
    public double ManagedHeapMb { get; set; } = double.NaN;

    /// <summary>What the collector had committed just before that collection, in MiB.</summary>
    public double CommittedMb { get; set; } = double.NaN;

    /// <summary>The game's update and draw submission against the bare loop's, present left out of both.</summary>
    public double DrawCpuRatio => BareDrawMsTotal > 0 ? (UpdateMsTotal + DrawMsTotal) / BareDrawMsTotal : 0;

    /// <summary>Where this game frame's draws go, or null when it is not recorded.</summary>
    public List<DrawCommand>? RecordInto { get; private set; }

    /// <summary>The recorded frame the bare loop draws this frame.</summary>
    public List<DrawCommand> Replay { get; private set; } = new();

    public int RecordedFrames => _recorded.Count;
    public double GameQuadsPerFrame => _gameQuads / (double)Frames;
    public double GameTextsPerFrame => _gameTexts / (double)Frames;
    public double GameSwitchesPerFrame => _gameSwitches / (double)Frames;
    public double ReplayCommandsPerFrame => _recorded.Count == 0 ? 0 : _recorded.Average(r => r.Count);

    public void FrameStarted(double now)
    {
        int f = _frame++;
        int gameEnd = WarmupFrames + Frames;
        int recordEnd = gameEnd + RecordFrames;
        int bareEnd = recordEnd + Frames;
        if (f == WarmupFrames)
        {
            _gameStart = now;
        }
        else if (f == gameEnd)
        {
            GameMs = (now - _gameStart) * 1000 / Frames;
        }
        else if (f == recordEnd)
        {
            _bareStart = now;
        }
        else if (f == bareEnd)
        {
            BareMs = (now - _bareStart) * 1000 / Frames;
            Done = true;
        }

        InGamePhase = f >= WarmupFrames && f < gameEnd;
        InBarePhase = f >= recordEnd && f < bareEnd && _recorded.Count > 0;
        RecordInto = null;
        if (f >= gameEnd && f < recordEnd && (f - gameEnd) % RecordStride == 0)
        {
            RecordInto = new List<DrawCommand>(16384);
            _recorded.Add(RecordInto);
        }

        if (InBarePhase)
        {
            Replay = _recorded[(f - recordEnd) % _recorded.Count];
        }
    }

    /// <summary>What one measured game frame drew.</summary>
    public void CountGameFrame(int quads, int texts, int switches)
    {
        _gameQuads += quads;
        _gameTexts += texts;
        _gameSwitches += switches;
    }
}

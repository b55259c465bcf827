using System.Globalization;
using Stonewalk.Engine;
using NVector2 = System.Numerics.Vector2;

namespace Stonewalk.Desktop.Input;

/// <summary>
/// Timed pointer and key events replayed through the window's own input path (--input-script FILE),
/// with screenshots at marked frames. One step a line, "FRAME ACTION ARGUMENTS", '#' starts a comment:
/// <code>
/// 120 click 540 1700          # press at frame 120, release at 121
/// 125 tap 540 1700            # press and release before frame 125, as a 0 ms touchpad tap
/// 130 drag 900 1000 200 1000 20   # press, 20 frames of moves to the end point, release the frame after
/// 135 down 540 900 / 136 move 560 900 / 137 up 560 900
/// 200 key Escape              # a tap: down and up before the frame (Space, Enter, A..Z, F1..F12, 0..9)
/// 205 pad A                   # a gamepad tap: A, B, X, Y, Start, Back, Up, Down, Left, Right, LeftShoulder, RightShoulder
/// 210 type 小明               # the text as the window's text input would give it, one frame
/// 240 shot home.png           # the frame drawn after frame 240's update
/// 300 wait-until-text 通关    # the script's clock stops until a visible text holds it
/// 400 quit
/// </code>
/// Points are in the 1080×1920 reference layout (x right, y down from its top-left corner), mapped onto
/// the window as its centred 9:16 column, so a script runs the same at any window size. Frames count
/// from 1, the first update, and do not advance while a wait is pending; lines go in frame order.
/// </summary>
internal sealed class InputScript
{
    /// <summary>Frames a wait-until-text may last before the run fails.</summary>
    public const int WaitLimitFrames = 1800;

    private readonly List<Step> _steps;
    private int _next;
    private int _frame;
    private Step? _waiting;
    private int _waitedFrames;

    private InputScript(string source, List<Step> steps)
    {
        Source = source;
        _steps = steps;
        LastFrame = steps.Count == 0 ? 0 : steps.Max(s => s.Frame);
    }

    public enum Kind
    {
        Down,
        Move,
        Up,
        Key,
        Pad,
        Type,
        Shot,
        WaitText,
        Quit,
    }

    public readonly record struct Step(int Frame, Kind Kind, NVector2 Point, Key Key, string Text, int Line, PadButton Pad = PadButton.None);

    /// <summary>The file name used in messages.</summary>
    public string Source { get; }

    public IReadOnlyList<Step> Steps => _steps;

    public int LastFrame { get; }

    /// <summary>The script's own clock: frames run so far, not counting frames spent waiting.</summary>
    public int Frame => _frame;

    /// <summary>Every step has run (the host quits after this frame).</summary>
    public bool Finished => _next >= _steps.Count && _waiting is null;

    public static InputScript? Load(string path, out string? error)
    {
        string name = Path.GetFileName(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = $"{name}: cannot read the input script: {e.Message}";
            return null;
        }

        return Parse(text, name, out error);
    }

    /// <summary>The script, or null with one line naming the line and what is wrong with it.</summary>
    public static InputScript? Parse(string text, string source, out string? error)
    {
        error = null;
        var steps = new List<Step>();
        string[] lines = text.Split('\n');
        int previous = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            string line = lines[i];
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash];
            }

            line = line.Trim();
            if (line.Length == 0)
            {
                continue;
            }

            string? problem = ParseLine(line, lineNo, previous, steps, out int frame);
            if (problem is not null)
            {
                error = $"{source}:{lineNo}: {problem}";
                return null;
            }

            previous = frame;
        }

        if (steps.Count == 0)
        {
            error = $"{source}: the input script has no steps";
            return null;
        }

        // Expanded steps (a click's release, a drag's moves) may reach past later lines: stable order by frame.
        List<Step> ordered = steps.Select((s, index) => (s, index)).OrderBy(p => p.s.Frame).ThenBy(p => p.index).Select(p => p.s).ToList();
        return new InputScript(source, ordered);
    }

    private static string? ParseLine(string line, int lineNo, int previous, List<Step> steps, out int frame)
    {
        string[] words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        frame = 0;
        if (!int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out frame) || frame < 1)
        {
            return $"'{words[0]}' is not a frame number (1 or more) at the start of the line";
        }

        if (frame < previous)
        {
            return $"frame {frame} comes before the previous line's frame {previous}; lines go in frame order";
        }

        if (words.Length < 2)
        {
            return "an action is missing after the frame (click, tap, down, move, up, drag, key, pad, type, shot, wait-until-text, quit)";
        }

        string action = words[1].ToLowerInvariant();
        string[] args = words[2..];
        switch (action)
        {
            case "click":
            case "tap":
                {
                    if (Points(args, 2, action, out float[] v) is { } p)
                    {
                        return p;
                    }

                    steps.Add(new Step(frame, Kind.Down, new NVector2(v[0], v[1]), Key.None, "", lineNo));
                    steps.Add(new Step(action == "tap" ? frame : frame + 1, Kind.Up, new NVector2(v[0], v[1]), Key.None, "", lineNo));
                    return null;
                }

            case "down":
            case "move":
            case "up":
                {
                    if (Points(args, 2, action, out float[] v) is { } p)
                    {
                        return p;
                    }

                    Kind kind = action == "down" ? Kind.Down : action == "move" ? Kind.Move : Kind.Up;
                    steps.Add(new Step(frame, kind, new NVector2(v[0], v[1]), Key.None, "", lineNo));
                    return null;
                }

            case "drag":
                {
                    if (args.Length != 5 || Points(args[..4], 4, action, out float[] v) is not null
                        || !int.TryParse(args[4], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 10_000)
                    {
                        return "drag takes X0 Y0 X1 Y1 FRAMES (FRAMES from 1 to 10000), e.g. 130 drag 900 1000 200 1000 20";
                    }

                    var from = new NVector2(v[0], v[1]);
                    var to = new NVector2(v[2], v[3]);
                    steps.Add(new Step(frame, Kind.Down, from, Key.None, "", lineNo));
                    for (int k = 1; k <= n; k++)
                    {
                        steps.Add(new Step(frame + k, Kind.Move, NVector2.Lerp(from, to, k / (float)n), Key.None, "", lineNo));
                    }

                    steps.Add(new Step(frame + n + 1, Kind.Up, to, Key.None, "", lineNo));
                    return null;
                }

            case "key":
                {
                    if (args.Length != 1 || KeyScript.KeyNamed(args[0]) is not { } key)
                    {
                        return $"key takes one key name (Escape, Space, Enter, Tab, Left, A..Z, F1..F12, 0..9), not '{string.Join(' ', args)}'";
                    }

                    steps.Add(new Step(frame, Kind.Key, default, key, "", lineNo));
                    return null;
                }

            case "pad":
                {
                    if (args.Length != 1 || PadNamed(args[0]) is not { } button)
                    {
                        return $"pad takes one pad button (A, B, X, Y, Start, Back, Up, Down, Left, Right, LeftShoulder, RightShoulder), not '{string.Join(' ', args)}'";
                    }

                    steps.Add(new Step(frame, Kind.Pad, default, Key.None, "", lineNo, button));
                    return null;
                }

            case "type":
                {
                    string text = line[(line.IndexOf(words[1], StringComparison.Ordinal) + words[1].Length)..].Trim();
                    if (text.Length == 0)
                    {
                        return "type takes the text to type, e.g. 210 type 小明";
                    }

                    steps.Add(new Step(frame, Kind.Type, default, Key.None, text, lineNo));
                    return null;
                }

            case "shot":
                {
                    if (args.Length != 1 || ShotNameProblem(args[0]) is { } p)
                    {
                        return args.Length != 1 ? "shot takes one file name, e.g. 240 shot home.png" : ShotNameProblem(args[0]);
                    }

                    steps.Add(new Step(frame, Kind.Shot, default, Key.None, args[0], lineNo));
                    return null;
                }

            case "wait-until-text":
                {
                    string text = line[(line.IndexOf(words[1], StringComparison.Ordinal) + words[1].Length)..].Trim();
                    if (text.Length == 0)
                    {
                        return "wait-until-text takes the text to wait for, e.g. 300 wait-until-text 通关";
                    }

                    steps.Add(new Step(frame, Kind.WaitText, default, Key.None, text, lineNo));
                    return null;
                }

            case "quit":
                if (args.Length != 0)
                {
                    return "quit takes nothing after it";
                }

                steps.Add(new Step(frame, Kind.Quit, default, Key.None, "", lineNo));
                return null;

            default:
                return $"unknown action '{words[1]}' (click, tap, down, move, up, drag, key, pad, type, shot, wait-until-text, quit)";
        }
    }

    internal static PadButton? PadNamed(string name) =>
        name.Length > 0 && char.IsAsciiLetter(name[0]) && Enum.TryParse(name, ignoreCase: true, out PadButton b) && b != PadButton.None ? b : null;

    private static string? Points(string[] args, int count, string action, out float[] values)
    {
        values = new float[count];
        if (args.Length != count)
        {
            return $"{action} takes {count} coordinates in the 1080×1920 layout, e.g. 120 {action} 540 1700";
        }

        for (int i = 0; i < count; i++)
        {
            if (!float.TryParse(args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i]) || Math.Abs(values[i]) > 100_000)
            {
                return $"'{args[i]}' is not a coordinate";
            }
        }

        return null;
    }

    /// <summary>A shot's name stays inside the shots folder and is a PNG.</summary>
    private static string? ShotNameProblem(string name)
    {
        if (!name.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            return $"a shot is saved as PNG: '{name}' should end in .png";
        }

        if (Path.IsPathRooted(name) || name.Split('/', '\\').Any(p => p == ".." || p.Length == 0) || name.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
        {
            return $"'{name}' must be a plain file name inside the shots folder";
        }

        return null;
    }

    /// <summary>
    /// Runs the steps due this frame: pointer and key events go into the bridge's queues (the
    /// reference points mapped onto the current window), shots and the quit go back to the host.
    /// Returns a message when a wait has lasted too long.
    /// </summary>
    public string? Advance(World world, InputBridge input, List<string> shots, out bool quit)
    {
        quit = false;
        if (_waiting is { } w)
        {
            if (!TextShown(world, w.Text))
            {
                _waitedFrames++;
                return _waitedFrames > WaitLimitFrames ? $"{Source}:{w.Line}: wait-until-text '{w.Text}': not shown within {WaitLimitFrames} frames" : null;
            }

            _waiting = null;
        }
        else
        {
            _frame++;
        }

        while (_next < _steps.Count && _steps[_next].Frame <= _frame)
        {
            Step s = _steps[_next++];
            switch (s.Kind)
            {
                case Kind.Down:
                case Kind.Move:
                case Kind.Up:
                    input.QueuePointer(s.Kind == Kind.Down ? PointerAction.Down : s.Kind == Kind.Move ? PointerAction.Move : PointerAction.Up, world.Ui.ReferenceToScreen(s.Point));
                    break;
                case Kind.Key:
                    input.OnKeyDown(KeyScript.ToXna(s.Key));
                    input.OnKeyUp(KeyScript.ToXna(s.Key));
                    break;
                case Kind.Pad:
                    input.QueuePad(s.Pad, down: true);
                    input.QueuePad(s.Pad, down: false);
                    break;
                case Kind.Type:
                    foreach (char c in s.Text)
                    {
                        input.OnTextInput(c);
                    }

                    break;
                case Kind.Shot:
                    shots.Add(s.Text);
                    break;
                case Kind.Quit:
                    quit = true;
                    break;
                case Kind.WaitText:
                    if (!TextShown(world, s.Text))
                    {
                        _waiting = s;
                        _waitedFrames = 0;
                        return null;
                    }

                    break;
            }
        }

        quit |= Finished;
        return null;
    }

    /// <summary>Whether any text on screen (markup aside) holds the words.</summary>
    public static bool TextShown(World world, string words)
    {
        foreach (UIText t in world.FindObjectsOfType<UIText>())
        {
            if (t.Enabled && t.Text.Length > 0 && RichText.Strip(t.Text).Contains(words, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}

internal enum PointerAction
{
    Down,
    Move,
    Up,
}

namespace Stonewalk.Game.Persistence;

/// <summary>
/// The slices of the save record, in the order they are gathered into it and handed out of it:
/// the audio first (it keeps the record itself), the hero of the run last.
/// </summary>
public enum SaveSliceOrder
{
    Audio,
    Talents,
    Maps,
    FrameRate,
    Pets,
    Currency,
    Hero,
}

/// <summary>
/// One manager's part of the save record. The manager registers it with its world's
/// <see cref="SaveSlices"/> while it lives; the save manager gathers every slice into the record before
/// a save, hands each its part of a loaded record, and starts a new game through them, always in
/// <see cref="SaveSliceOrder"/>. A slice does only what it has: the defaults do nothing.
/// </summary>
public interface ISaveSlice
{
    SaveSliceOrder Order { get; }

    /// <summary>Named in the hand-out's log line; null for a slice that is not handed out (the hero reads his own when his run continues).</summary>
    string? Name { get; }

    /// <summary>Writes the manager's state into the record about to be saved.</summary>
    void Gather(SaveData record)
    {
    }

    /// <summary>Takes the manager's state from a record that was loaded or adopted.</summary>
    void HandOut(SaveData record)
    {
    }

    /// <summary>The new-game state, on whatever record is current.</summary>
    void NewGame()
    {
    }

    /// <summary>The gathered record has been written (whether or not the file could be).</summary>
    void Saved(SaveData record)
    {
    }
}

using Stonewalk.Engine;

namespace Stonewalk.Game.Persistence;

/// <summary>
/// A world's save slices, one per <see cref="SaveSliceOrder"/>: the latest registered of an order
/// stands (as the latest manager of a kind is the one the world knows), and leaves when it unregisters.
/// Managers register here whether or not the save manager exists yet.
/// </summary>
public sealed class SaveSlices
{
    private readonly ISaveSlice?[] _slots = new ISaveSlice?[Enum.GetValues<SaveSliceOrder>().Length];

    public static SaveSlices Of(World world) => world.Services.GetOrAdd(static () => new SaveSlices());

    public void Register(ISaveSlice slice) => _slots[(int)slice.Order] = slice;

    public void Unregister(ISaveSlice slice)
    {
        if (ReferenceEquals(_slots[(int)slice.Order], slice))
        {
            _slots[(int)slice.Order] = null;
        }
    }

    /// <summary>The slice of an order, or null when no manager holds it.</summary>
    public ISaveSlice? this[SaveSliceOrder order] => _slots[(int)order];

    public void Gather(SaveData record)
    {
        foreach (ISaveSlice? s in _slots)
        {
            s?.Gather(record);
        }
    }

    public void HandOut(SaveData record)
    {
        foreach (ISaveSlice? s in _slots)
        {
            if (s?.Name is { } name)
            {
                Log.Debug("存档分发: " + name);
                s.HandOut(record);
            }
        }
    }

    public void NewGame()
    {
        foreach (ISaveSlice? s in _slots)
        {
            s?.NewGame();
        }
    }

    public void Saved(SaveData record)
    {
        foreach (ISaveSlice? s in _slots)
        {
            s?.Saved(record);
        }
    }
}

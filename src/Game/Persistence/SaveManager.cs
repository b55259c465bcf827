using System.Runtime.CompilerServices;
using Stonewalk.Engine;

namespace Stonewalk.Game.Persistence;

/// <summary>
/// Gathers the managers' state into the one save record, writes and reads the local save file, and
/// hands each manager its slice of a loaded record in a fixed order: audio, talents, map progress,
/// frame rate, pets, game currency (each manager registers its <see cref="ISaveSlice"/> with the
/// world's <see cref="SaveSlices"/>; the hero's slice is gathered last). The record object is shared:
/// the audio manager, the frame-rate setting and the home screen's guide write into it, and the next
/// save carries what they wrote.
/// Nothing here throws to its caller; a file that cannot be read counts as no file.
/// Whatever a read or a manager's load dropped, repaired or clamped is one warning per problem
/// (<see cref="ReportRepair"/>), and the bytes of the record it came from are kept aside once.
/// </summary>
public sealed class SaveManager : Component
{
    public const string SAVE_FILE = SaveFile.SAVE_FILE;

    public static SaveManager? Instance => World.Current?.Services.Get<SaveManager>();

    /// <summary>The record in use; present from the end of start-up on.</summary>
    public SaveData? currentSave;

    /// <summary>When true, a local save does not start the cloud upload. Nothing in the game sets it.</summary>
    public bool _skipAutoUpload;

    /// <summary>The cloud-save manager, when one exists.</summary>
    public ICloudSaveSync? cloudSave;

    /// <summary>Folder of the save file; the persistent data directory unless the host names one.</summary>
    public string? dataDirectory;

    private SaveFile? _file;

    // The bytes each record read from the file came from, and whether they were kept aside already.
    private readonly ConditionalWeakTable<SaveData, ReadOrigin> _origins = new();
    private readonly List<string> _repairs = new();
    private string[] _unreadableAside = [];

    private sealed class ReadOrigin(byte[] bytes)
    {
        public byte[] Bytes { get; } = bytes;

        public bool Kept { get; set; }
    }

    /// <summary>Every problem the reads and loads of this session dropped, repaired or clamped, in order.</summary>
    public IReadOnlyList<string> Repairs => _repairs;

    public SaveFile File => _file ??= new SaveFile(dataDirectory ?? DataPaths.PersistentDataPath);

    public bool IsCloudAvailable => cloudSave is { IsLoggedIn: true };

    protected override void Awake() => World.Services.Set(this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            World.Services.Remove(this);
        }
    }

    public SaveData? GetCurrentSave() => currentSave;

    public void SetCurrentSave(SaveData? record) => currentSave = record;

    /// <summary>
    /// A problem a manager found in the slice it was handed (a value past the content's limits, an id
    /// that cannot stand): a warning, and the bytes the current record was read from kept aside once.
    /// </summary>
    public static void ReportRepair(string problem)
    {
        if (Instance is { } saves)
        {
            saves.NoteRepair(problem);
        }
        else
        {
            Log.Warning(problem);
        }
    }

    /// <summary>
    /// A saved entry a load skipped. With its content loaded the entry is damage (a repair); while the
    /// content is missing it is only a warning: the record keeps such entries as they were read.
    /// </summary>
    public static void ReportSkipped(string problem, bool contentLoaded)
    {
        if (contentLoaded)
        {
            ReportRepair(problem);
        }
        else
        {
            Log.Warning(problem);
        }
    }

    private void NoteRepair(string problem)
    {
        Log.Warning(problem);
        _repairs.Add(problem);
        if (currentSave is not null && _origins.TryGetValue(currentSave, out ReadOrigin? origin))
        {
            KeepOriginal(origin);
        }
    }

    /// <summary>
    /// Where the unreadable save of this start was set aside, once: the home screen tells the player
    /// that a new game began and where the old save went. Empty when there is nothing to tell.
    /// </summary>
    public IReadOnlyList<string> TakeUnreadableSaveNotice()
    {
        string[] aside = _unreadableAside;
        _unreadableAside = [];
        return aside;
    }

    /// <summary>Gathers every slice into the current record, stamps it and writes it; then the cloud upload.</summary>
    public void SaveToLocal()
    {
        currentSave ??= new SaveData();
        SaveData save = currentSave;
        SaveSlices slices = SaveSlices.Of(World);
        slices.Gather(save);
        save.saveTimestamp = SaveTimestamp.Now();
        DefaultSave();
        slices.Saved(save);

        if (!_skipAutoUpload && IsCloudAvailable && currentSave is not null)
        {
            cloudSave!.AutoUploadAfterLocalSave(currentSave);
        }
    }

    /// <summary>Writes the given record unchanged (an adopted cloud copy).</summary>
    public void Save(SaveData? record)
    {
        if (record is not null)
        {
            File.Write(record);
        }
    }

    /// <summary>Writes the current record unchanged.</summary>
    public void DefaultSave() => Save(currentSave);

    /// <summary>Reads the file into the current record; without a readable file a new record takes its place.</summary>
    public bool DefaultLoad()
    {
        SaveData? record = LoadLocalDataOnly();
        currentSave = record ?? new SaveData();
        return record is not null;
    }

    /// <summary>Reads the file and hands its slices to the managers; false (no manager touched) without a readable file.</summary>
    public bool LoadFromLocal()
    {
        if (!DefaultLoad())
        {
            return false;
        }

        HandOut(currentSave!);
        return true;
    }

    /// <summary>The file's record without touching the current record or any manager; null when there is none that reads.</summary>
    public SaveData? LoadLocalDataOnly()
    {
        SaveReadResult read = File.Read();
        switch (read.Status)
        {
            case SaveReadStatus.Loaded:
                return Remember(read);
            case SaveReadStatus.FromBackup:
                Log.Warning("存档文件不可用，已读取备份: " + File.BackupPath);
                return Remember(read);
            case SaveReadStatus.Unreadable:
                Log.Warning("存档文件无法读取，按无存档处理（原文件已另存）: " + File.FilePath);
                if (read.SetAside.Count > 0)
                {
                    _unreadableAside = read.SetAside.ToArray();
                }

                return null;
            default:
                return null;
        }
    }

    // A record read from the file: the bytes it came from are remembered for repairs found later, and
    // kept aside at once when the read itself repaired anything.
    private SaveData? Remember(SaveReadResult read)
    {
        if (read.Record is not { } record || read.Original is not { } bytes)
        {
            return read.Record;
        }

        var origin = new ReadOrigin(bytes);
        _origins.AddOrUpdate(record, origin);
        if (read.Repairs.Count > 0)
        {
            _repairs.AddRange(read.Repairs);
            KeepOriginal(origin);
        }

        return record;
    }

    private void KeepOriginal(ReadOrigin origin)
    {
        if (!origin.Kept)
        {
            origin.Kept = File.KeepOriginal(origin.Bytes) is not null;
        }
    }

    /// <summary>Makes the record current and hands out its slices; an absent record changes nothing.</summary>
    public void ApplyToManagers(SaveData? record)
    {
        if (record is null)
        {
            return;
        }

        // A record from elsewhere (the cloud) was taken: no new game began, so nothing to tell.
        _unreadableAside = [];
        currentSave = record;
        HandOut(record);
    }

    /// <summary>A new game: a fresh record, the managers reset, and the first save.</summary>
    public SaveData CreateNewGameSave()
    {
        Log.Info("创建新游戏存档");
        currentSave = new SaveData();
        ResetManagersForNewGame();
        SaveToLocal();
        return currentSave;
    }

    /// <summary>
    /// The new-game effect on the managers, on whatever record is current: both volumes 1, one unlock
    /// entry of 1 per map, the talents reset, 60 frames per second. Pets and currency stay as they are.
    /// </summary>
    public void ResetManagersForNewGame() => SaveSlices.Of(World).NewGame();

    public long GetLocalSaveTimestamp() => LoadLocalDataOnly()?.saveTimestamp ?? 0;

    public bool DeleteSaveFile() => File.Delete();

    public static string SimpleEncrypt(string text) => SaveCodec.SimpleEncrypt(text);

    public static string? SimpleDecrypt(string text) => SaveCodec.SimpleDecrypt(text);

    private void HandOut(SaveData record) => SaveSlices.Of(World).HandOut(record);
}

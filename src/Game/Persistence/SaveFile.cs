using System.Text;
using Stonewalk.Engine;

namespace Stonewalk.Game.Persistence;

public enum SaveReadStatus
{
    /// <summary>The save file was read.</summary>
    Loaded,

    /// <summary>
    /// The save file was missing or unreadable and its backup was read; it is put back as the save file
    /// whenever that one is gone (moved aside or missing).
    /// </summary>
    FromBackup,

    /// <summary>There is no save file and no backup.</summary>
    NoFile,

    /// <summary>Every copy there was is unreadable (each was moved aside).</summary>
    Unreadable,
}

public readonly record struct SaveReadResult(SaveReadStatus Status, SaveData? Record)
{
    private readonly IReadOnlyList<string>? _repairs;
    private readonly IReadOnlyList<string>? _setAside;

    /// <summary>What the read dropped, skipped or repaired in the record (empty for a sound one).</summary>
    public IReadOnlyList<string> Repairs
    {
        get => _repairs ?? [];
        init => _repairs = value;
    }

    /// <summary>Where unreadable copies were moved (<c>name.corrupt-TIME</c>).</summary>
    public IReadOnlyList<string> SetAside
    {
        get => _setAside ?? [];
        init => _setAside = value;
    }

    /// <summary>The bytes the record was read from.</summary>
    public byte[]? Original { get; init; }
}

/// <summary>
/// The local save file, <c>player_save.dat</c> in the persistent data directory, with its backup
/// <c>player_save.dat.bak</c> (the previous good version), kept by the engine's durable file: an
/// unreadable copy is moved aside before anything can overwrite it, and the backup is only ever made
/// from a file that reads. Nothing here throws; failures are logged and reported by the result.
/// </summary>
public sealed class SaveFile
{
    public const string SAVE_FILE = "player_save.dat";

    private readonly DurableFile _file;

    // The record decoded by the last readability check, so a read decodes each copy once.
    private SaveData? _lastDecoded;
    private IReadOnlyList<string> _lastRepairs = [];

    public SaveFile(string directory)
    {
        FilePath = Path.Combine(Path.GetFullPath(directory), SAVE_FILE);
        _file = new DurableFile(FilePath, Decodes);
    }

    public string FilePath { get; }

    public string BackupPath => _file.BackupPath;

    /// <summary>The save file in the application's persistent data directory.</summary>
    public static SaveFile InPersistentData() => new(DataPaths.PersistentDataPath);

    /// <summary>
    /// Reads the record. An unreadable main file is moved aside and the backup is tried (also when the
    /// main file is missing); a good backup is put back as the main file when that one is gone.
    /// </summary>
    public SaveReadResult Read()
    {
        bool anyCopy = File.Exists(FilePath) || File.Exists(BackupPath);
        _lastDecoded = null;
        _lastRepairs = [];
        bool ok;
        byte[] bytes;
        DurableSource source;
        try
        {
            ok = _file.TryRead(out bytes, out source);
        }
        catch (Exception e)
        {
            Log.Error($"Save file {FilePath} could not be read: {e.Message}");
            return new SaveReadResult(SaveReadStatus.Unreadable, null);
        }

        string[] setAside = _file.SetAside.ToArray();
        if (!ok || _lastDecoded is null)
        {
            return new SaveReadResult(anyCopy ? SaveReadStatus.Unreadable : SaveReadStatus.NoFile, null) { SetAside = setAside };
        }

        SaveData record = _lastDecoded;
        if (source == DurableSource.Main)
        {
            return new SaveReadResult(SaveReadStatus.Loaded, record) { Repairs = _lastRepairs, SetAside = setAside, Original = bytes };
        }

        if (!File.Exists(FilePath))
        {
            try
            {
                AtomicFile.WriteAllBytes(FilePath, bytes);
            }
            catch (Exception e)
            {
                Log.Error($"Save backup could not be put back as {FilePath}: {e.Message}");
            }
        }

        return new SaveReadResult(SaveReadStatus.FromBackup, record) { Repairs = _lastRepairs, SetAside = setAside, Original = bytes };
    }

    /// <summary>
    /// Keeps the bytes of a record that was read with repairs beside the file as
    /// <c>player_save.dat.repaired-TIME</c> (once for the same bytes): the next save writes the record
    /// as repaired, and after two saves not even the backup would hold what was read. Null when the
    /// copy could not be written.
    /// </summary>
    public string? KeepOriginal(byte[] original)
    {
        try
        {
            string path = _file.KeepCopy(original, "repaired");
            Log.Warning("Save as read before its repairs kept as " + path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Save as read before its repairs could not be kept: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Writes the record durably and logs the outcome ("本地存档成功: " + path or "本地存档失败: " + reason).
    /// </summary>
    public bool Write(SaveData record)
    {
        try
        {
            _file.Write(Encoding.ASCII.GetBytes(SaveCodec.Encode(record)));
            Log.Info("本地存档成功: " + FilePath);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("本地存档失败: " + e.Message);
            return false;
        }
    }

    /// <summary>Deletes the save and its backup (a backup left behind would bring the save back).</summary>
    public bool Delete()
    {
        bool main = File.Exists(FilePath);
        bool backup = File.Exists(BackupPath);
        if (!main && !backup)
        {
            Log.Info("存档文件不存在，无需删除");
            return false;
        }

        try
        {
            if (main)
            {
                File.Delete(FilePath);
            }

            if (backup)
            {
                File.Delete(BackupPath);
            }

            Log.Info("存档文件删除成功: " + FilePath);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("删除存档文件失败: " + e.Message);
            return false;
        }
    }

    private bool Decodes(byte[] bytes)
    {
        if (SaveCodec.TryDecodeFile(bytes, out SaveData? record, out IReadOnlyList<string> repairs, out string error))
        {
            _lastDecoded = record;
            _lastRepairs = repairs;
            return true;
        }

        Log.Warning($"Save copy is unreadable: {error}");
        return false;
    }
}

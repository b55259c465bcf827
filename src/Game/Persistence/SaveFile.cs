using System.Globalization;
using System.Text;
using Stonewalk.Engine;

namespace Stonewalk.Game;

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

public readonly record struct SaveReadResult(SaveReadStatus Status, SaveData? Record);

/// <summary>
/// The local save file, <c>player_save.dat</c> in the persistent data directory, with its backup
/// <c>player_save.dat.bak</c> (the previous good version). Writes go through the engine's atomic file
/// (temporary file, flushed to disk, swapped in). On top of that this layer keeps two promises: an
/// unreadable file is moved aside as <c>.corrupt-TIMESTAMP</c> before anything can overwrite it, and
/// the backup is only ever made from a file that reads. Nothing here throws; failures are logged and
/// reported by the result.
/// </summary>
public sealed class SaveFile
{
    public const string SAVE_FILE = "player_save.dat";

    // Content of the main file when this instance last read or wrote it and it was good: a write whose
    // main file still holds exactly this needs no second decode to know the backup will be sound.
    private byte[]? _knownGood;

    public SaveFile(string directory)
    {
        FilePath = Path.Combine(Path.GetFullPath(directory), SAVE_FILE);
    }

    public string FilePath { get; }

    public string BackupPath => FilePath + ".bak";

    /// <summary>The save file in the application's persistent data directory.</summary>
    public static SaveFile InPersistentData() => new(DataPaths.PersistentDataPath);

    /// <summary>
    /// Reads the record. An unreadable main file is moved aside and the backup is tried (also when the
    /// main file is missing but a backup is there); a good backup is put back as the main file.
    /// </summary>
    public SaveReadResult Read()
    {
        bool mainExists = File.Exists(FilePath);
        if (mainExists)
        {
            if (TryReadCopy(FilePath, out byte[]? bytes, out SaveData? record, out string error))
            {
                _knownGood = bytes;
                return new SaveReadResult(SaveReadStatus.Loaded, record);
            }

            Log.Warning($"Save file {FilePath} is unreadable: {error}");
            if (bytes is not null)
            {
                TryMoveAside(FilePath);
            }
        }

        return ReadBackup(mainExists);
    }

    /// <summary>
    /// Writes the record durably and logs the outcome ("本地存档成功: " + path or "本地存档失败: " + reason).
    /// The file it replaces becomes the backup only when it reads; an unreadable one is moved aside first.
    /// </summary>
    public bool Write(SaveData record)
    {
        try
        {
            byte[] bytes = Encoding.ASCII.GetBytes(SaveCodec.Encode(record));
            if (File.Exists(FilePath) && !MainFileReads())
            {
                Log.Warning($"Save file {FilePath} is unreadable; it is kept aside, not made the backup");
                if (!TryMoveAside(FilePath))
                {
                    throw new IOException("the unreadable save file could not be moved aside");
                }
            }

            AtomicFile.WriteAllBytes(FilePath, bytes);
            _knownGood = bytes;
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

            _knownGood = null;
            Log.Info("存档文件删除成功: " + FilePath);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("删除存档文件失败: " + e.Message);
            return false;
        }
    }

    private SaveReadResult ReadBackup(bool mainExisted)
    {
        if (!File.Exists(BackupPath))
        {
            return new SaveReadResult(mainExisted ? SaveReadStatus.Unreadable : SaveReadStatus.NoFile, null);
        }

        if (!TryReadCopy(BackupPath, out byte[]? bytes, out SaveData? record, out string error))
        {
            Log.Warning($"Save backup {BackupPath} is unreadable: {error}");
            if (bytes is not null)
            {
                TryMoveAside(BackupPath);
            }

            return new SaveReadResult(SaveReadStatus.Unreadable, null);
        }

        Log.Warning($"Save read from the backup {BackupPath}");

        // Put back only where the main file is gone (moved aside or missing): then the write is a plain
        // move in and the backup stays as it is. A main file that could not even be read stays put.
        if (!File.Exists(FilePath))
        {
            try
            {
                AtomicFile.WriteAllBytes(FilePath, bytes!);
                _knownGood = bytes;
            }
            catch (Exception e)
            {
                Log.Error($"Save backup could not be put back as {FilePath}: {e.Message}");
            }
        }

        return new SaveReadResult(SaveReadStatus.FromBackup, record);
    }

    private bool MainFileReads()
    {
        byte[] bytes = File.ReadAllBytes(FilePath);
        if (_knownGood is not null && bytes.AsSpan().SequenceEqual(_knownGood))
        {
            return true;
        }

        if (!SaveCodec.TryDecode(Encoding.Latin1.GetString(bytes), out _, out _))
        {
            return false;
        }

        _knownGood = bytes;
        return true;
    }

    /// <summary>False with the bytes absent when the file could not be read at all; false with the bytes when they do not decode.</summary>
    private static bool TryReadCopy(string path, out byte[]? bytes, out SaveData? record, out string error)
    {
        record = null;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            bytes = null;
            error = e.Message;
            return false;
        }

        // Base64 is ASCII; Latin-1 maps every byte to one character, so stray bytes fail as not Base64.
        return SaveCodec.TryDecode(Encoding.Latin1.GetString(bytes), out record, out error);
    }

    /// <summary>Moves an unreadable file to NAME.corrupt-TIMESTAMP (never over an earlier one).</summary>
    private static bool TryMoveAside(string path)
    {
        try
        {
            string stem = $"{path}.corrupt-{DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture)}";
            string target = stem;
            for (int n = 1; File.Exists(target); n++)
            {
                target = $"{stem}-{n}";
            }

            File.Move(path, target);
            Log.Warning($"Unreadable save kept as {target}");
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Unreadable save {path} could not be moved aside: {e.Message}");
            return false;
        }
    }
}

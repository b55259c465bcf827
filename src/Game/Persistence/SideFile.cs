using System.Globalization;
using Stonewalk.Engine;

namespace Stonewalk.Game.Persistence;

/// <summary>
/// A small file kept beside the save (the options, the codex), written the save's safe way
/// (<see cref="DurableFile"/>: the file, else its .bak; an unreadable copy moved aside). A read that
/// had to drop or mend anything keeps the original bytes as name.corrupt-TIME before the mended file
/// replaces them. A disk that refuses a write is logged and play goes on.
/// </summary>
public sealed class SideFile
{
    private readonly DurableFile _file;

    public SideFile(string path, Func<byte[], bool> isReadable)
    {
        _file = new DurableFile(path, isReadable);
    }

    public string Path => _file.Path;

    /// <summary>The readable bytes of the file or its backup, or null when there is neither.</summary>
    public byte[]? Read()
    {
        try
        {
            return _file.TryRead(out byte[] data) ? data : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{Path} cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes the file; false (logged) when the disk refused.</summary>
    public bool Write(byte[] data)
    {
        try
        {
            _file.Write(data);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{Path} cannot be written: {e.Message}");
            return false;
        }
    }

    /// <summary>Keeps bytes that were read but had to be mended, beside the file; returns where (null when the disk refused).</summary>
    public string? KeepAside(byte[] original)
    {
        string stem = $"{Path}.corrupt-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}";
        string target = stem;
        for (int n = 2; File.Exists(target); n++)
        {
            target = $"{stem}-{n}";
        }

        try
        {
            AtomicFile.WriteAllBytes(target, original);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{Path}: the original could not be kept aside: {e.Message}");
            return null;
        }
    }
}

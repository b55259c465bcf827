/*
 * Writes a fixed 44-byte header, then the samples; the path overload wraps the stream one.
 */
namespace Stonewalk.Game.Audio;

/// <summary>Writes mono samples as a 16-bit PCM WAV file, so a sound can be listened to outside the game.</summary>
public static class WavFile
{
    public static void Write(Stream stream, float[] samples, int sampleRate)
    {
        // The caller keeps ownership of the stream, which stays open.
        using var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        int data = samples.Length * 2;
        w.Write("RIFF"u8);
        // Size of all that follows this field: 4 + 24 + 8 header bytes plus data, so 100 samples
        // give 236.
        w.Write(36 + data);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        foreach (float s in samples)
        {
            // NaN becomes silence, and clamping keeps the scaled value within ±32767, inside a
            // short.
            float v = float.IsNaN(s) ? 0 : Math.Clamp(s, -1f, 1f);
            w.Write((short)MathF.Round(v * 32767f));
        }
    }

    public static void Write(string path, float[] samples, int sampleRate)
    {
        using FileStream fs = File.Create(path);
        Write(fs, samples, sampleRate);
    }
}

using Microsoft.Xna.Framework.Audio;
using Stonewalk.Engine;

namespace Stonewalk.Desktop.Audio;

/// <summary>
/// Plays the engine's audio requests through MonoGame. Created only when a sound device answers;
/// otherwise the host runs silent. Each clip becomes one 16-bit SoundEffect, kept in the clip's
/// BackendHandle.
/// </summary>
internal sealed class AudioBackend : IDisposable
{
    public const int MaxVoices = 24;

    private readonly List<Voice> _voices = new();

    private AudioBackend()
    {
    }

    /// <summary>A backend when audio works, else null after one info line.</summary>
    public static AudioBackend? TryCreate()
    {
        try
        {
            using var probe = new SoundEffect(new byte[64], 44100, AudioChannels.Mono);
            using SoundEffectInstance i = probe.CreateInstance();
            return new AudioBackend();
        }
        catch (Exception e)
        {
            Exception inner = e is TypeInitializationException { InnerException: { } ie } ? ie : e;
            Log.Info($"No audio device ({inner.GetType().Name}: {inner.Message}); running silent.");
            return null;
        }
    }

    public void Pump(AudioSystem audio)
    {
        Reap();
        if (audio.Pending.Count == 0)
        {
            return;
        }

        foreach (PlayRequest r in audio.Drain())
        {
            if (r.Stop)
            {
                StopSource(r.SourceId);
            }
            else
            {
                if (r.Loop)
                {
                    // Play on a looping source restarts it rather than layering a second copy.
                    StopSource(r.SourceId, loopingOnly: true);
                }

                Play(r.Clip, r.Volume * audio.MasterVolume, r.Loop, r.SourceId);
            }
        }
    }

    public void Play(AudioClip clip, float volume, bool loop = false, int sourceId = 0)
    {
        if (clip.Samples.Length == 0 || volume <= 0.001f)
        {
            return;
        }

        if (_voices.Count >= MaxVoices && !StealOldestOneShot())
        {
            return;
        }

        try
        {
            SoundEffectInstance inst = EffectFor(clip).CreateInstance();
            inst.IsLooped = loop;
            inst.Volume = Math.Clamp(volume, 0f, 1f);
            inst.Play();
            _voices.Add(new Voice(inst, sourceId, loop));
        }
        catch (Exception e) when (e is InstancePlayLimitException or InvalidOperationException or NoAudioHardwareException)
        {
            Log.Warning($"Sound '{clip.Name}' not played: {e.Message}");
        }
    }

    private static SoundEffect EffectFor(AudioClip clip)
    {
        if (clip.BackendHandle is SoundEffect cached && !cached.IsDisposed)
        {
            return cached;
        }

        var effect = new SoundEffect(ToPcm16(clip.Samples), clip.SampleRate, AudioChannels.Mono) { Name = clip.Name };
        clip.BackendHandle = effect;
        return effect;
    }

    /// <summary>Float samples (-1..1) to little-endian signed 16-bit PCM.</summary>
    internal static byte[] ToPcm16(float[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = float.IsNaN(samples[i]) ? 0 : Math.Clamp(samples[i], -1f, 1f);
            short v = (short)MathF.Round(s * 32767f);
            bytes[i * 2] = (byte)v;
            bytes[i * 2 + 1] = (byte)(v >> 8);
        }

        return bytes;
    }

    private void StopSource(int sourceId, bool loopingOnly = false)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            Voice v = _voices[i];
            if (v.SourceId == sourceId && (!loopingOnly || v.Loop))
            {
                v.Instance.Stop();
                v.Instance.Dispose();
                _voices.RemoveAt(i);
            }
        }
    }

    private bool StealOldestOneShot()
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            if (!_voices[i].Loop)
            {
                _voices[i].Instance.Stop();
                _voices[i].Instance.Dispose();
                _voices.RemoveAt(i);
                return true;
            }
        }

        return false;
    }

    private void Reap()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].Instance.State == SoundState.Stopped)
            {
                _voices[i].Instance.Dispose();
                _voices.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        foreach (Voice v in _voices)
        {
            v.Instance.Stop();
            v.Instance.Dispose();
        }

        _voices.Clear();
    }

    private readonly record struct Voice(SoundEffectInstance Instance, int SourceId, bool Loop);
}

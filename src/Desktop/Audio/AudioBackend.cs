using System.Diagnostics;
using Microsoft.Xna.Framework.Audio;
using Stonewalk.Engine;

namespace Stonewalk.Desktop.Audio;

/// <summary>One playing copy of a clip on the sound device.</summary>
internal interface IVoice
{
    float Volume { set; }

    /// <summary>Ran to its end by itself (only meaningful once played).</summary>
    bool Finished { get; }

    void Play();

    void Pause();

    void Resume();
}

/// <summary>Where voices come from: the sound device, or a fake in tests.</summary>
internal interface IVoiceOutput : IDisposable
{
    /// <summary>A stopped voice of the clip, or null when the device refuses.</summary>
    IVoice? Create(AudioClip clip, float[] samples, bool loop);

    /// <summary>Stops the voice and takes it back.</summary>
    void Release(IVoice voice);
}

/// <summary>
/// Plays the world's audio commands. Created only when a sound device answers; otherwise the host
/// runs silent and no clip is ever built. A source's own sound fades in when it loops, and fades out
/// when it is stopped, paused or replaced, so music never clicks; one-shots carry their own envelopes.
/// A long clip still being synthesised is waited for on a worker thread while the game goes on.
/// </summary>
internal sealed class AudioBackend : IDisposable
{
    public const int MaxVoices = 24;

    /// <summary>Clips up to this long (a click, a hit) are built on the spot when first played, in about a millisecond; longer ones on a worker.</summary>
    public const float BuildInlineSeconds = 0.25f;

    public const float LoopFadeInSeconds = 0.5f;
    public const float StopFadeSeconds = 0.25f;
    public const float PauseFadeSeconds = 0.12f;
    public const float ResumeFadeSeconds = 0.2f;

    /// <summary>A one-shot whose clip is not ready by then is dropped: late is worse than silent.</summary>
    public const float OneShotMaxWait = 0.5f;

    private readonly IVoiceOutput _output;
    private readonly List<Voice> _voices = new();
    private readonly Stack<Voice> _spare = new();
    private readonly List<AudioCommand> _commands = new();
    private long _lastPump;
    private float _master = 1f;

    internal AudioBackend(IVoiceOutput output)
    {
        _output = output;
    }

    /// <summary>A backend when audio works, else null after one info line.</summary>
    public static AudioBackend? TryCreate()
    {
        try
        {
            using var probe = new SoundEffect(new byte[64], 44100, AudioChannels.Mono);
            using SoundEffectInstance i = probe.CreateInstance();
            return new AudioBackend(new MonoGameOutput());
        }
        catch (Exception e)
        {
            Exception inner = e is TypeInitializationException { InnerException: { } ie } ? ie : e;
            Log.Info($"No audio device ({inner.GetType().Name}: {inner.Message}); running silent.");
            return null;
        }
    }

    /// <summary>Voices held now, counting ones fading out or waiting for their clip.</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>Applies the commands posted since the last call; call once per frame after the tick.</summary>
    public void Pump(AudioSystem audio)
    {
        long now = Stopwatch.GetTimestamp();
        float dt = _lastPump == 0 ? 0 : (float)Math.Min((now - _lastPump) / (double)Stopwatch.Frequency, 0.25);
        _lastPump = now;
        Pump(audio, dt);
    }

    internal void Pump(AudioSystem audio, float realDelta)
    {
        if (audio.MasterVolume != _master)
        {
            _master = audio.MasterVolume;
            foreach (Voice v in _voices)
            {
                Apply(v);
            }
        }

        if (audio.Pending.Count > 0)
        {
            audio.Drain(_commands);
            foreach (AudioCommand c in _commands)
            {
                Handle(c);
            }

            _commands.Clear();
        }

        Step(realDelta);
    }

    /// <summary>A host-level sound not tied to a source: once, at exactly <paramref name="volume"/> (no master).</summary>
    public void Play(AudioClip clip, float volume) => Add(clip, 0, own: false, loop: false, volume, 1f, master: false);

    private void Handle(in AudioCommand c)
    {
        switch (c.Kind)
        {
            case AudioCommandKind.Play when c.Clip is not null:
                FadeOwn(c.SourceId, StopFadeSeconds, After.Stop);
                Voice? v = Add(c.Clip, c.SourceId, own: true, c.Loop, c.Volume, 1f, master: true);
                if (v is not null && c.Loop)
                {
                    v.Fade = 0;
                    v.FadeTarget = 1;
                    v.FadeRate = 1 / LoopFadeInSeconds;
                }

                break;
            case AudioCommandKind.OneShot when c.Clip is not null:
                Add(c.Clip, c.SourceId, own: false, loop: false, c.Volume, c.Scale, master: true);
                break;
            case AudioCommandKind.Stop:
                FadeOwn(c.SourceId, StopFadeSeconds, After.Stop);
                break;
            case AudioCommandKind.Pause:
                FadeOwn(c.SourceId, PauseFadeSeconds, After.Pause);
                break;
            case AudioCommandKind.Resume:
                foreach (Voice r in _voices)
                {
                    if (r.SourceId == c.SourceId && r.Own && r.After == After.Pause)
                    {
                        if (r.Held)
                        {
                            r.Held = false;
                            if (r.Started)
                            {
                                r.Output!.Resume();
                            }
                        }

                        r.After = After.None;
                        r.FadeTarget = 1;
                        r.FadeRate = 1 / ResumeFadeSeconds;
                    }
                }

                break;
            case AudioCommandKind.Volume:
                foreach (Voice s in _voices)
                {
                    if (s.SourceId == c.SourceId && s.UsesMaster)
                    {
                        s.Volume = c.Volume;
                        Apply(s);
                    }
                }

                break;
        }
    }

    private Voice? Add(AudioClip clip, int sourceId, bool own, bool loop, float volume, float scale, bool master)
    {
        if (clip.SampleCount == 0 || clip.LoadState == AudioLoadState.Failed)
        {
            return null;
        }

        if (_voices.Count >= MaxVoices && !StealOldestOneShot())
        {
            return null;
        }

        if (clip.LoadState == AudioLoadState.Unloaded)
        {
            if (clip.Length <= BuildInlineSeconds)
            {
                _ = clip.Samples;
            }
            else
            {
                clip.LoadAudioData();
            }
        }

        Voice v = _spare.Count > 0 ? _spare.Pop() : new Voice();
        v.Reset(clip, sourceId, own, loop, volume, scale, master);
        _voices.Add(v);
        return v;
    }

    private void FadeOwn(int sourceId, float seconds, After after)
    {
        foreach (Voice v in _voices)
        {
            if (v.SourceId != sourceId || !v.Own || v.After == After.Stop)
            {
                continue;
            }

            if (after == After.Pause && v.After == After.Pause)
            {
                continue;
            }

            v.After = after;
            v.FadeTarget = 0;
            v.FadeRate = 1 / seconds;
        }
    }

    private void Step(float dt)
    {
        // Oldest first, so voices reach the device in the order they were asked for.
        for (int i = 0; i < _voices.Count;)
        {
            if (StepVoice(_voices[i], dt))
            {
                i++;
            }
            else
            {
                Remove(i);
            }
        }
    }

    /// <summary>Opens, fades, pauses and starts one voice; false when it is done and to be removed.</summary>
    private bool StepVoice(Voice v, float dt)
    {
        if (v.Output is null)
        {
            if (!TryOpen(v, dt))
            {
                return true;
            }

            if (v.Output is null)
            {
                return false;
            }
        }

        if (v.Fade != v.FadeTarget)
        {
            float step = v.FadeRate * dt;
            v.Fade = v.Fade < v.FadeTarget ? MathF.Min(v.FadeTarget, v.Fade + step) : MathF.Max(v.FadeTarget, v.Fade - step);
            Apply(v);
        }

        if (v.Fade == 0 && v.FadeTarget == 0)
        {
            if (v.After == After.Stop)
            {
                return false;
            }

            if (v.After == After.Pause && !v.Held)
            {
                v.Held = true;
                if (v.Started)
                {
                    v.Output.Pause();
                }
            }
        }

        if (v.Held)
        {
            return true;
        }

        if (!v.Started)
        {
            v.Started = true;
            v.Output.Play();
            return true;
        }

        return !v.Output.Finished;
    }

    /// <summary>
    /// Gives a waiting voice its device voice once the clip is built. False while it still waits;
    /// true with no device voice when it is to be dropped.
    /// </summary>
    private bool TryOpen(Voice v, float dt)
    {
        if (v.After == After.Stop)
        {
            return true;
        }

        if (!v.Clip.TryGetSamples(out float[] samples))
        {
            v.Waited += dt;
            return (!v.Own && v.Waited > OneShotMaxWait) || v.Clip.LoadState == AudioLoadState.Failed;
        }

        try
        {
            v.Output = _output.Create(v.Clip, samples, v.Loop);
        }
        catch (Exception e) when (e is InstancePlayLimitException or InvalidOperationException or NoAudioHardwareException)
        {
            Log.Warning($"Sound '{v.Clip.Name}' not played: {e.Message}");
        }

        if (v.After == After.Pause)
        {
            // Paused while its clip was still being built: wait, silent and unstarted, for the resume.
            v.Fade = 0;
            v.Held = true;
        }

        Apply(v);
        return true;
    }

    private void Apply(Voice v)
    {
        if (v.Output is not null)
        {
            float master = v.UsesMaster ? _master : 1f;
            v.Output.Volume = Math.Clamp(v.Volume * v.Scale * master * v.Fade, 0f, 1f);
        }
    }

    private bool StealOldestOneShot()
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            if (!_voices[i].Own)
            {
                Remove(i);
                return true;
            }
        }

        return false;
    }

    private void Remove(int index)
    {
        Voice v = _voices[index];
        _voices.RemoveAt(index);
        if (v.Output is not null)
        {
            _output.Release(v.Output);
        }

        v.Output = null;
        _spare.Push(v);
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

    public void Dispose()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            Remove(i);
        }

        _output.Dispose();
    }

    private enum After
    {
        None,
        Pause,
        Stop,
    }

    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public IVoice? Output;
        public int SourceId;
        public bool Own;
        public bool Loop;
        public bool UsesMaster;
        public float Volume;
        public float Scale;
        public float Fade;
        public float FadeTarget;
        public float FadeRate;
        public After After;
        public bool Started;

        /// <summary>Paused on the device (or kept from starting) after a pause fade.</summary>
        public bool Held;

        public float Waited;

        public void Reset(AudioClip clip, int sourceId, bool own, bool loop, float volume, float scale, bool master)
        {
            Clip = clip;
            Output = null;
            SourceId = sourceId;
            Own = own;
            Loop = loop;
            UsesMaster = master;
            Volume = volume;
            Scale = scale;
            Fade = 1;
            FadeTarget = 1;
            FadeRate = 0;
            After = After.None;
            Started = false;
            Held = false;
            Waited = 0;
        }
    }
}

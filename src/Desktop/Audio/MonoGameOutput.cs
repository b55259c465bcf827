using Microsoft.Xna.Framework.Audio;
using Stonewalk.Engine;

namespace Stonewalk.Desktop.Audio;

/// <summary>
/// Voices on MonoGame: each clip becomes one 16-bit SoundEffect (kept in the clip's BackendHandle),
/// and finished instances go back to a small pool per clip, so a steady stream of hits allocates
/// nothing. A looping SoundEffectInstance repeats its buffer on the device, which joins the loop
/// sample to sample.
/// </summary>
internal sealed class MonoGameOutput : IVoiceOutput
{
    private const int PoolPerClip = 8;

    private readonly Dictionary<SoundEffect, Stack<MonoGameVoice>> _pools = new();

    public IVoice? Create(AudioClip clip, float[] samples, bool loop)
    {
        SoundEffect effect = EffectFor(clip, samples);
        MonoGameVoice v = _pools.TryGetValue(effect, out Stack<MonoGameVoice>? pool) && pool.Count > 0
            ? pool.Pop()
            : new MonoGameVoice(effect, effect.CreateInstance());
        v.Instance.IsLooped = loop;
        return v;
    }

    public void Release(IVoice voice)
    {
        var v = (MonoGameVoice)voice;
        v.Instance.Stop();
        if (v.Effect.IsDisposed || v.Instance.IsDisposed)
        {
            return;
        }

        if (!_pools.TryGetValue(v.Effect, out Stack<MonoGameVoice>? pool))
        {
            pool = new Stack<MonoGameVoice>();
            _pools[v.Effect] = pool;
        }

        if (pool.Count < PoolPerClip)
        {
            pool.Push(v);
        }
        else
        {
            v.Instance.Dispose();
        }
    }

    private static SoundEffect EffectFor(AudioClip clip, float[] samples)
    {
        if (clip.BackendHandle is SoundEffect cached && !cached.IsDisposed)
        {
            return cached;
        }

        var effect = new SoundEffect(AudioBackend.ToPcm16(samples), clip.SampleRate, AudioChannels.Mono) { Name = clip.Name };
        clip.BackendHandle = effect;
        return effect;
    }

    public void Dispose()
    {
        foreach (Stack<MonoGameVoice> pool in _pools.Values)
        {
            foreach (MonoGameVoice v in pool)
            {
                v.Instance.Dispose();
            }
        }

        _pools.Clear();
    }

    private sealed class MonoGameVoice : IVoice
    {
        public MonoGameVoice(SoundEffect effect, SoundEffectInstance instance)
        {
            Effect = effect;
            Instance = instance;
        }

        public SoundEffect Effect { get; }
        public SoundEffectInstance Instance { get; }

        public float Volume
        {
            set => Instance.Volume = value;
        }

        public bool Finished => Instance.State == SoundState.Stopped;

        public void Play()
        {
            try
            {
                Instance.Play();
            }
            catch (InstancePlayLimitException e)
            {
                // Left stopped, the voice reads as finished and is released next frame.
                Log.Warning($"Sound '{Effect.Name}' not played: {e.Message}");
            }
        }

        public void Pause() => Instance.Pause();

        public void Resume() => Instance.Resume();
    }
}

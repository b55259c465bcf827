using System.Runtime.InteropServices;
using Stonewalk.Desktop.Audio;
using Stonewalk.Engine;

namespace Stonewalk.Desktop.Tests.Audio;

[CollectionDefinition(nameof(AudioDeviceTests), DisableParallelization = true)]
public sealed class AudioDeviceCollection
{
}

/// <summary>
/// The backend on MonoGame's own OpenAL, whose wave-file driver stands in for a sound card: what
/// the game plays is mixed in real time into a file, which is then measured.
/// </summary>
[Collection(nameof(AudioDeviceTests))]
public sealed class AudioDeviceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("stonewalk-audio-").FullName;

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void MusicLoopsChangesVolumePausesAndStopsOnTheDevice()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        string wav = Path.Combine(_dir, "out.wav");
        string conf = Path.Combine(_dir, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\nchannels=mono\nsample-type=int16\nfrequency=44100\n[wave]\nfile={wav}\n");
        AudioBackend? backend;
        using (new NativeEnvironment(("ALSOFT_DRIVERS", "wave"), ("ALSOFT_CONF", conf)))
        {
            backend = AudioBackend.TryCreate();
        }

        Assert.NotNull(backend);
        var world = new World(1).MakeCurrent();
        try
        {
            world.Audio.BackendAttached = true;
            AudioSource music = world.CreateObject("music").AddComponent<AudioSource>();

            // 110 whole cycles of 441 Hz (a quarter second), so the clip itself has no seam.
            var tone = new float[11000];
            for (int i = 0; i < tone.Length; i++)
            {
                tone[i] = 0.5f * MathF.Sin(2 * MathF.PI * 441 * i / 44100f);
            }

            music.Clip = new AudioClip("tone", tone, 44100);
            music.Loop = true;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var marks = new List<(string Phase, double At)>();
            void Run(string phase, double seconds)
            {
                marks.Add((phase, clock.Elapsed.TotalSeconds));
                double end = clock.Elapsed.TotalSeconds + seconds;
                while (clock.Elapsed.TotalSeconds < end)
                {
                    world.Tick(1 / 60f);
                    backend.Pump(world.Audio);
                    Thread.Sleep(10);
                }
            }

            Run("before", 0.3);
            music.Play();
            Run("full", 1.2);
            music.Volume = 0.25f;
            Run("quarter", 0.8);
            music.Pause();
            Run("paused", 0.8);
            music.Resume();
            Run("resumed", 0.8);
            music.Stop();
            Run("stopped", 0.8);
            backend.Dispose();

            // The file starts when the device opens and lags the game by the mixer's latency (about 0.3 s
            // here): line the marks up on the first sound heard, which is the music starting.
            float[] heard = ReadMono16(wav);
            // (The driver dithers, so silence is a least significant bit or two, not zero.)
            int first = Array.FindIndex(heard, v => MathF.Abs(v) > 0.002f);
            Assert.True(first > 0, "nothing was heard");
            double lag = first / 44100.0 - marks[1].At;
            marks = marks.Select(m => (m.Phase, m.At + lag)).ToList();
            double recorded = clock.Elapsed.TotalSeconds + lag;
            double Level(string phase, double skipStart, double skipEnd)
            {
                int k = marks.FindIndex(m => m.Phase == phase);
                double from = marks[k].At + skipStart, to = (k + 1 < marks.Count ? marks[k + 1].At : recorded) - skipEnd;
                int a = (int)(from * 44100), b = Math.Min(heard.Length, (int)(to * 44100));
                Assert.True(b - a > 4410, $"only {b - a} samples recorded for '{phase}'");
                double sq = 0;
                for (int i = a; i < b; i++)
                {
                    sq += heard[i] * heard[i];
                }

                return Math.Sqrt(sq / (b - a));
            }

            // Margins leave out the fades and the few milliseconds a command waits for the next frame.
            double full = Level("full", 0.6, 0.05), quarter = Level("quarter", 0.1, 0.05), paused = Level("paused", 0.2, 0.05);
            double resumed = Level("resumed", 0.3, 0.05), stopped = Level("stopped", 0.35, 0.05);
            string levels = $"full {full:0.0000}, quarter {quarter:0.0000}, paused {paused:0.0000}, resumed {resumed:0.0000}, stopped {stopped:0.0000}";
            Assert.InRange(full, 0.3, 0.4);
            Assert.InRange(quarter / full, 0.2, 0.3);
            Assert.True(paused < 0.005 && stopped < 0.005, levels);
            Assert.InRange(resumed / quarter, 0.85, 1.15);

            // Looping on the device: through the full stretch the sine never jumps.
            int k0 = first, k1 = (int)((marks[2].At - 0.05) * 44100);
            float limit = 0.5f * 2 * MathF.PI * 441 / 44100 * 1.05f;
            for (int i = k0 + 1; i < k1; i++)
            {
                Assert.True(MathF.Abs(heard[i] - heard[i - 1]) <= limit, $"jump at {i}: {heard[i - 1]} -> {heard[i]}; {levels}");
            }
        }
        finally
        {
            World.Current = null;
        }
    }

    private static float[] ReadMono16(string path)
    {
        // The driver is still writing, so the sizes in the header are not final: find "data" and read to the end.
        byte[] bytes;
        using (var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
        }

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        int pos = 12;
        while (System.Text.Encoding.ASCII.GetString(bytes, pos, 4) != "data")
        {
            if (System.Text.Encoding.ASCII.GetString(bytes, pos, 4) == "fmt ")
            {
                Assert.Equal((1, 44100, 16), (BitConverter.ToInt16(bytes, pos + 10), BitConverter.ToInt32(bytes, pos + 12), BitConverter.ToInt16(bytes, pos + 22)));
            }

            pos += 8 + BitConverter.ToInt32(bytes, pos + 4);
        }

        pos += 8;
        var s = new float[(bytes.Length - pos) / 2];
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = BitConverter.ToInt16(bytes, pos + i * 2) / 32768f;
        }

        return s;
    }

    /// <summary>Sets variables in the process's native environment (what OpenAL reads), restoring them on dispose.</summary>
    private sealed class NativeEnvironment : IDisposable
    {
        private readonly (string Name, string? Old)[] _saved;

        public NativeEnvironment(params (string Name, string Value)[] vars)
        {
            _saved = vars.Select(v => (v.Name, Environment.GetEnvironmentVariable(v.Name))).ToArray();
            foreach ((string name, string value) in vars)
            {
                Assert.Equal(0, setenv(name, value, 1));
            }
        }

        public void Dispose()
        {
            foreach ((string name, string? old) in _saved)
            {
                if (old is null)
                {
                    _ = unsetenv(name);
                }
                else
                {
                    _ = setenv(name, old, 1);
                }
            }
        }

        [DllImport("libc", SetLastError = true)]
        private static extern int setenv(string name, string value, int overwrite);

        [DllImport("libc", SetLastError = true)]
        private static extern int unsetenv(string name);
    }
}

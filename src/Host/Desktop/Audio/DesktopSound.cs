using System.Runtime.InteropServices;
using Raylib_cs;

namespace Host.Desktop;

/// <summary>
/// Plays the game's sounds through the window's audio device, each synthesised once from the
/// recipe the game gave (<see cref="SoundBank"/>). Each sound has a few voices (sound aliases
/// sharing one buffer), so the same cue played in quick succession overlaps instead of cutting
/// itself off. Without a device the game plays silently and the log says so once.
/// </summary>
public sealed unsafe class DesktopSound : ISoundService, IDisposable
{
    const int Voices = 3;

    readonly SoundBank bank;
    readonly int cueCount;
    readonly Sound[] sounds;
    readonly int[] next;
    bool open;

    public bool Available { get; private set; }
    public bool Muted { get; set; }

    float volume = 1f;
    /// <summary>The device's master volume, 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f);
            if (open) Raylib.SetMasterVolume(volume);
        }
    }
    /// <summary>Cues played so far (muted or silent ones not counted).</summary>
    public long PlayCount { get; private set; }

    /// <summary>Synthesises every cue of the bank on a thread of its own (not the pool's: no pool of threads to keep), in the bank's order.</summary>
    public static Task<short[][]> RenderInBackground(SoundBank bank) =>
        Task.Factory.StartNew(() => SoundSynth.RenderAll(bank.Entries.Select(e => e.Recipe).ToArray()),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary><paramref name="rendered"/>: the bank's cues already synthesised (<see cref="RenderInBackground"/>); null renders them here.</summary>
    public DesktopSound(SoundBank bank, Log log, bool nativeLog = false, short[][]? rendered = null)
    {
        if (rendered != null && rendered.Length != bank.Entries.Count) throw new ArgumentException("one rendered sound per cue of the bank", nameof(rendered));
        this.bank = bank;
        cueCount = bank.Entries.Count;
        sounds = new Sound[cueCount * Voices];
        next = new int[cueCount];
        AlsaQuiet.Install();
        // Raylib's own warning about a missing device would be a second report: the log line below is the one.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        open = Raylib.IsAudioDeviceReady();
        Raylib.SetTraceLogLevel(nativeLog ? TraceLogLevel.Info : TraceLogLevel.Warning);
        if (!open)
        {
            log.Info("no audio device: the game plays without sound");
            return;
        }
        for (int c = 0; c < cueCount; c++)
        {
            var baseSound = Load(rendered?[c] ?? SoundSynth.Render(bank.Entries[c].Recipe));
            if (baseSound.FrameCount == 0)
            {
                log.Info("the audio device refused the sounds: the game plays without sound");
                Unload();
                return;
            }
            sounds[c * Voices] = baseSound;
            for (int v = 1; v < Voices; v++) sounds[c * Voices + v] = Raylib.LoadSoundAlias(baseSound);
        }
        Available = true;
    }

    static Sound Load(short[] samples)
    {
        // Raylib copies the wave into its own buffer, so ours is freed at once.
        var buf = (short*)NativeMemory.Alloc((nuint)(samples.Length * sizeof(short)));
        try
        {
            samples.AsSpan().CopyTo(new Span<short>(buf, samples.Length));
            var w = new Wave { SampleCount = (uint)samples.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = buf };
            return Raylib.LoadSoundFromWave(w);
        }
        finally { NativeMemory.Free(buf); }
    }

    public void Play(SoundName cue)
    {
        if (Muted || !Available) return;
        int c = bank.IndexOf(cue);
        if (c < 0) return;
        // A free voice if there is one, else the one that started longest ago.
        int pick = next[c];
        for (int i = 0; i < Voices; i++)
        {
            int v = (next[c] + i) % Voices;
            if (!Raylib.IsSoundPlaying(sounds[c * Voices + v])) { pick = v; break; }
        }
        Raylib.PlaySound(sounds[c * Voices + pick]);
        next[c] = (pick + 1) % Voices;
        PlayCount++;
    }

    void Unload()
    {
        for (int c = 0; c < cueCount; c++)
        {
            for (int v = Voices - 1; v >= 0; v--)
            {
                ref var s = ref sounds[c * Voices + v];
                if (s.FrameCount == 0) continue;
                if (v == 0) Raylib.UnloadSound(s); else Raylib.UnloadSoundAlias(s);
                s = default;
            }
        }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        Available = false;
        Unload();
        Raylib.CloseAudioDevice();
    }
}

/// <summary>
/// Keeps the ALSA library from printing its diagnostics on stderr while the audio device is
/// probed (a machine without a sound card would otherwise get a screenful on every start); the
/// log line above is the one report.
/// </summary>
static unsafe class AlsaQuiet
{
    static bool done;

    public static void Install()
    {
        if (done || !OperatingSystem.IsLinux()) return;
        done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)set;
        setHandler(&Ignore);
    }

    // ALSA's handler is variadic; on the platforms we run, extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static void Ignore(byte* file, int line, byte* function, int err, byte* fmt) { }
}

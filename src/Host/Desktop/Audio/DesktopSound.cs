using System.Runtime.InteropServices;
using Raylib_cs;

namespace Host.Desktop;

/// <summary>
/// Plays the game's sounds through the window's audio device: one audio stream whose callback, on
/// the device's own thread, asks a <see cref="SoundMixer"/> for the next frames (the effects
/// synthesised once from the bank's recipes, the music sequenced as it plays, the buses, the ducking
/// and the limiter). The game's thread only posts to the mixer: nothing it does waits for the
/// device, and the device's thread takes no lock the game holds. Without a device the game plays
/// silently and the log says so once.
/// </summary>
public sealed unsafe class DesktopSound : ISoundService, IDisposable
{
    /// <summary>Frames the stream holds per buffer (two of them): about 23 ms, the music's latency at most.</summary>
    const int StreamFrames = 1024;

    // The device's thread finds the mixer here: its callback is a plain function, not a delegate.
    static volatile SoundMixer? playing;
    static long callbackFailures;

    readonly SoundBank bank;
    readonly Log log;
    readonly SoundMixer? mixer;
    AudioStream stream;
    bool open, streaming;
    bool musicHeld, musicSoft;

    public bool Available { get; private set; }
    public bool Muted
    {
        get => mixer?.Muted ?? muted;
        set { muted = value; if (mixer != null) mixer.Muted = value; }
    }
    bool muted;

    float volume = 1f, musicVolume = 1f, effectsVolume = 1f;
    /// <summary>The master volume, 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set { volume = Clamp01(value); if (mixer != null) mixer.MasterVolume = volume; }
    }
    public float MusicVolume
    {
        get => musicVolume;
        set { musicVolume = Clamp01(value); if (mixer != null) mixer.MusicVolume = musicVolume; }
    }
    public float EffectsVolume
    {
        get => effectsVolume;
        set { effectsVolume = Clamp01(value); if (mixer != null) mixer.EffectsVolume = effectsVolume; }
    }
    public bool MusicHeld
    {
        get => musicHeld;
        set { musicHeld = value; if (mixer != null) mixer.Held = value; }
    }
    public bool MusicSoft
    {
        get => musicSoft;
        set { musicSoft = value; if (mixer != null) mixer.Soft = value; }
    }

    static float Clamp01(float v) => Math.Clamp(float.IsNaN(v) ? 1f : v, 0f, 1f);

    /// <summary>Cues played so far (muted or silent ones not counted).</summary>
    public long PlayCount { get; private set; }
    /// <summary>The mixer the device plays (null without a device).</summary>
    public SoundMixer? Mixer => mixer;

    /// <summary>
    /// Synthesises every cue of the bank on a thread of its own (not the pool's: no pool of threads to
    /// keep), in the bank's order, and reads the music's notes there too.
    /// </summary>
    public static Task<short[][]> RenderInBackground(SoundBank bank) =>
        Task.Factory.StartNew(() =>
            {
                foreach (var m in bank.Music) m.Score.Events();
                return SoundSynth.RenderAll(Recipes(bank));
            },
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    static SoundRecipe[] Recipes(SoundBank bank)
    {
        var recipes = new SoundRecipe[bank.Entries.Count];
        for (int i = 0; i < recipes.Length; i++) recipes[i] = bank.Entries[i].Recipe;
        return recipes;
    }

    /// <summary><paramref name="rendered"/>: the bank's cues already synthesised (<see cref="RenderInBackground"/>); null renders them here.</summary>
    public DesktopSound(SoundBank bank, Log log, bool nativeLog = false, short[][]? rendered = null)
    {
        if (rendered != null && rendered.Length != bank.Entries.Count) throw new ArgumentException("one rendered sound per cue of the bank", nameof(rendered));
        this.bank = bank;
        this.log = log;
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
        mixer = new SoundMixer(bank, rendered ?? SoundSynth.RenderAll(Recipes(bank)))
        {
            Muted = muted, MasterVolume = volume, MusicVolume = musicVolume, EffectsVolume = effectsVolume,
        };
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        // 32-bit float stereo: the mixer's own format, so the device converts nothing but the rate.
        stream = Raylib.LoadAudioStream(SoundMixer.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            log.Info("the audio device refused the sound stream: the game plays without sound");
            mixer = null;
            return;
        }
        playing = mixer;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        streaming = true;
        Available = true;
    }

    /// <summary>The device's thread asks for <paramref name="frames"/> frames: the mixer writes them in place.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static void Fill(void* buffer, uint frames)
    {
        var out_ = new Span<float>(buffer, (int)frames * 2);
        var m = playing;
        if (m == null) { out_.Clear(); return; }
        // Nothing may leave this function: a fault here is silence and a count, never the end of the game.
        try { m.Render(out_); }
        catch (Exception) { out_.Clear(); Interlocked.Increment(ref callbackFailures); }
    }

    public void Play(SoundName cue)
    {
        if (muted || mixer == null) return;
        int c = bank.IndexOf(cue);
        if (c < 0) return;
        if (mixer.Play(c)) PlayCount++;
    }

    SoundName music;

    public void PlayMusic(SoundName name)
    {
        if (name == music) return;
        music = name;
        mixer?.PlayMusic(name.Name == null ? -1 : bank.IndexOfMusic(name));
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        Available = false;
        if (streaming)
        {
            streaming = false;
            Raylib.StopAudioStream(stream);
            playing = null;
            Raylib.UnloadAudioStream(stream);
            var m = mixer!;
            log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"sound: {m.Frames / (double)SoundMixer.SampleRate:F1} s mixed on the audio thread, {m.EffectsCut} effects cut, {m.NotesDropped} notes dropped, {Interlocked.Read(ref callbackFailures)} faults"));
        }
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

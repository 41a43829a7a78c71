namespace Host;

/// <summary>
/// The whole sound of a game in one place, mixed as it is asked for: the bank's effects (rendered
/// once, played on a pool of voices), its music (a small sequencer plays each score's notes on
/// voices of its own as it goes; nothing of it is rendered ahead), the buses' volumes, the music
/// ducked under the effects, softened, held (faded out and back in over 0.3 s) and crossfaded
/// between pieces, and a look-ahead limiter that keeps the sum below <see cref="Ceiling"/>.
/// <para>Two threads and nothing shared that either holds: the game's thread asks
/// (<see cref="Play"/>, <see cref="PlayMusic"/>, the volumes, <see cref="Held"/>, <see cref="Soft"/>)
/// through a ring of plain commands and a few volatile fields, and the audio thread (or a test,
/// offline) calls <see cref="Render"/>. Neither allocates after construction.</para>
/// </summary>
public sealed class SoundMixer
{
    public const int SampleRate = SoundSynth.SampleRate;
    /// <summary>Effects sounding at once; a new one past these takes the oldest's voice (counted in <see cref="EffectsCut"/>).</summary>
    public const int EffectVoices = 48;
    /// <summary>Notes sounding at once; a note past these is not played (counted in <see cref="NotesDropped"/>).</summary>
    public const int MusicVoices = 64;
    /// <summary>The loudest sample the mixer gives out: about −1.2 dBFS.</summary>
    public const float Ceiling = 0.87f;
    /// <summary>The music's level while <see cref="Soft"/> (about −7 dB).</summary>
    public const float SoftGain = 0.45f;
    /// <summary>How far the music goes down under a loud effect (about −5 dB at most).</summary>
    public const float DuckDepth = 0.45f;
    public const float HoldSeconds = 0.3f;
    public const float CrossfadeSeconds = 0.4f;
    /// <summary>How far the limiter looks ahead, in frames (about 2 ms): also the mixer's latency.</summary>
    public const int LookAhead = 96;

    const int Chunk = 256;
    const float DuckFull = 0.35f;

    enum Kind : byte { Effect, Music }
    readonly record struct Command(Kind Kind, int Index);

    readonly SoundBank bank;
    readonly short[][] effects;

    // ---- the ring of commands: the game's thread writes at head, the audio thread reads at tail
    readonly Command[] ring = new Command[512];
    int head, tail;

    // ---- effect voices
    readonly int[] fxCue = new int[EffectVoices], fxPos = new int[EffectVoices];
    readonly long[] fxStarted = new long[EffectVoices];
    readonly float[] fxLevel = new float[EffectVoices];
    long fxCount;

    // ---- music
    readonly Player[] players;
    int current = -1;
    readonly MusicVoice[] voices = new MusicVoice[MusicVoices];
    uint noteCount;

    // ---- buses and the limiter
    readonly float[] musicL = new float[Chunk], musicR = new float[Chunk], fx = new float[Chunk];
    float master = -1f, musicBus = -1f, fxBus = -1f, hold = 1f, soft = 1f, duckEnv;
    readonly float[] delayL = new float[LookAhead], delayR = new float[LookAhead];
    readonly float[] minValue = new float[2 * LookAhead + 1];
    readonly long[] minIndex = new long[2 * LookAhead + 1];
    int minFirst, minCount;
    readonly float[] boxRing = new float[LookAhead];
    double boxSum = LookAhead;
    float limiterGain = 1f;
    long frame;

    volatile float masterVolume = 1f, musicVolume = 1f, effectsVolume = 1f;
    volatile bool muted, held, softened;

    public SoundMixer(SoundBank bank, short[][] rendered)
    {
        ArgumentNullException.ThrowIfNull(bank);
        ArgumentNullException.ThrowIfNull(rendered);
        if (rendered.Length != bank.Entries.Count) throw new ArgumentException("one rendered sound per cue of the bank", nameof(rendered));
        this.bank = bank;
        effects = rendered;
        Array.Fill(fxCue, -1);
        Array.Fill(boxRing, 1f);
        for (int i = 0; i < voices.Length; i++) voices[i] = new MusicVoice();
        // Every score's notes are laid out now, and the players sized for the largest, not on the audio thread.
        int tracks = 1;
        for (int i = 0; i < bank.Music.Count; i++)
        {
            bank.Music[i].Score.Events();
            tracks = Math.Max(tracks, bank.Music[i].Score.TrackCount);
        }
        players = [new Player(tracks), new Player(tracks)];
    }

    // ------------------------------------------------------------------ the game's side

    /// <summary>Plays the bank's effect number <paramref name="cue"/> (false when the ring is full: the mixer has stopped taking).</summary>
    public bool Play(int cue) => (uint)cue < (uint)effects.Length && Post(new Command(Kind.Effect, cue));

    /// <summary>Plays the bank's music number <paramref name="music"/> (-1: none). A variant of the piece playing changes its layers in place; another piece crossfades from its start.</summary>
    public bool PlayMusic(int music) => music < bank.Music.Count && Post(new Command(Kind.Music, Math.Max(-1, music)));

    bool Post(in Command c)
    {
        int h = head, t = Volatile.Read(ref tail);
        if (h - t >= ring.Length) { CommandsLost++; return false; }
        ring[h & (ring.Length - 1)] = c;
        Volatile.Write(ref head, h + 1);
        return true;
    }

    public float MasterVolume { get => masterVolume; set => masterVolume = Clamp01(value); }
    public float MusicVolume { get => musicVolume; set => musicVolume = Clamp01(value); }
    public float EffectsVolume { get => effectsVolume; set => effectsVolume = Clamp01(value); }
    public bool Muted { get => muted; set => muted = value; }
    /// <summary>The music fades out over <see cref="HoldSeconds"/> and stands still, and comes back where it stood.</summary>
    public bool Held { get => held; set => held = value; }
    /// <summary>The music goes on at <see cref="SoftGain"/>.</summary>
    public bool Soft { get => softened; set => softened = value; }

    static float Clamp01(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);

    // ------------------------------------------------------------------ what the mixer tells (tests, the log)

    /// <summary>Effects that took the voice of a sounding one (none should, at the busiest).</summary>
    public long EffectsCut { get; private set; }
    /// <summary>Notes that found no free voice.</summary>
    public long NotesDropped { get; private set; }
    /// <summary>Commands refused because the audio thread had not taken the earlier ones.</summary>
    public long CommandsLost { get; private set; }
    /// <summary>Samples the last guard had to hold at the ceiling (the limiter's look-ahead should leave none).</summary>
    public long Clamped { get; private set; }
    /// <summary>The limiter's gain now (1: not limiting).</summary>
    public float LimiterGain => limiterGain;
    /// <summary>The limiter's smallest gain so far: how hard the loudest moment was held down.</summary>
    public float LimiterLeast { get; private set; } = 1f;
    /// <summary>The music's duck gain now (1: nothing ducked).</summary>
    public float DuckGain { get; private set; } = 1f;
    /// <summary>Effect voices sounding now.</summary>
    public int EffectsSounding { get; private set; }
    /// <summary>Music voices sounding now.</summary>
    public int NotesSounding { get; private set; }
    /// <summary>Frames given out so far.</summary>
    public long Frames => frame;

    /// <summary>The length of one pass of <paramref name="score"/> in frames, as the sequencer counts it.</summary>
    public static long PassFrames(Score score) => (long)Math.Round(score.Steps * score.StepSeconds * SampleRate);

    // ------------------------------------------------------------------ the audio thread's side

    /// <summary>Fills <paramref name="stereo"/> (left, right, left, ...) with the next frames of the mix.</summary>
    public void Render(Span<float> stereo)
    {
        TakeCommands();
        int frames = stereo.Length / 2;
        for (int done = 0; done < frames;)
        {
            int n = Math.Min(Chunk, frames - done);
            MixChunk(stereo.Slice(done * 2, n * 2), n);
            done += n;
        }
    }

    void TakeCommands()
    {
        int h = Volatile.Read(ref head);
        for (int t = tail; t != h; t++)
        {
            var c = ring[t & (ring.Length - 1)];
            if (c.Kind == Kind.Effect) StartEffect(c.Index);
            else StartMusic(c.Index);
        }
        Volatile.Write(ref tail, h);
    }

    void StartEffect(int cue)
    {
        int pick = -1;
        for (int v = 0; v < EffectVoices; v++) if (fxCue[v] < 0) { pick = v; break; }
        if (pick < 0)
        {
            pick = 0;
            for (int v = 1; v < EffectVoices; v++) if (fxStarted[v] < fxStarted[pick]) pick = v;
            EffectsCut++;
        }
        fxCue[pick] = cue;
        fxPos[pick] = 0;
        fxStarted[pick] = fxCount++;
        fxLevel[pick] = bank.Entries[cue].Recipe.Level;
    }

    void StartMusic(int music)
    {
        var now = current >= 0 ? players[current] : null;
        if (music < 0)
        {
            now?.FadeOut(CrossfadeSeconds);
            current = -1;
            return;
        }
        var entry = bank.Music[music];
        if (now != null && now.Playing && now.Entry!.Score == entry.Score)
        {
            // A variant of the piece playing: the same bars go on, its layers come or go.
            now.Become(entry);
            return;
        }
        // A free player if there is one, else the one still fading from before.
        int other = !players[0].Playing && current != 0 ? 0 : !players[1].Playing && current != 1 ? 1 : current == 0 ? 1 : 0;
        var next = players[other];
        // The one still fading from before goes now, its notes let go quickly.
        if (next.Playing) ReleaseVoicesOf(other, quick: true);
        now?.FadeOut(CrossfadeSeconds);
        next.Start(entry);
        current = other;
    }

    void ReleaseVoicesOf(int player, bool quick)
    {
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].Active && voices[i].Owner == player) voices[i].Let(quick);
    }

    void MixChunk(Span<float> output, int n)
    {
        var musicLeft = musicL.AsSpan(0, n);
        var musicRight = musicR.AsSpan(0, n);
        var effect = fx.AsSpan(0, n);
        musicLeft.Clear();
        musicRight.Clear();
        effect.Clear();

        // The buses' gains move smoothly to their targets: straight lines across the chunk.
        float chunkSeconds = n / (float)SampleRate;
        float masterTo = muted ? 0f : masterVolume, musicTo = musicVolume, fxTo = effectsVolume;
        if (master < 0f) (master, musicBus, fxBus) = (masterTo, musicTo, fxTo);
        float master0 = master, music0 = musicBus, fx0 = fxBus;
        master = Toward(master, masterTo, chunkSeconds, 0.02f);
        musicBus = Toward(musicBus, musicTo, chunkSeconds, 0.02f);
        fxBus = Toward(fxBus, fxTo, chunkSeconds, 0.02f);
        float hold0 = hold, soft0 = soft;
        hold = Linear(hold, held ? 0f : 1f, chunkSeconds / HoldSeconds);
        soft = Linear(soft, softened ? SoftGain : 1f, chunkSeconds / 0.5f);

        MixEffects(effect);
        // Held all the way down, the music stands still: its notes and its place wait for the way back.
        bool frozen = hold0 == 0f && hold == 0f;
        if (!frozen) MixMusic(musicLeft, musicRight, n);

        float attack = 1f - MathF.Exp(-1f / (0.005f * SampleRate)), release = 1f - MathF.Exp(-1f / (0.3f * SampleRate));
        float inv = 1f / n;
        for (int i = 0; i < n; i++)
        {
            float k = (i + 1) * inv;
            float e = effect[i] * (fx0 + (fxBus - fx0) * k);
            float level = MathF.Abs(e);
            duckEnv += (level - duckEnv) * (level > duckEnv ? attack : release);
            if (duckEnv < 1e-7f) duckEnv = 0f;
            float duck = 1f - DuckDepth * MathF.Min(1f, duckEnv / DuckFull);
            float m = (music0 + (musicBus - music0) * k) * (hold0 + (hold - hold0) * k) * (soft0 + (soft - soft0) * k) * duck;
            float g = master0 + (master - master0) * k;
            Limit((musicLeft[i] * m + e) * g, (musicRight[i] * m + e) * g, out output[2 * i], out output[2 * i + 1]);
            DuckGain = duck;
        }
    }

    static float Toward(float value, float target, float seconds, float timeConstant)
    {
        float v = target + (value - target) * MathF.Exp(-seconds / timeConstant);
        return MathF.Abs(v - target) < 1e-4f ? target : v;
    }

    static float Linear(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);

    void MixEffects(Span<float> effect)
    {
        int sounding = 0;
        for (int v = 0; v < EffectVoices; v++)
        {
            int cue = fxCue[v];
            if (cue < 0) continue;
            var data = effects[cue];
            int pos = fxPos[v], count = Math.Min(effect.Length, data.Length - pos);
            float level = fxLevel[v] * (1f / 32768f);
            for (int i = 0; i < count; i++) effect[i] += data[pos + i] * level;
            fxPos[v] = pos + count;
            if (fxPos[v] >= data.Length) fxCue[v] = -1;
            else sounding++;
        }
        EffectsSounding = sounding;
    }

    void MixMusic(Span<float> left, Span<float> right, int n)
    {
        float seconds = n / (float)SampleRate;
        for (int p = 0; p < players.Length; p++)
        {
            var player = players[p];
            if (!player.Playing) continue;
            player.Sequence(p, n, this);
        }
        int sounding = 0;
        for (int i = 0; i < voices.Length; i++)
        {
            var v = voices[i];
            if (!v.Active) continue;
            var player = players[v.Owner];
            float g0 = player.Gain * player.TrackGain[v.Track];
            float g1 = player.GainAfter(seconds) * player.TrackGainAfter(v.Track, seconds);
            v.Render(left, right, g0, g1);
            if (v.Active) sounding++;
        }
        for (int p = 0; p < players.Length; p++)
        {
            var player = players[p];
            if (!player.Playing) continue;
            player.Advance(seconds);
            if (player.Silent)
            {
                ReleaseVoicesOf(p, quick: true);
                player.Stop();
            }
            else if (player.Finished && !AnyVoiceOf(p)) player.Stop();
        }
        NotesSounding = sounding;
    }

    bool AnyVoiceOf(int player)
    {
        for (int i = 0; i < voices.Length; i++) if (voices[i].Active && voices[i].Owner == player) return true;
        return false;
    }

    /// <summary>Starts a note at <paramref name="offset"/> frames into this chunk, on a free voice.</summary>
    void StartNote(int owner, in Score.Note note, Instrument instrument, int lengthFrames, int offset)
    {
        for (int i = 0; i < voices.Length; i++)
        {
            if (voices[i].Active) continue;
            voices[i].Start(owner, note, instrument, lengthFrames, offset, ++noteCount);
            return;
        }
        NotesDropped++;
    }

    /// <summary>
    /// The limiter, one frame: each frame's gain is the smallest the frames within twice the
    /// look-ahead need (none may pass <see cref="Ceiling"/>), averaged over the look-ahead so it
    /// moves in straight lines, with a slow way back up; the frames come out
    /// <see cref="LookAhead"/> late, so the gain is down before the peak arrives. The average of
    /// those minima never exceeds what the frame leaving now needs, so nothing passes the ceiling.
    /// </summary>
    void Limit(float l, float r, out float outL, out float outR)
    {
        float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
        // A hair under the ceiling, so the rounding of gain times sample never lands above it.
        float need = peak > Ceiling ? Ceiling * 0.9999f / peak : 1f;
        // The smallest need of the last 2 × LookAhead + 1 frames (a queue whose needs rise front to back).
        int cap = minValue.Length;
        while (minCount > 0 && minIndex[minFirst] <= frame - cap) { minFirst = (minFirst + 1) % cap; minCount--; }
        while (minCount > 0 && minValue[(minFirst + minCount - 1) % cap] >= need) minCount--;
        int at = (minFirst + minCount) % cap;
        minValue[at] = need;
        minIndex[at] = frame;
        minCount++;
        float least = minValue[minFirst];

        int slot = (int)(frame % LookAhead);
        boxSum += least - boxRing[slot];
        boxRing[slot] = least;
        float box = (float)(boxSum / LookAhead);
        float release = 1f - MathF.Exp(-1f / (0.08f * SampleRate));
        limiterGain = box < limiterGain ? box : MathF.Min(box, limiterGain + (box - limiterGain) * release);
        if (limiterGain < LimiterLeast) LimiterLeast = limiterGain;

        float dl = delayL[slot], dr = delayR[slot];
        delayL[slot] = l;
        delayR[slot] = r;
        frame++;
        outL = dl * limiterGain;
        outR = dr * limiterGain;
        if (outL > Ceiling || outL < -Ceiling || outR > Ceiling || outR < -Ceiling)
        {
            Clamped++;
            outL = Math.Clamp(outL, -Ceiling, Ceiling);
            outR = Math.Clamp(outR, -Ceiling, Ceiling);
        }
    }

    // ------------------------------------------------------------------ the sequencer

    /// <summary>One piece playing: where it is, which of its layers sound, how loud it is.</summary>
    sealed class Player
    {
        public MusicEntry? Entry;
        Score.Note[] events = [];
        public readonly float[] TrackGain, trackTarget;
        double framesPerStep;
        long pass, position;
        int next;
        public float Gain;
        float target, rate;
        public bool Playing, Finished;
        public bool Silent => Playing && target == 0f && Gain == 0f;

        public Player(int tracks) { TrackGain = new float[tracks]; trackTarget = new float[tracks]; }

        public void Start(MusicEntry entry)
        {
            Entry = entry;
            events = entry.Score.Events();
            framesPerStep = entry.Score.StepSeconds * SampleRate;
            pass = PassFrames(entry.Score);
            position = 0;
            next = 0;
            Finished = false;
            Playing = true;
            for (int t = 0; t < entry.Score.TrackCount; t++) TrackGain[t] = trackTarget[t] = entry.Score.LayerOf(t) <= entry.Layers ? 1f : 0f;
            Gain = target = entry.Gain;
            rate = 0f;
        }

        /// <summary>The same piece with other layers and level: the tracks coming in or going out take a bar's time or so.</summary>
        public void Become(MusicEntry entry)
        {
            Entry = entry;
            for (int t = 0; t < entry.Score.TrackCount; t++) trackTarget[t] = entry.Score.LayerOf(t) <= entry.Layers ? 1f : 0f;
            target = entry.Gain;
            rate = MathF.Abs(target - Gain) / 1.5f;
        }

        public void FadeOut(float seconds)
        {
            if (!Playing) return;
            target = 0f;
            rate = Gain / seconds;
        }

        public void Stop() { Playing = false; Entry = null; }

        const float LayerSeconds = 1.5f;

        public float GainAfter(float seconds) => Linear(Gain, target, rate * seconds);
        public float TrackGainAfter(int track, float seconds) => Linear(TrackGain[track], trackTarget[track], seconds / LayerSeconds);

        public void Advance(float seconds)
        {
            Gain = GainAfter(seconds);
            for (int t = 0; t < Entry!.Score.TrackCount; t++) TrackGain[t] = TrackGainAfter(t, seconds);
        }

        /// <summary>Starts the notes that fall within the next <paramref name="n"/> frames, wrapping at the end of a looping piece.</summary>
        public void Sequence(int owner, int n, SoundMixer mixer)
        {
            var score = Entry!.Score;
            long end = position + n;
            while (!Finished)
            {
                if (next >= events.Length)
                {
                    if (!score.Loops) { if (end >= pass) Finished = true; break; }
                    if (end < pass) break;
                    // The join: the next pass starts exactly one pass later; notes ringing go on over it.
                    position -= pass;
                    end -= pass;
                    next = 0;
                    continue;
                }
                ref readonly var e = ref events[next];
                long at = (long)Math.Round(e.Step * framesPerStep);
                if (at >= end) break;
                next++;
                // A track of a layer that is silent and stays so plays nothing.
                if (TrackGain[e.Track] == 0f && trackTarget[e.Track] == 0f) continue;
                int length = (int)Math.Max(1, Math.Round((e.Step + e.Steps) * framesPerStep) - at);
                mixer.StartNote(owner, e, score.InstrumentOf(e.Track), length, (int)Math.Max(0, at - position));
            }
            position = end;
        }
    }

    /// <summary>One note sounding: its oscillators, noise, filter and envelope as the instrument says.</summary>
    sealed class MusicVoice
    {
        public bool Active;
        public int Owner, Track;
        Instrument instrument = null!;
        float hz, velocity, phase, phase2, detuneRatio, lowpass, filter, env, attackStep, decayCoef, releaseCoef, drop, dropCoef, vibPhase, panL, panR;
        int age, gate, wait;
        bool attacking, released;
        uint noise;

        public void Start(int owner, in Score.Note note, Instrument ins, int lengthFrames, int offset, uint serial)
        {
            Active = true;
            Owner = owner;
            Track = note.Track;
            instrument = ins;
            hz = note.Hz;
            velocity = note.Velocity * ins.Gain;
            phase = 0f;
            phase2 = 0.37f;
            detuneRatio = ins.Detune != 0f ? MathF.Pow(2f, ins.Detune / 1200f) : 0f;
            lowpass = ins.Cutoff > 0f ? 1f - MathF.Exp(-MathF.Tau * ins.Cutoff / SampleRate) : 1f;
            filter = 0f;
            env = 0f;
            attackStep = ins.Attack > 0f ? 1f / (ins.Attack * SampleRate) : 1f;
            decayCoef = MathF.Exp(-1f / (MathF.Max(1e-3f, ins.Decay) * SampleRate));
            releaseCoef = MathF.Exp(-1f / (MathF.Max(1e-3f, ins.Release) * SampleRate));
            drop = 1f;
            dropCoef = decayCoef;
            vibPhase = 0f;
            float pan = Math.Clamp(ins.Pan, -1f, 1f);
            // Equal power across the speakers, centre at 0.707 each.
            panL = MathF.Cos((pan + 1f) * MathF.PI / 4f);
            panR = MathF.Sin((pan + 1f) * MathF.PI / 4f);
            age = 0;
            gate = lengthFrames;
            wait = offset;
            attacking = true;
            released = false;
            noise = serial * 2654435761u | 1u;
        }

        /// <summary>Lets the note go (quick: within a few milliseconds, for a piece that ends at once).</summary>
        public void Let(bool quick)
        {
            released = true;
            attacking = false;
            if (quick) releaseCoef = MathF.Min(releaseCoef, MathF.Exp(-1f / (0.004f * SampleRate)));
        }

        public void Render(Span<float> left, Span<float> right, float g0, float g1)
        {
            var ins = instrument;
            int n = left.Length;
            int from = Math.Min(wait, n);
            wait -= from;
            float inv = 1f / n;
            float sustain = ins.Sustain, noiseMix = ins.Noise, tone = 1f - noiseMix;
            float dropOctaves = -ins.PitchDrop / 12f * 0.6931472f, vibrato = ins.Vibrato * 0.000578f;
            var wave = ins.Wave;
            for (int i = from; i < n; i++)
            {
                float f = hz;
                if (dropOctaves != 0f) { drop *= dropCoef; f *= MathF.Exp(dropOctaves * (1f - drop)); }
                if (vibrato != 0f)
                {
                    vibPhase += 5f / SampleRate;
                    if (vibPhase >= 1f) vibPhase -= 1f;
                    f *= 1f + vibrato * MathF.Min(1f, age / (0.5f * SampleRate)) * MathF.Sin(vibPhase * MathF.Tau);
                }
                float dt = f / SampleRate;
                phase += dt;
                if (phase >= 1f) phase -= 1f;
                float s = Osc(wave, phase, dt);
                if (detuneRatio != 0f)
                {
                    float dt2 = dt * detuneRatio;
                    phase2 += dt2;
                    if (phase2 >= 1f) phase2 -= 1f;
                    s = 0.5f * (s + Osc(wave, phase2, dt2));
                }
                if (noiseMix > 0f)
                {
                    noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
                    s = s * tone + ((noise >> 8) * (2f / 16777216f) - 1f) * noiseMix;
                }
                filter += (s - filter) * lowpass;

                if (!released && age >= gate) { released = true; attacking = false; }
                if (released) env *= releaseCoef;
                else if (attacking)
                {
                    env += attackStep;
                    if (env >= 1f) { env = 1f; attacking = false; }
                }
                else env = sustain + (env - sustain) * decayCoef;
                age++;

                float v = filter * env * velocity * (g0 + (g1 - g0) * (i + 1) * inv);
                left[i] += v * panL;
                right[i] += v * panR;
                // Gone at −80 dB of output: far below anything heard, and the voice is free again.
                if (released && env * velocity < 1e-4f) { Active = false; return; }
            }
        }

        /// <summary>One sample of an oscillator; the saw's and the square's jumps are rounded off (polyBLEP) so high notes do not alias into hiss.</summary>
        static float Osc(Waveform wave, float p, float dt)
        {
            switch (wave)
            {
                case Waveform.Sine: return MathF.Sin(p * MathF.Tau);
                case Waveform.Triangle: return 1f - 4f * MathF.Abs(p - 0.5f);
                case Waveform.Saw: return 2f * p - 1f - Blep(p, dt);
                default:
                    float q = p < 0.5f ? 1f : -1f;
                    float p2 = p + 0.5f;
                    if (p2 >= 1f) p2 -= 1f;
                    return 0.8f * (q + Blep(p, dt) - Blep(p2, dt));
            }
        }

        static float Blep(float t, float dt)
        {
            if (t < dt) { t /= dt; return t + t - t * t - 1f; }
            if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
            return 0f;
        }
    }
}

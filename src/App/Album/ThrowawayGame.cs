using Host;

namespace App;

/// <summary>
/// A fresh copy of the game beside the player's, in one process, for playing one outcome again: its
/// own scene (the shipped one) on a store in memory that holds only the outcome's level and the
/// player's found outcomes (so nothing in it is new), and the bot playing the right answers up to
/// the outcome's board and then the outcome's pick. Every frame of it runs with its scene current
/// and the physics library's body numbering of its own, and leaves the thread and the numbering as
/// it found them, so the player's game, held still meanwhile, goes on exactly as it would have.
/// </summary>
sealed class ThrowawayGame
{
    /// <summary>The frame length of the copy while it is hurried to its board (and of its pictures' runs).</summary>
    public const float FixedFrame = 1f / 60f;

    readonly HeadlessHost host;
    readonly AutoplayBot bot;
    readonly OutcomeEntry entry;
    readonly int targetWave;

    public Scene Scene { get; }
    /// <summary>When the pick reached the level script (the copy's real seconds), once it has.</summary>
    public double? ActAt { get; private set; }
    /// <summary>The outcome the pick on the outcome's board played, once it has.</summary>
    public int? PlayedOutcome { get; private set; }
    /// <summary>When the outcome's board came up, once it has.</summary>
    public double? BoardAt { get; private set; }
    /// <summary>When the Win or the Fail panel came up, or the hero went on past the board (a right answer), once one has.</summary>
    public double? WonAt { get; private set; }
    public double? FailedAt { get; private set; }
    public double? WalkedOnAt { get; private set; }
    /// <summary>The bot could not play the outcome (it should never happen with the game's tables).</summary>
    public bool Broken => bot.Done && bot.ExitCode != 0;
    public double Now => Scene.Clock.UnscaledTime;

    /// <param name="player">The player's scene: its screen (unless <paramref name="screen"/> names one), its log, its device's names.</param>
    /// <param name="album">The player's album: its found outcomes are the copy's too.</param>
    /// <param name="entry">The outcome to play.</param>
    /// <param name="sound">Where the copy sounds (null: nowhere).</param>
    /// <param name="screen">The copy's screen, when not the player's.</param>
    public ThrowawayGame(Scene player, OutcomeAlbum album, OutcomeEntry entry, ISoundService? sound, (int Width, int Height)? screen = null)
    {
        this.entry = entry;
        targetWave = entry.Board.Wave;
        var store = new MemoryStore();
        store.SetInt(LevelController.LevelKey, entry.Board.Level + 1);
        for (int i = 0; i < album.Catalog.Boards.Count; i++) store.SetInt(album.Catalog.Boards[i].Key, album.MaskOf(i));
        var was = Scene.Current;
        try
        {
            var log = new Log(64);
            // Its trouble is the game's too: the player's log hears of its errors.
            var playerLog = player.Log;
            log.OnLine.Add(line => { if (line.Severity == Severity.Error) playerLog.Error("album copy: " + line.Text); });
            Scene = new Scene(new SceneOptions { Log = log, Store = store });
            Scene.Device.ProductName = player.Device.ProductName;
            Scene.Device.DeviceModel = player.Device.DeviceModel;
            // It moves as the player's game does (reduced motion), and a viewing on the player's own
            // screen is at the player's text size; the copy keeps them for itself and writes nothing.
            var mine = new MemorySettings();
            mine.Set(HostSettings.ReducedMotion, player.Device.Settings.Get(HostSettings.ReducedMotion));
            if (screen == null) mine.Set(HostSettings.TextSize, player.Device.Settings.Get(HostSettings.TextSize));
            Scene.Device.Settings = mine;
            var (w, h) = screen ?? (player.Screen.Width, player.Screen.Height);
            host = new HeadlessHost(Scene, FixedFrame, w, h, HostTexts.Of);
            host.Controls.PauseOnFocusLoss = false;
            GameSession.Compose(Scene);
            // The copy's sound plays on the player's device when there is one (its mute and volume are the player's).
            if (sound != null) Scene.Device.Sound = new Forwarded(sound);
            var picks = album.Catalog.RightAnswersBefore(entry.Board);
            var plan = AutoplayPlan.Parse(string.Join(',', [.. picks, entry.Number]), null, out _)!;
            bot = new AutoplayBot(Scene, host.Input, plan, 1, TextWriter.Null);
            LastBoard = targetWave == LevelData._levelData.gameData[entry.Board.Level].Length - 1;
            // The pick of the outcome's own board (the boards before it play their right answers first).
            LevelScriptCore.Board.action.Add(payload =>
            {
                var data = LevelData._levelData;
                if (data.wave != targetWave || ActAt != null) return;
                ActAt = Now;
                PlayedOutcome = data.FindRow(payload)?[^2];
            });
        }
        finally
        {
            Scene.RestoreCurrent(was);
        }
    }

    /// <summary>
    /// One frame of the copy, <paramref name="seconds"/> long. Up to the pick the bot plays; after
    /// it only the battle's steering is the bot's, so a panel stays up as the player would see it.
    /// </summary>
    public void Frame(float seconds)
    {
        var was = Scene.Current;
        try
        {
            Scene.MakeCurrent();
            host.FrameTime = Math.Clamp(seconds, 1f / 240f, Clock.MaxFrameTime);
            if (ActAt == null) bot.Tick();
            else bot.BattleStep();
            host.Step();
            Watch();
        }
        finally
        {
            Scene.RestoreCurrent(was);
        }
    }

    /// <summary>Follows the player's screen (a window resized meanwhile).</summary>
    public void FitScreen(Screen player)
    {
        if (Scene.Screen.Width != player.Width) Scene.Screen.Width = player.Width;
        if (Scene.Screen.Height != player.Height) Scene.Screen.Height = player.Height;
    }

    void Watch()
    {
        var data = LevelData._levelData;
        if (BoardAt == null && data.wave == targetWave && gameImg.Panel.Node.ActiveInHierarchy && gameImg.Board.isDrawLine) BoardAt = Now;
        if (ActAt == null) return;
        if (FailedAt == null && Fail.Panel.Node.ActiveInHierarchy) FailedAt = Now;
        if (WonAt == null && Win.Panel.Node.ActiveInHierarchy) WonAt = Now;
        if (WalkedOnAt == null && data.wave > targetWave) WalkedOnAt = Now;
    }

    /// <summary>The next board of the level has come up (the hero walked on to it).</summary>
    public bool NextBoardUp
    {
        get
        {
            var was = Scene.Current;
            try
            {
                Scene.MakeCurrent();
                return LevelData._levelData.wave > targetWave && gameImg.Panel.Node.ActiveInHierarchy;
            }
            finally { Scene.RestoreCurrent(was); }
        }
    }

    public OutcomeEntry Entry => entry;

    /// <summary>The outcome's board is its level's last: a right answer ends with the Win panel.</summary>
    public bool LastBoard { get; }

    /// <summary>
    /// Plays the viewing's effects on the player's sound device without touching its mute, volumes
    /// or music (the player's game is paused, and its music held, while a viewing plays).
    /// </summary>
    sealed class Forwarded(ISoundService to) : ISoundService
    {
        public void Play(SoundName cue) => to.Play(cue);
        public void PlayMusic(SoundName music) { }
        public bool MusicHeld { get => to.MusicHeld; set { } }
        public bool MusicSoft { get => to.MusicSoft; set { } }
        public bool Muted { get => to.Muted; set { } }
        public float Volume { get => to.Volume; set { } }
        public float MusicVolume { get => to.MusicVolume; set { } }
        public float EffectsVolume { get => to.EffectsVolume; set { } }
        public bool Available => to.Available;
    }
}

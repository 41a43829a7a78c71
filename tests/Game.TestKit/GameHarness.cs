using Host;

namespace Game.Tests;

/// <summary>
/// Builds the shipped scene headless (the app's own composition: the game, keyboard and pad play,
/// progress reset, the controls connected), on an in-memory store unless one is given.
/// </summary>
public sealed class GameHarness
{
    public Scene Scene { get; }
    public HeadlessHost Host { get; }
    public IIntStore Store => Scene.Store;
    /// <summary>The player's settings (kept for the run unless the test gave its own).</summary>
    public ISettings Settings => Scene.Device.Settings;

    public GameHarness(IIntStore? store = null, int width = 750, int height = 1334, int seed = 12345, bool developerKeys = false,
        ISettings? settings = null, string deviceModel = "Desktop", string language = "en", bool keepLanguage = false)
    {
        Scene = new Scene(new SceneOptions { Store = store ?? new MemoryStore(), Seed = seed });
        Scene.Device.DeveloperKeys = developerKeys;
        Scene.Device.DeviceModel = deviceModel;
        Scene.Device.ProductName = App.GameSession.Product.DisplayName;
        if (settings != null) Scene.Device.Settings = settings;
        Host = new HeadlessHost(Scene, 1f / 60f, width, height, App.HostTexts.Of);
        App.GameSession.Compose(Scene);
        App.GameSession.Connect(Host.Controls, Scene);
        // As every run of the app: the pages and the game speak a language, English unless asked.
        App.GameSession.Speak(Host.Controls, Scene, App.GameLanguages.IndexOf(language), keepLanguage);
        // As the app's scene: keyboard play maps the player's keys from the settings.
        KeyboardPlay.Attach(Scene).Keys = KeyBindings.Read(Scene.Device.Settings);
        App.PlayKeys.Connect(Host.Controls, Scene, keepLanguage ? Scene.Device.Settings : null);
    }

    // This game's own objects, whichever scene this thread stepped last.
    public LevelController Controller => Scene.Single<LevelController>()!;
    public LevelData Data => Scene.Single<LevelData>()!;
    public string LevelLabel => NodePlaces.LevelLabel(Controller.Levelnode)!.Content;

    public void Frames(int n) => Host.Frames(n);
    public void Seconds(double s) => Host.Seconds(s);

    // ---------------------------------------------------------------- playing by taps

    public ItemImgManager Board
    {
        get
        {
            Scene.MakeCurrent();
            return gameImg.Board;
        }
    }
    public static bool Shown(Script panel) => panel.Node.ActiveInHierarchy;

    /// <summary>Taps the centre of a UI node after checking that the hit test finds it (or its button) topmost there.</summary>
    public void TapUi(Node node) => Taps.Topmost(Host, Scene, node);

    public void WaitBoard() =>
        Assert.True(Host.Until(() => Shown(gameImg.Panel) && Board.isDrawLine, 20), $"board {Data.wave} never opened");

    public Node Cell(int column, int picture) => Board.Cell(column, picture);

    /// <summary>The first result row of the current board whose outcome is a right answer (or the given one).</summary>
    public int[] Row(int? outcome = null)
    {
        var rows = Data.gameResult[Data.level][Data.wave];
        return rows.First(r => outcome is int o ? r[^2] == o : Data.passdata[Data.level].Contains(r[^2]));
    }
}

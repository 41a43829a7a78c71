using Host;

// The game keeps its singletons in static fields, so its tests run one at a time.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]

namespace Game.Tests;

/// <summary>Builds the real main scene headless, on an in-memory store unless one is given.</summary>
public sealed class GameHarness
{
    public Scene Scene { get; }
    public HeadlessHost Host { get; }
    public IIntStore Store => Scene.Store;

    public GameHarness(IIntStore? store = null, int width = 750, int height = 1334, int seed = 12345)
    {
        Scene = new Scene(new SceneOptions { Store = store ?? new MemoryStore(), Seed = seed });
        Host = new HeadlessHost(Scene, 1f / 60f, width, height);
        Content.GameBoot.Start(Scene);
    }

    public LevelController Controller => LevelController._levelController;
    public LevelData Data => LevelData._levelData;
    public string LevelLabel => Controller.Levelnode.GetChild(0).GetScript<Text>()!.Content;

    public void Frames(int n) => Host.Frames(n);
    public void Seconds(double s) => Host.Seconds(s);
}

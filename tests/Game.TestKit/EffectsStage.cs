/*
 * Builds a bare scene, on a new in-memory store unless one is given, and steps it with a headless
 * host at 1/60 s a frame. Tests put nodes under the overlay canvas, advance frames or seconds,
 * tap, then read the recorded haptics. Script errors are rethrown, so a failing script surfaces in
 * the test.
 */
using System.Numerics;
using Host;

namespace Game.Tests;

/// <summary>A small headless scene with an overlay canvas, for the effects and device tools on their own.</summary>
public sealed class EffectsStage
{
    public Scene Scene { get; }
    public HeadlessHost Host { get; }
    public Node Canvas { get; }
    public MemoryStore Store { get; }

    public EffectsStage(int width = 750, int height = 1334, string deviceModel = "Desktop", MemoryStore? store = null, int seed = 12345)
    {
        Store = store ?? new MemoryStore();
        var device = new DeviceServices { DeviceModel = deviceModel, ProductName = App.GameSession.Product.DisplayName };
        Scene = new Scene(new SceneOptions { Store = Store, Device = device, Seed = seed });
        Scene.RethrowScriptErrors = true;
        // Set only after the scene exists, because the recorder's callback reads Scene.Log.
        device.Haptics = new RecordingHaptics(() => Scene.Log);
        Host = new HeadlessHost(Scene, 1f / 60f, width, height);
        Canvas = Scene.CreateNode("UI");
        Canvas.AddScript<Canvas>().RenderMode = CanvasMode.Overlay;
        var r = Canvas.AddScript<RectLayout>();
        r.AnchorMin = Vector2.Zero; r.AnchorMax = Vector2.One; r.SizeDelta = Vector2.Zero;
    }

    /// <summary>
    /// The cast holds only while the recorder set in the constructor stays in place; another
    /// haptics object makes this throw.
    /// </summary>
    public List<string> Haptics => ((RecordingHaptics)Scene.Device.Haptics).Played;

    /// <summary>Places a detached tree under the canvas (creation steps run now).</summary>
    public Node Place(Node detached) => Scene.Spawn(detached, Canvas);

    public Node Node(string name, Node? parent = null) => Scene.CreateNode(name, parent ?? Canvas);

    public void Frames(int n) => Host.Frames(n);
    public void Seconds(double s) => Host.Seconds(s);

    public void Tap(Node n) => Taps.Center(Host, n);
}

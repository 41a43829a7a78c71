/*
 * Checks the plan behind the --shot option from its text form to its captures. Shot texts go
 * through ShotPlan.Parse; the timing tests then call Notify when an event happens and BeforeFrame
 * once per simulated frame, with FakeCapture recording what the plan asks for. The horizon tests
 * stand apart: HorizonOf builds a scene with one camera, and the rows in ShotPlan.Horizon's text
 * are compared with values worked out by trigonometry.
 */
using System.Globalization;
using System.Numerics;
using App;
using Host;

namespace Game.Tests.LevelFlow;

/// <summary>The --shot option: parsing, which frame a shot is captured in, and the horizon it reports.</summary>
public sealed class Level1ShotPlanTests
{
    /// <summary>
    /// The text reads event, optional #count, seconds, file. Without a # the count is 1, so
    /// "outcome:1.0:docs/a.png" waits for the first outcome and "outcome#2:0.7:docs/b.png" for the
    /// second.
    /// </summary>
    [Theory]
    [InlineData("outcome:1.0:docs/a.png", "outcome", 1, 1.0, "docs/a.png")]
    [InlineData("outcome#2:0.7:docs/b.png", "outcome", 2, 0.7, "docs/b.png")]
    [InlineData("board#3:0:x.png", "board", 3, 0.0, "x.png")]
    // The file keeps any further colons.
    [InlineData("win:2.5:C:/shots/w.png", "win", 1, 2.5, "C:/shots/w.png")]
    public void Parses_event_count_seconds_and_file(string text, string ev, int n, double seconds, string file)
    {
        var shot = ShotPlan.Parse(text, out var problem);
        Assert.Null(problem);
        Assert.Equal(new ShotPlan.Shot(ev, n, seconds, file), shot);
    }

    /// <summary>
    /// Covers a missing or empty part, a count that is zero or not a number, and seconds that are
    /// negative, not a number or NaN. Event names are case-sensitive: "win" parses but "Win" does
    /// not.
    /// </summary>
    [Theory]
    [InlineData("outcome")]
    [InlineData("outcome:1.0")]
    [InlineData("outcome:1.0:")]
    [InlineData(":1.0:a.png")]
    [InlineData("#2:1.0:a.png")]
    [InlineData("outcome#0:1.0:a.png")]
    [InlineData("outcome#x:1.0:a.png")]
    [InlineData("outcome:-1:a.png")]
    [InlineData("outcome:soon:a.png")]
    [InlineData("outcome:NaN:a.png")]
    // Unknown events are refused when parsed, not after a whole run that never sees them.
    [InlineData("sart:1:a.png")]
    [InlineData("Win:1:a.png")]
    public void Rejects_malformed_shots_with_a_message(string text)
    {
        Assert.Null(ShotPlan.Parse(text, out var problem));
        Assert.False(string.IsNullOrWhiteSpace(problem));
    }

    /// <summary>
    /// Answers within the call itself, so a path is in Paths and its result is known before
    /// BeforeFrame returns. Fail is handed to the callback as the error; null means the capture
    /// succeeded.
    /// </summary>
    sealed class FakeCapture : IScreenCapture
    {
        public readonly List<string> Paths = new();
        public string? Fail;
        public void Capture(string path, Action<string?>? done = null) { Paths.Add(path); done?.Invoke(Fail); }
    }

    [Fact]
    public void A_shot_is_taken_in_the_frame_that_reaches_its_time_after_the_nth_event()
    {
        // The later shot is listed first, so the plan cannot pass by serving its shots in list
        // order.
        var plan = new ShotPlan([
            ShotPlan.Parse("outcome#2:0.5:two.png", out _)!,
            ShotPlan.Parse("outcome:0:one.png", out _)!,
            ShotPlan.Parse("win:1:never.png", out _)!,
        ]);
        var cap = new FakeCapture();
        const double dt = 1.0 / 60.0;
        double t = 0;
        var frameOfShot = new Dictionary<string, int>();
        for (int frame = 0; frame < 600; frame++)
        {
            // The event carries the time the frame starts, and BeforeFrame below gets the time it
            // ends. A shot with 0 seconds is therefore due in the very frame of its event:
            // notified at 1.0 s in frame 60, reached by that frame's end at 61/60 s.
            if (frame == 60) plan.Notify("outcome", t);
            if (frame == 120) plan.Notify("outcome", t);
            // Paths added by this call lie from the old count onwards, which ties each capture to
            // the current frame.
            int before = cap.Paths.Count;
            plan.BeforeFrame(t + dt, cap);
            for (int i = before; i < cap.Paths.Count; i++) frameOfShot[cap.Paths[i]] = frame;
            t += dt;
        }
        Assert.Equal(60, frameOfShot["one.png"]);
        // 0.5 s after frame 120 began is the end of frame 149.
        Assert.Equal(149, frameOfShot["two.png"]);
        // "win" was never notified, so its shot stays waiting and keeps the plan open. The printed
        // form spells out the count even when the text left it out.
        Assert.False(plan.Done);
        Assert.Equal(["win#1:1:never.png"], plan.Waiting.Select(s => s.ToString()));
    }

    [Fact]
    public void A_failed_capture_is_reported_and_counts_as_done()
    {
        var plan = new ShotPlan([ShotPlan.Parse("start:0:a.png", out _)!]);
        var cap = new FakeCapture { Fail = "disk full" };
        var lines = new List<string>();
        plan.Notify("start", 0);
        plan.BeforeFrame(1.0 / 60, cap, lines.Add);
        // A failed shot is finished but not taken: it is listed under Failed with its error, so a
        // plan does not wait for it for ever.
        Assert.True(plan.Done);
        Assert.Empty(plan.Taken);
        Assert.Equal("disk full", Assert.Single(plan.Failed).error);
        Assert.Contains("failed", Assert.Single(lines));
    }

    /// <summary>
    /// Rows the horizon moves for a 10 degree pitch. Half the picture, 400 rows, spans 30 degrees
    /// of the 60 degree view, so the shift is 400 × tan 10° / tan 30°, about 122 rows.
    /// </summary>
    static readonly float Rise10 = 400f * MathF.Tan(10f * MathF.PI / 180f) / MathF.Tan(30f * MathF.PI / 180f);

    /// <summary>
    /// Each row holds the camera's angles and the expected horizon row at the left and right edges.
    /// NaN on the right stands for "same as left". At 40 degrees the row is about -181: a horizon
    /// above the picture is still reported, as a negative number.
    /// </summary>
    public static TheoryData<Vector3, float, float> Horizons => new()
    {
        { new Vector3(0, 0, 0), 400f, 400f },                       // looking level: the horizon halves the picture
        { new Vector3(10, 0, 0), 400f - Rise10, 400f - Rise10 },    // tilted down: it rises
        { new Vector3(10, -30, 0), 400f - Rise10, 400f - Rise10 },  // the heading changes nothing
        { new Vector3(-10, 0, 0), 400f + Rise10, 400f + Rise10 },   // tilted up: it sinks
        { new Vector3(40, 0, 0), 400f - 400f * MathF.Tan(40f * MathF.PI / 180f) / MathF.Tan(30f * MathF.PI / 180f), float.NaN }, // above the picture
    };

    /// <summary>A 450 × 800 picture through a 60 degree camera at the given local angles.</summary>
    static (float left, float right, string text) HorizonOf(Vector3 euler)
    {
        var scene = new Scene(new SceneOptions { Store = new MemoryStore() });
        var node = new Node("Main Camera");
        var cam = node.AddScript<Camera>();
        node.LocalEulerAngles = euler;
        scene.Spawn(node);
        string text = ShotPlan.Horizon(cam, new Screen { Width = 450, Height = 800 });
        // An empty text means there is no horizon to report, so there are no rows to parse.
        if (text.Length == 0) return (float.NaN, float.NaN, text);
        // The text has the form "horizon=left,right sky=...": the first word, less its prefix,
        // holds the two rows.
        var rows = text.Split(' ')[0]["horizon=".Length..].Split(',');
        return (float.Parse(rows[0], CultureInfo.InvariantCulture), float.Parse(rows[1], CultureInfo.InvariantCulture), text);
    }

    [Theory]
    [MemberData(nameof(Horizons))]
    public void The_horizon_is_reported_in_rows_from_the_pictures_top(Vector3 euler, float left, float right)
    {
        var (l, r, text) = HorizonOf(euler);
        Assert.Equal(left, l, 0.2f);
        Assert.Equal(float.IsNaN(right) ? left : right, r, 0.2f);
        Assert.EndsWith(" sky=7EC8F0,DDF1FA", text);
    }

    [Fact]
    public void A_rolled_camera_tilts_the_horizon_about_the_pictures_centre_and_one_looking_straight_down_has_none()
    {
        var (l, r, _) = HorizonOf(new Vector3(0, 0, 10));
        // A pivot about the centre keeps the mean of both edges at row 400, so they add up to 800.
        // Their difference is the width times the slope, 450 × tan 10°, about 79 rows; its sign is
        // left open.
        Assert.Equal(800f, l + r, 0.2f);
        Assert.Equal(800f * 450f / 800f * MathF.Tan(10f * MathF.PI / 180f), MathF.Abs(l - r), 0.2f);
        Assert.Equal("", HorizonOf(new Vector3(90, 0, 0)).text);
    }
}

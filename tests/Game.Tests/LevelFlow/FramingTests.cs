using System.Globalization;
using System.Numerics;
using App;
using Host;

namespace Game.Tests.LevelFlow;

/// <summary>
/// What a player sees: the bot plays outcomes headless, and after every frame the figures that
/// matter are projected through the camera tagged "MainCamera". The hero (feet and top of the
/// head) must lie inside the picture and below the bottom edge of the HUD's level label on every
/// walk, at every stop and in the first two seconds of every outcome; in a battle, from its start
/// to its end, so must every living enemy whose chase has started. Walking between stops, with the
/// camera tilted back to the walk's angles, the hero's feet stand in the lower middle third of the
/// picture. Every frame also checks that the world runs on out of sight: the camera stands above
/// the ground and the ground reaches past the camera's far clip on every side, so whatever it
/// looks at below the horizon is ground or the fog beyond it.
/// </summary>
public class FramingTests
{
    /// <summary>Outcomes of the first level in one run: each wrong answer is retried from board 0.</summary>
    static readonly int[] Level1Plan = [1, 2, 3, 0, 5, 0, 6, 0, 7, 0, 4, 9, 0, 4, 10, 0, 4, 11, 0, 4, 12, 0, 4, 13, 0, 4, 14, 0, 4, 15, 0, 4, 16, 0, 4, 8];

    /// <summary>The portrait screen the game was laid out for, and landscape windows it fills, up to 21:9.</summary>
    [Theory]
    [InlineData(750, 1334)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void EveryOutcomeOfTheFirstLevelKeepsTheHeroInThePicture(int width, int height)
    {
        var run = new WatchedRun(level: 1, Level1Plan, levels: 1, width, height);
        run.Play();
        run.AssertFramed(Level1Plan);
    }

    public static TheoryData<int> Battles()
    {
        var d = new TheoryData<int>();
        for (int n = 33; n <= 59; n++) d.Add(n);
        return d;
    }

    /// <summary>
    /// The boards before a battle, chosen so that the 27 battle runs between them play every other
    /// outcome of the second level too: both jumps, the four armed strikes and, in the first nine
    /// runs, one wrong answer each (retried from board 0).
    /// </summary>
    static int[] Level2Plan(int battle)
    {
        int i = battle - 33;
        int jump = i % 3 == 0 ? 17 : 18, strike = 21 + i % 4;
        int[] fails = [19, 20, 25, 26, 27, 28, 30, 31, 32];
        int[] right = [jump, strike, 29, battle];
        if (i >= fails.Length) return right;
        int f = fails[i];
        int[] before = f <= 20 ? [] : f <= 28 ? [jump] : [jump, strike];
        return [.. before, f, .. right];
    }

    [Theory]
    [MemberData(nameof(Battles))]
    public void EveryBattleKeepsTheHeroAndTheChasingEnemiesInThePicture(int battle)
    {
        var plan = Level2Plan(battle);
        var run = new WatchedRun(level: 2, plan, levels: 1);
        run.Play();
        run.AssertFramed(plan);
        Assert.True(run.BattleFrames > 60, $"battle {battle} lasted only {run.BattleFrames} frames");
        Assert.True(run.EnemyChecks >= 4 * 30, $"battle {battle}: only {run.EnemyChecks} enemy projections");
    }

    /// <summary>One bot run, watched after every frame.</summary>
    sealed class WatchedRun
    {
        const double OutcomeWindow = 2.0;

        readonly GameHarness g;
        readonly AutoplayBot bot;
        readonly EventLines lines = new();
        readonly List<string> problems = new();
        readonly List<int> acted = new();
        readonly List<EnemyRoot> enemies = new();
        readonly Vector2[] quad = new Vector2[4];
        int problemFrames;
        Vector3 lastHero;
        double actAt = double.NaN;
        int waveAtAct;
        Node? levelCopyAtAct;

        public int BattleFrames { get; private set; }
        public int EnemyChecks { get; private set; }
        public int HeroChecks { get; private set; }
        public int WalkFrames { get; private set; }

        public WatchedRun(int level, int[] plan, int levels, int width = 750, int height = 1334)
        {
            var store = new MemoryStore();
            if (level != 1) store.SetInt(LevelController.LevelKey, level);
            g = new GameHarness(store, width, height);
            var p = AutoplayPlan.Parse(string.Join(',', plan), AutoplayPlan.OutcomesOf(g.Data.gameResult), out var problem);
            Assert.Null(problem);
            bot = new AutoplayBot(g.Scene, g.Host.Input, p!, levels, lines) { TapGap = 0.1f };
            LevelScriptCore.Board.action.Add(_ => OnAct());
        }

        void OnAct()
        {
            acted.Add(lines.LastOutcome);
            actAt = g.Scene.Clock.Time;
            waveAtAct = g.Data.wave;
            levelCopyAtAct = g.Controller.Level;
        }

        public void Play(double maxSeconds = 600)
        {
            int frames = (int)(maxSeconds * 60);
            for (int i = 0; i < frames && !bot.Done; i++)
            {
                bot.Tick();
                if (bot.Done) break;
                g.Host.Step();
                Watch();
            }
            Assert.True(bot.Done, "the bot did not finish");
            Assert.Equal(0, bot.ExitCode);
        }

        public void AssertFramed(int[] plan)
        {
            Assert.Equal(plan, acted);
            Assert.True(HeroChecks > 600, $"only {HeroChecks} frames checked the hero");
            Assert.True(WalkFrames > 60, $"only {WalkFrames} frames of walking at the walk's angles");
            Assert.True(problems.Count == 0, $"{problemFrames} frames out of frame, the first:\n" + string.Join('\n', problems));
        }

        static bool Shown(Script? panel) => panel != null && !panel.IsDestroyed && panel.Node.ActiveInHierarchy;

        void Watch()
        {
            var scene = g.Scene;
            var cam = Ui.MainCamera(scene);
            if (cam == null || g.Controller.Level == null) return;
            if (Shown(Fail.Panel) || Shown(Win.Panel)) return;
            WorldRunsOn(cam);

            bool battle = MoveCircle._moveCircle is { isCanMove: true };
            if (battle)
            {
                BattleFrames++;
                if (enemies.Count == 0) enemies.AddRange(scene.FindScripts<EnemyRoot>());
                foreach (var e in enemies)
                {
                    if (e.IsDestroyed || !e.life || !e.isgo) continue;
                    EnemyChecks++;
                    Check(cam, e.Node.Name, e.Node.Position, TopOf(e.Node, "Head", 1.1f));
                }
            }
            else enemies.Clear();

            // Past an outcome's first two seconds the hero is unchecked until the next walk starts
            // (the wave moves on) or the level is built again.
            bool inOutcome = !double.IsNaN(actAt) && levelCopyAtAct == g.Controller.Level && g.Data.wave == waveAtAct;
            if (!battle && inOutcome && scene.Clock.Time - actAt > OutcomeWindow) return;

            var hero = scene.FindWithTag(Tags.Level)?.GetScript<Level1Act>()?.Player ?? scene.FindWithTag(Tags.Level)?.GetScript<Level2Act>()?.Player;
            if (hero == null) return;
            HeroChecks++;
            var model = hero.GetChild(0);
            var (footL, footR) = (model.FindDescendant("FootL")!.Position, model.FindDescendant("FootR")!.Position);
            Check(cam, "hero", footL, TopOf(model, "Head", 1.05f));
            Check(cam, "hero", footR, TopOf(model, "Head", 1.05f));

            // On the way between stops, once the camera has tilted back up to the walk's angles,
            // the hero's feet stand in the lower middle third of the picture.
            bool walking = !battle && !inOutcome && Vector3.Distance(hero.Position, lastHero) > 0.3f;
            lastHero = hero.Position;
            if (!walking || MathF.Abs(cam.Node.LocalEulerAngles.X - hero.GetScript<MovePlayer>()!.ang.X) > 0.5f) return;
            WalkFrames++;
            var feet = cam.WorldToScreenPoint((footL + footR) * 0.5f);
            var screen = scene.Screen;
            if (feet.X < screen.Width / 3f || feet.X > screen.Width * 2f / 3f || feet.Y > screen.Height / 3f)
                Report($"walking, the hero's feet at ({feet.X:F0}, {feet.Y:F0}) are outside the lower middle third");
        }

        static Vector3 TopOf(Node figure, string bone, float height)
        {
            var b = figure.FindDescendant(bone)!;
            return Vector3.Transform(new Vector3(0, height, 0), b.WorldMatrix);
        }

        void Check(Camera cam, string who, Vector3 feet, Vector3 top)
        {
            var screen = g.Scene.Screen;
            Ui.ScreenQuad(g.Controller.Levelnode, quad);
            float labelBottom = MathF.Min(MathF.Min(quad[0].Y, quad[1].Y), MathF.Min(quad[2].Y, quad[3].Y));
            foreach (var (part, p) in new[] { ("feet", feet), ("head", top) })
            {
                var s = cam.WorldToScreenPoint(p);
                bool inside = s.Z > cam.NearClip && s.X >= 0 && s.X <= screen.Width && s.Y >= 0 && s.Y <= labelBottom;
                if (!inside) Report($"{who}'s {part} at ({s.X:F0}, {s.Y:F0}) depth {s.Z:F1} (label bottom {labelBottom:F0})");
            }
        }

        void WorldRunsOn(Camera cam)
        {
            var far = g.Controller.Level.Find("FarGround")?.GetScriptsInChildren<MeshRenderer>();
            if (far == null || far.Count == 0) { Report("the level has no far ground"); return; }
            var c = cam.Node.Position;
            // The far ground's outer edges (its pieces frame the level's own ground).
            float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue, top = float.MinValue;
            foreach (var m in far)
            {
                var centre = Vector3.Transform(m.Offset, m.Node.WorldMatrix);
                minX = MathF.Min(minX, centre.X - m.Size.X * 0.5f); maxX = MathF.Max(maxX, centre.X + m.Size.X * 0.5f);
                minZ = MathF.Min(minZ, centre.Z - m.Size.Z * 0.5f); maxZ = MathF.Max(maxZ, centre.Z + m.Size.Z * 0.5f);
                top = MathF.Max(top, centre.Y);
            }
            float reach = MathF.Min(MathF.Min(c.X - minX, maxX - c.X), MathF.Min(c.Z - minZ, maxZ - c.Z));
            if (c.Y < top + 0.5f) Report($"the camera is at height {c.Y:F1}, under or on the ground");
            if (reach < cam.FarClip) Report($"the ground ends {reach:F0} units from the camera, inside its far clip {cam.FarClip:F0}");
        }

        void Report(string what)
        {
            if (problems.Count > 0 && problems[^1].StartsWith(Stamp(), StringComparison.Ordinal)) { problems[^1] += "; " + what; return; }
            problemFrames++;
            if (problems.Count < 12) problems.Add($"{Stamp()} {what}");
        }

        string Stamp() => string.Create(CultureInfo.InvariantCulture,
            $"[level {g.Controller.Levelnum} wave {g.Data.wave} outcome {(acted.Count > 0 ? acted[^1] : -1)} game t {g.Scene.Clock.Time:F2}, {g.Scene.Clock.Time - actAt:F2} s after the act]");
    }

    /// <summary>The bot's event lines; remembers the outcome number of the last submission.</summary>
    sealed class EventLines : TextWriter
    {
        public int LastOutcome = -1;
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void WriteLine(string? value)
        {
            if (value == null) return;
            int at = value.IndexOf(" outcome n=", StringComparison.Ordinal);
            if (at >= 0) LastOutcome = int.Parse(value.AsSpan(at + " outcome n=".Length), CultureInfo.InvariantCulture);
        }
    }
}

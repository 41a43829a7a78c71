/*
 * Plays each outcome from 17 to 59 of the second level through a Level2Play session and checks
 * what the scene shows at the moments that matter. A test reaches the outcome's board, submits its
 * row, then runs the clock to just before and just after each expected change. Depending on the
 * outcome, the play moves on to the next wave, ends on the Fail panel, or goes through the fight
 * to the Win panel. ExpectFailAt, GearOf and AssertVariant hold the checks that several outcomes
 * share.
 */
using System.Numerics;
using Host;

namespace Game.Tests.LevelFlow;

public class Level2PlayTests
{
    /// <summary>Half a frame and a bit: "at t" means not yet just before t and done just after it.</summary>
    const float Slack = 0.03f;

    /// <summary>
    /// Both ends are included, which gives 43 cases. A number outside 17 to 59 would fall into the
    /// switch's default branch, whose arithmetic only suits 33 to 59.
    /// </summary>
    public static TheoryData<int> Outcomes()
    {
        var d = new TheoryData<int>();
        for (int o = 17; o <= 59; o++) d.Add(o);
        return d;
    }

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void EveryOutcomeOfLevel2PlaysToItsEnding(int outcome)
    {
        var p = new Level2Play();
        int board = Level2Play.BoardOf(outcome);
        p.ReachBoard(board);
        p.Submit(p.Row(outcome));
        var act = p.Act;
        switch (outcome)
        {
            case 17: case 18:
            {
                // The two successes differ in landing time and in which effect is shown on the
                // way: fxl until 5, txl until 2.
                float land = outcome == 17 ? 5f : 2f;
                p.RunTo(land - Slack);
                Assert.Equal(0, p.Data.wave);
                Assert.True(outcome == 17 ? act.fxl.ActiveInHierarchy : act.txl.ActiveInHierarchy);
                // The success ending runs on landing; the walk on starts from the next frame.
                while (p.Data.wave == 0 && p.T < land + Slack) p.Host.Step();
                // The loop above also stops when its time runs out, so this tells a landing from a
                // timeout.
                Assert.Equal(1, p.Data.wave);
                Assert.InRange(p.T, land - Slack, land + Slack);
                var local = p.Hero.Node.LocalPosition;
                Assert.True(Vector3.Distance(local, Level2Act.LandingPoint) < 1e-3f, $"landed at {local}");
                // An inactive parent would hide the effects by itself, so the parents' own
                // switches are checked as well.
                Assert.False(act.fxl.ActiveInHierarchy || act.txl.ActiveInHierarchy || act.fxl.Parent!.ActiveSelf || act.txl.Parent!.ActiveSelf);
                // The landing point is the far bank: the next board opens there without a fall.
                p.WaitBoard();
                Assert.Equal(1, p.Data.wave);
                break;
            }
            case 19: case 20: case 25: case 26: case 27: case 28:
                // A failed outcome must leave the wave at its board, which is why the board is
                // passed along.
                ExpectFailAt(p, 2f, board);
                break;
            case >= 21 and <= 24:
            {
                var forest = act.forest;
                var tree = forest.GetChild(0);
                // The fireball hits at 1.1: up to then the tree is unburnt and the fireball
                // visible, afterwards both have switched and the trunk is handed to the physics by
                // no longer being kinematic.
                p.RunTo(1.1f - Slack);
                Assert.False(NodePlaces.Burnt(tree).ActiveSelf);
                Assert.True(act.fireball.ActiveInHierarchy);
                p.RunTo(1.1f + Slack);
                Assert.True(NodePlaces.Burnt(tree).ActiveSelf);
                Assert.False(NodePlaces.Unburnt(tree).ActiveSelf);
                Assert.False(act.fireball.ActiveSelf);
                Assert.False(NodePlaces.Trunk(tree).GetScript<Rigidbody>()!.IsKinematic);
                // Ten fires: the first six stay on the floor, the other four went under the forest.
                Assert.Equal(6, act.firefloor.ChildCount);
                // Ten children of its own plus the four fires. Fires under the forest vanish with
                // it when it is switched off at 3, when the wave also moves on.
                Assert.Equal(10 + 4, forest.ChildCount);
                for (int i = 0; i < 6; i++) Assert.True(act.firefloor.GetChild(i).GetScript<ParticleEffect>()!.IsPlaying);
                p.RunTo(3f - Slack);
                Assert.Equal(1, p.Data.wave);
                p.RunTo(3f + Slack);
                Assert.Equal(2, p.Data.wave);
                Assert.False(forest.ActiveSelf);
                p.WaitBoard();
                break;
            }
            case 29:
            {
                var stone = act.stone;
                p.RunTo(0.15f + Slack);
                Assert.False(stone.ActiveSelf);
                // The broken version sits beside the whole stone under the same parent, so it can
                // be shown while the stone itself is off.
                var broken = stone.Parent!.Find("Broken")!;
                Assert.True(broken.ActiveInHierarchy);
                p.RunTo(1.35f - Slack);
                // Breaking the stone at 0.15 does not advance the wave; that comes at 1.35,
                // together with im going off.
                Assert.Equal(2, p.Data.wave);
                Assert.True(act.im.ActiveInHierarchy);
                p.RunTo(1.35f + Slack);
                Assert.Equal(3, p.Data.wave);
                Assert.False(act.im.ActiveSelf);
                // The pieces burst apart from where the stone hung.
                var at = stone.Position;
                for (int i = 0; i < broken.ChildCount; i++) Assert.True(Vector3.Distance(broken.GetChild(i).Position, at) > 2f, broken.GetChild(i).Name);
                p.WaitBoard();
                break;
            }
            case 30: case 31: case 32:
            {
                var ragdoll = NodePlaces.Ragdoll(act.Player).GetScript<RagdollController>()!;
                // No time has been run since the submission, so the ragdoll must be active and
                // dead at once.
                Assert.True(ragdoll.Node.ActiveInHierarchy);
                Assert.Equal(RagdollController.Dead, ragdoll.State);
                Assert.Equal((1f, 0.4f, 0.4f), (ragdoll.MappingWeight, ragdoll.PinWeight, ragdoll.MuscleWeight));
                // Read before the clock runs, because the throw is measured from here.
                var chestStart = NodePlaces.HeroTorso(act.Player).Position;
                ExpectFailAt(p, 1.8f, board);
                // Thrown up and back (towards −z) and lying on the ground by then.
                var chest = NodePlaces.HeroTorso(act.Player).Position;
                Assert.True(chestStart.Z - chest.Z > 2f, $"{chestStart} → {chest}");
                Assert.InRange(chest.Y, 0f, 2.2f);
                break;
            }
            default:
            {
                // Outcomes 33 to 59 come in threes that share gear and differ in the variant
                // shown. Outcome 52 gives (52 - 33) % 3 = 1, so variant 1 is expected on the gear
                // and in each enemy's parnum.
                int weapon = (outcome - 33) % 3;
                var gear = GearOf(act, outcome);
                foreach (var g in gear)
                {
                    Assert.True(g.ActiveInHierarchy, g.Name);
                    AssertVariant(g, weapon);
                }
                // These are the three outcomes for which GearOf returns pd; they need the crane as
                // well.
                if (outcome is >= 51 and <= 53) Assert.True(act.Crane.ActiveInHierarchy);
                p.RunTo(0.2f + Slack);
                Assert.True(MoveCircle._moveCircle.isCanMove);
                Assert.NotNull(p.Hero.Node.GetScript<Rigidbody>());
                Assert.False(p.Hero.Node.GetScript<Rigidbody>()!.UseGravity);
                var enemies = act.enemysBehavior.Node;
                // Has to come before the fight: the enemies leave the node as they die, and an
                // empty node would make this loop check nothing.
                for (int i = 0; i < enemies.ChildCount; i++) Assert.Equal(weapon, enemies.GetChild(i).GetScript<EnemyRoot>()!.parnum);
                Assert.True(p.Host.Until(() => enemies.ChildCount == 0, 30), "the enemies never all died");
                Assert.True(p.Host.Until(() => Level2Play.Shown(Win.Panel), 20), "the Win panel never showed");
                Assert.Equal(4, p.Data.wave);
                // Winning takes control away from the player again, while the gear stays visible.
                Assert.False(MoveCircle._moveCircle.isCanMove);
                Assert.False(p.Hero.iscan);
                foreach (var g in gear) Assert.True(g.ActiveInHierarchy, g.Name);
                break;
            }
        }
        // Applies to every outcome: a play that reaches its ending still fails if an error was
        // logged on the way.
        Assert.DoesNotContain(p.Scene.Log.Lines(), l => l.Severity == Severity.Error);
    }

    /// <summary>
    /// Brackets the failure: no panel just before t, panel shown just after, with the wave
    /// unchanged and the hero falling. The session must not have run past t yet.
    /// </summary>
    static void ExpectFailAt(Level2Play p, float t, int board)
    {
        p.RunTo(t - Slack);
        Assert.False(Level2Play.Shown(Fail.Panel));
        p.RunTo(t + Slack);
        Assert.True(Level2Play.Shown(Fail.Panel));
        Assert.Equal(board, p.Data.wave);
        Assert.Equal("falling", p.Act.animator.CurrentState);
    }

    internal static Node[] GearOf(Level2Act a, int outcome)
    {
        // Turns an outcome from 33 to 59 into one of nine gear sets. k / 9 picks the group of
        // three sets and k / 3 % 3 the set within it; the remainder by 3 is the variant and plays
        // no part here. Outcome 37 gives k = 4, so 0 × 3 + 1 = 1: xql and xqr. The last arm takes
        // index 8.
        int k = outcome - 33;
        return (k / 9 * 3 + k / 3 % 3) switch
        {
            0 => [a.xd], 1 => [a.xql, a.xqr], 2 => [a.xa],
            3 => [a.id], 4 => [a.iql, a.iqr], 5 => [a.ia],
            6 => [a.pd], 7 => [a.pql, a.pqr], _ => [a.pa],
        };
    }

    /// <summary>Exactly variant <paramref name="weapon"/> is shown, in whichever of the two layouts the gear uses.</summary>
    internal static void AssertVariant(Node gear, int weapon)
    {
        // The first child decides the layout. If it is an effect, the gear's children are the
        // three variants themselves; otherwise the variants sit one level deeper, under each child
        // that has children. In both, the shown effect must run on unscaled time.
        if (gear.GetChild(0).GetScript<ParticleEffect>() != null)
        {
            for (int k = 0; k < 3; k++) Assert.Equal(k == weapon, gear.GetChild(k).ActiveSelf);
            Assert.True(gear.GetChild(weapon).GetScript<ParticleEffect>()!.UnscaledTime);
            return;
        }
        // Counted so that gear without a single holder fails instead of passing with nothing
        // checked.
        int holders = 0;
        for (int i = 0; i < gear.ChildCount; i++)
        {
            var part = gear.GetChild(i);
            if (part.ChildCount == 0) continue;
            holders++;
            for (int k = 0; k < 3; k++) Assert.Equal(k == weapon, part.GetChild(k).ActiveSelf);
            Assert.True(part.GetChild(weapon).GetScript<ParticleEffect>()!.UnscaledTime);
        }
        Assert.True(holders > 0, $"{gear.Name} holds no variants");
    }
}

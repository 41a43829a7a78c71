/*
 * Checks how the coin effect splits an amount over flying coins, pays the shares out on landing
 * and reuses its coins. Each test builds a CoinRig, which puts the effect and a target on a stage,
 * then starts coins through the panel and advances the stage's time. Payments arrive through
 * onReceivedCoin and go into Events; tests add their own completion marks to the same list, so one
 * list shows both amounts and order. A landed coin still pops for a moment before its node goes
 * inactive and is free again.
 */
using System.Numerics;
using Content;
using Host;
using Korv.CoinTween;

namespace Game.Tests.Panels;

public class EffectsCoinTests
{
    sealed class CoinRig
    {
        public readonly EffectsStage Stage = new();
        public readonly Node Effect;
        public readonly CoinTweenPanel Panel;
        public readonly Node Target;
        /// <summary>Shares in arrival order; "done" marks where a completion ran.</summary>
        public readonly List<string> Events = new();

        /// <summary>
        /// The listener is attached before any coin flies, so Events misses no share. The single
        /// frame lets the canvas take its place before positions are read.
        /// </summary>
        public CoinRig()
        {
            Effect = Stage.Place(EffectsContent.BuildCoinEffect());
            Panel = Effect.GetScript<CoinTweenPanel>()!;
            Target = Stage.Node("CoinTarget");
            Target.AddScript<RectLayout>();
            Target.LocalPosition = new Vector3(250, 600, 0);
            Panel.onReceivedCoin.Add(c => Events.Add(c.ToString()));
            Stage.Frames(1);
        }

        /// <summary>
        /// Pooled coins are inactive, so they are included here; index 0 is coin zero, the slowest
        /// of a wave.
        /// </summary>
        public List<CoinTween> Coins => Effect.GetScriptsInChildren<CoinTween>(includeInactive: true);
        /// <summary>
        /// A landed coin counts as flying until its pop ends, because its node stays active that
        /// long.
        /// </summary>
        public int Flying => Coins.Count(c => c.Node.ActiveInHierarchy);
        public Vector3 Start => new(375, 200, 0);
    }

    /// <summary>
    /// Twenty coins each carry amount / 20 in whole numbers, and coin zero adds the remainder: 50
    /// gives 19 shares of 2 and a last one of 12, while 7 gives 19 zeros and then 7. An amount of 0
    /// still flies all coins and runs the completion.
    /// </summary>
    [Theory]
    [InlineData(50, 2, 12)]
    [InlineData(7, 0, 7)]
    [InlineData(20, 1, 1)]
    [InlineData(0, 0, 0)]
    public void SharesReachTheListenerAndCoinZeroLandsLastWithTheRestAndTheCompletion(int amount, int share, int last)
    {
        var rig = new CoinRig();
        rig.Panel.ShowCoins(rig.Start, rig.Target, amount, 0, () => rig.Events.Add("done"), 1f);
        Assert.Equal(20, rig.Flying);
        rig.Stage.Seconds(1.2);

        var expected = Enumerable.Repeat(share.ToString(), 19).Append(last.ToString()).Append("done").ToList();
        Assert.Equal(expected, rig.Events);
        Assert.Equal(amount, rig.Events.Where(e => e != "done").Sum(int.Parse));
        rig.Stage.Seconds(0.5);
        Assert.Single(rig.Events, "done");
        Assert.Equal(0, rig.Flying); // popped and back in the pool
    }

    [Fact]
    public void FasterCoinsLandFirstAndTheCurveFollowsAMovingTarget()
    {
        var rig = new CoinRig();
        rig.Panel.ShowCoins(rig.Start, rig.Target, 40, 0, null, 1f);
        var coin0 = rig.Coins[0];
        // Coin i flies 1 / (1 + 0.1 i) s: after 0.45 s coins 13 to 19 have landed.
        rig.Stage.Seconds(0.45);
        Assert.Equal(7, rig.Events.Count);

        var moved = new Vector3(100, 1100, 0);
        rig.Target.LocalPosition = moved;
        // This brings the time to 1.05 s: coin zero landed at 1 s, at the target's new place, and
        // is early in its pop, larger and partly faded.
        rig.Stage.Seconds(0.6);
        Assert.Equal(20, rig.Events.Count);
        Assert.InRange(Vector3.Distance(coin0.Node.Position, rig.Target.Position), 0f, 40f);
        Assert.True(coin0.Node.ActiveInHierarchy); // popping
        Assert.True(coin0.Node.LocalScale.X > 1f);
        Assert.True(coin0.image.Color.A < 1f);
        rig.Stage.Seconds(0.35);
        Assert.False(coin0.Node.ActiveInHierarchy);
        // The scale stays at its popped value while the coin rests; it is put back only when the
        // coin is next sent off.
        Assert.Equal(2f, coin0.Node.LocalScale.X, 1e-3f);
    }

    /// <summary>
    /// Three waves: the first two run one after the other and share 20 coins, while the third
    /// starts during the second and makes the pool grow to 40.
    /// </summary>
    [Fact]
    public void AFullPoolIsReusedAndAnOverlappingEffectTakesFreshCoins()
    {
        var rig = new CoinRig();
        Assert.Equal(20, rig.Panel.PoolCount);
        rig.Panel.ShowCoins(rig.Start, rig.Target, 20, 0, null, 1f);
        rig.Stage.Seconds(1.5);
        int nodes = rig.Stage.Scene.CountNodes();

        rig.Panel.ShowCoins(rig.Start, rig.Target, 20, 0, null, 1f);
        Assert.Equal(20, rig.Panel.PoolCount);
        Assert.Equal(nodes, rig.Stage.Scene.CountNodes());
        foreach (var c in rig.Coins)
        {
            // No trace of the last pop.
            Assert.Equal(Color.White, c.image.Color);
            Assert.Equal(Vector3.One, c.Node.LocalScale);
            Assert.Equal(rig.Start, c.Node.Position);
        }

        // The fastest coin needs 1 / 2.9 s, about 0.34 s, so after 0.1 s the entire second wave is
        // still in the air and no coin is free.
        rig.Stage.Seconds(0.1);
        var firstWave = rig.Coins.Where(c => c.Node.ActiveInHierarchy).ToList();
        var positions = firstWave.Select(c => c.Node.Position).ToList();
        rig.Panel.ShowCoins(rig.Start, rig.Target, 20, 0, null, 1f);
        Assert.Equal(40, rig.Panel.PoolCount);
        Assert.Equal(positions, firstWave.Select(c => c.Node.Position).ToList()); // left alone
        var coinsNode = rig.Effect.Find("Coins")!;
        Assert.Equal(40, coinsNode.ChildCount);

        rig.Stage.Seconds(1.6);
        Assert.Equal(60, rig.Events.Count);
        Assert.Equal(0, rig.Flying);
    }

    [Fact]
    public void AZeroDurationPaysEverythingAtOnceInsteadOfNever()
    {
        var rig = new CoinRig();
        rig.Panel.ShowCoins(rig.Start, rig.Target, 50, 0, () => rig.Events.Add("done"), 0f);
        // No frame has run since the call, so the shares and the completion are paid inside
        // ShowCoins itself, in the usual order and without a pop.
        Assert.Equal(Enumerable.Repeat("2", 19).Append("12").Append("done"), rig.Events);
        Assert.Equal(0, rig.Flying);

        // A coin moved straight with no flight time lands on its next frame and returns to the pool.
        var coin = rig.Coins[3];
        coin.Move(0, rig.Start, rig.Start, rig.Target, -1f, () => rig.Events.Add("single"), 0f);
        rig.Stage.Frames(1);
        Assert.Equal("single", rig.Events[^1]);
        rig.Stage.Seconds(0.4);
        Assert.False(coin.Node.ActiveInHierarchy);
    }

    [Fact]
    public void ASingleCoinPaysTheWholeAmountAtItsOwnSpeed()
    {
        var rig = new CoinRig();
        int completions = 0;
        var coin = rig.Panel.ShowSingleCoin(new Vector2(0, -300), rig.Target, 35, 2, 2f, () => completions++, 1f);
        var temp = rig.Effect.Find("TempRect")!;
        Assert.Equal(new Vector2(0, -300), temp.GetScript<RectLayout>()!.AnchoredPosition);
        Assert.Equal(temp.Position, coin.Node.Position);
        Assert.Equal(1, rig.Flying);
        // The speed of 2 halves the 1 s flight to 0.5 s: nothing is paid at 0.45 s, and everything
        // is by 0.55 s.
        rig.Stage.Seconds(0.45);
        Assert.Empty(rig.Events);
        rig.Stage.Seconds(0.1);
        Assert.Equal(["35"], rig.Events);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void AnchoredStartComesFromTheTempRect()
    {
        var rig = new CoinRig();
        rig.Panel.ShowCoins(new Vector2(-200, 100), rig.Target, 20, 3, null, 1f);
        var tempWorld = rig.Effect.Find("TempRect")!.Position;
        // The anchored offset counts from the middle of the 750 x 1334 canvas, (375, 667), so the
        // start is (175, 767).
        Assert.Equal(new Vector3(375 - 200, 667 + 100, 0), tempWorld);
        Assert.All(rig.Coins, c => Assert.Equal(tempWorld, c.Node.Position));
        rig.Stage.Seconds(0.2);
        // Type 3 gives every coin its own curve: positions spread out, unlike type 0.
        var spread = rig.Coins.Select(c => c.Node.Position).Distinct().Count();
        Assert.Equal(20, spread);
    }
}

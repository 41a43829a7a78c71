/*
 * Checks the money pop-up: amounts given to shownum become rising labels, and amounts that come
 * too close together are gathered into one. MoneyRig places the labels on a stage and reads them
 * back from two parents, since a label sits under "moneys" while shown and under the addMoney node
 * while free. Tests call shownum, advance the stage's time and compare the texts shown with the
 * number of free labels.
 */
using Content;
using Host;

namespace Game.Tests.Panels;

public class EffectsMoneyTests
{
    sealed class MoneyRig
    {
        public readonly EffectsStage Stage = new();
        public readonly addMoney Money;
        public readonly Node Moneys;

        public MoneyRig()
        {
            var root = Stage.Place(EffectsContent.BuildMoneyLabels());
            Money = root.Find("addMoney")!.GetScript<addMoney>()!;
            Moneys = root.Find("moneys")!;
            Stage.Frames(1);
        }

        /// <summary>Texts of the labels shown now, oldest first.</summary>
        public List<string> Shown()
        {
            var list = new List<string>();
            for (int i = 0; i < Moneys.ChildCount; i++)
            {
                var c = Moneys.GetChild(i);
                if (c.ActiveInHierarchy) list.Add(c.GetScript<Text>()!.Content);
            }
            return list;
        }

        /// <summary>
        /// Free labels are the children of the addMoney node, so this count is the size of the idle
        /// pool.
        /// </summary>
        public int Free => Money.Node.ChildCount;
    }

    [Fact]
    public void AmountsWithinTheGapGatherIntoTheNextLabel()
    {
        var rig = new MoneyRig();
        Assert.Same(rig.Money, addMoney._addmoney);
        rig.Money.shownum(5);
        Assert.Equal(["+5$"], rig.Shown());
        rig.Stage.Seconds(0.1);
        rig.Money.shownum(3);
        rig.Money.shownum(1);
        Assert.Equal(["+5$"], rig.Shown());
        Assert.Equal(4, rig.Money.Waiting);
        // This makes 0.18 s since the first label, just short of the 0.2 s gap, so the gathered 3
        // + 1 still waits.
        rig.Stage.Seconds(0.08);
        Assert.Equal(["+5$"], rig.Shown());
        rig.Stage.Seconds(0.04); // 0.2 s after the first label
        Assert.Equal(["+5$", "+4$"], rig.Shown());
        Assert.Equal(0, rig.Money.Waiting);
    }

    [Fact]
    public void ANetZeroAmountShowsNothingMore()
    {
        var rig = new MoneyRig();
        rig.Money.shownum(5);
        // The 5 is already on screen by now; the -5 adds no label, neither at once nor after the
        // gap.
        rig.Money.shownum(-5);
        rig.Stage.Seconds(0.5);
        Assert.Equal(["+5$"], rig.Shown());
        Assert.True(rig.Money.isover);
        rig.Money.shownum(0);
        Assert.Equal(["+5$"], rig.Shown());
    }

    [Fact]
    public void LabelsRiseAndReturnToThePoolForReuse()
    {
        var rig = new MoneyRig();
        rig.Money.shownum(5);
        rig.Stage.Seconds(0.25);
        rig.Money.shownum(7);
        Assert.Equal(["+5$", "+7$"], rig.Shown()); // two in flight: two copies
        var first = rig.Moneys.GetChild(0);
        float x = first.LocalPosition.X;
        Assert.InRange(x, -100f, 99f);
        // A rise of about 150 units per second gives 37.5 after 0.25 s, with a wide tolerance of
        // 30.
        Assert.Equal(150f * 0.25f, first.LocalPosition.Y, 30f);

        rig.Stage.Seconds(1.2);
        Assert.Empty(rig.Shown());
        Assert.Equal(2, rig.Free);
        int nodes = rig.Stage.Scene.CountNodes();

        rig.Money.shownum(9);
        Assert.Equal(["+9$"], rig.Shown());
        // An unchanged node count shows that the 9 took one of the two free labels instead of a
        // new copy.
        Assert.Equal(nodes, rig.Stage.Scene.CountNodes());
        Assert.Equal(1, rig.Free);
    }

    [Fact]
    public void KillingEveryTweenNeitherShutsThePopUpNorStrandsALabel()
    {
        var rig = new MoneyRig();
        rig.Money.shownum(5);
        rig.Stage.Seconds(0.1);
        // The kill falls within the 0.2 s gap and stops the label's rise, so neither can finish by
        // itself; even so the next amount must show at once.
        rig.Stage.Scene.Tweens.KillAll(); // a level restart
        rig.Stage.Frames(2);

        rig.Money.shownum(3);
        // The stranded label went back to the pool and was reused for the new amount.
        Assert.Equal(["+3$"], rig.Shown());
        rig.Stage.Seconds(1.2);
        Assert.Empty(rig.Shown());
        Assert.Equal(1, rig.Free);
    }
}

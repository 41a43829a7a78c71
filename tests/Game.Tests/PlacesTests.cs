/*
 * Builds the real levels and follows each Places accessor to its node, then checks what it finds
 * by name, by a script the node must carry, or by being distinct from a neighbour. Level 1 comes
 * from a GameHarness after one frame, level 2 from PuzzleHarness. When a template's children are
 * reordered, the matching index in Places has to change with them.
 */
using Host;

namespace Game.Tests;

/// <summary>
/// The places the scripts reach by child index (<see cref="Places"/>) land on the nodes content
/// builds for them: a reordered child in a template shows up here by name, before a script reads
/// the wrong node in play.
/// </summary>
public class PlacesTests
{
    /// <summary>
    /// Compares the exact node name, so renaming a node in content fails here too, even if its
    /// index is still right.
    /// </summary>
    static void Is(Node place, string name, string what)
    {
        Assert.True(place.Name == name, $"{what}: found '{place.Name}', content builds it as '{name}'");
    }

    [Fact]
    public void TheMainSceneAndLevel1PutEveryPlaceWhereTheScriptsLook()
    {
        var g = new GameHarness();
        g.Frames(1);
        var board = gameImg.Panel.Node;
        Assert.NotNull(Places.FindBoard(board));
        Assert.Same(g.Board.Node, Places.BoardNode(board));
        Assert.NotNull(Places.LineOf(g.Board.linenode).GetScript<LineRenderer>());
        var cell = g.Board.creatImg();
        Assert.Equal(Tags.Cell, cell.Tag);
        // A cell and its picture are separate nodes. This check alone would also pass if the
        // picture had no Image at all, so the next line requires one.
        Assert.NotSame(cell.GetScript<Image>(), Places.CellPicture(cell).GetScript<Image>());
        Assert.NotNull(Places.CellPicture(cell).GetScript<Image>());

        var hud = MainPanel.Panel.Node;
        Is(Places.DamageNodes(hud), "DamageNodes", "damage nodes");
        Assert.True(Places.StartHint(hud).ActiveSelf, "the start hint shows before the first tap");
        Assert.Equal("Level1", Places.LevelLabel(g.Controller.Levelnode)!.Content);
        var purse = CoinController._CoinController.Node;
        Assert.NotNull(Places.CoinText(purse));
        // Text and target belong to the same purse; were the two indices to coincide, each would
        // still be found, and only this check would tell.
        Assert.NotSame(Places.CoinText(purse)!.Node, Places.CoinTarget(purse));
        Assert.NotNull(Places.JoystickRing(MoveCircle._moveCircle.canvas).GetScript<RectLayout>());

        var mainCam = g.Scene.FindWithTag(Tags.MainCamera)!;
        Assert.NotSame(mainCam.GetScript<Camera>(), Places.LevelCamera(g.Controller.Level));
        Assert.Equal(0, Places.GearHolder(mainCam).ChildCount);
        var pop = Places.GearPop(mainCam);
        Assert.NotNull(pop.GetScript<ParticleEffect>());
        // The first two children must carry effects of their own, besides the one on the pop node
        // itself.
        Assert.True(pop.ChildCount >= 2 && pop.GetChild(0).GetScript<ParticleEffect>() != null && pop.GetChild(1).GetScript<ParticleEffect>() != null);

        var act = g.Scene.FindWithTag(Tags.Level)!.GetScript<Level1Act>()!;
        Is(Places.Half(act.Stone, 0), "StoneR", "stone half 0");
        Is(Places.Half(act.Stone, 1), "StoneL", "stone half 1");
        var knives = act.knifeBehaviour.Node;
        for (int i = 0; i < knives.ChildCount; i++) Is(Places.BrokenKnife(knives.GetChild(i)), "Broken", $"knife {i}");
        var gate = g.Scene.FindScript<shimen>()!.Node;
        // The gate's halves run left then right, the opposite of the stone's, where half 0 is
        // StoneR. Code that handles both through Half cannot assume one side for index 0.
        Is(Places.Half(gate, 0), "LeafL", "gate leaf 0");
        Is(Places.Half(gate, 1), "LeafR", "gate leaf 1");
    }

    [Fact]
    public void Level2PutsItsFiguresAndPropsWhereTheScriptsLook()
    {
        var g = PuzzleHarness.OnLevel(2);
        var act = g.Scene.FindWithTag(Tags.Level)!.GetScript<Level2Act>()!;
        Assert.NotNull(Places.Ragdoll(act.Player).GetScript<RagdollController>());
        Assert.NotNull(Places.HeroTorso(act.Player).GetScript<Rigidbody>());
        Is(Places.BrokenStone(act.stone), "Broken", "broken stone");
        Assert.NotNull(Places.FireLanding(act.firefloor));
        // Each tree needs all three parts in their places: the trunk, which must also have a
        // Rigidbody, and the unburnt and burnt looks.
        for (int i = 0; i < act.forest.ChildCount; i++)
        {
            var tree = act.forest.GetChild(i);
            Is(Places.Trunk(tree), "Trunk", tree.Name);
            Is(Places.Unburnt(tree), "Leaves", tree.Name);
            Is(Places.Burnt(tree), "Burnt", tree.Name);
            Assert.NotNull(Places.Trunk(tree).GetScript<Rigidbody>());
        }

        // Inactive enemies are included, so those not switched on yet are checked as well. The
        // NotEmpty check keeps the loop from passing with nothing to look at.
        var enemies = g.Scene.FindScripts<EnemyRoot>(includeInactive: true);
        Assert.NotEmpty(enemies);
        foreach (var e in enemies)
        {
            var n = e.Node;
            Is(Places.Ragdoll(n), "Ragdoll", n.Name);
            Is(Places.EnemyModel(n), "Model", n.Name);
            Is(Places.EnemySkin(n), "Skin", n.Name);
            // The name checks above do not cover the hips, so they are recognised by their
            // Rigidbody; the model must carry the Animator besides having the right name.
            Assert.NotNull(Places.EnemyHips(n).GetScript<Rigidbody>());
            Assert.NotNull(Places.EnemyModel(n).GetScript<Animator>());
        }
    }
}

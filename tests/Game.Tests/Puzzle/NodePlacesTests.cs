/*
 * Resolves the node places against real scenes, one test for the main scene with level 1 and one
 * for level 2. Each place is checked either by the node's name or by a component it must carry, so
 * moving a child in a template fails here. Nothing is tapped: the lookups run on the state right
 * after loading, which some checks rely on, such as the empty gear holder and the visible start
 * hint.
 */
using Host;

namespace Game.Tests.Puzzle;

/// <summary>
/// The places the scripts reach by child index (<see cref="NodePlaces"/>) land on the nodes content
/// builds for them: a reordered child in a template shows up here by name, before a script reads
/// the wrong node in play.
/// </summary>
public class NodePlacesTests
{
    /// <summary>
    /// Compares names and puts both the found and the expected one in the message, so a failure
    /// tells which sibling took the place.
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
        Assert.NotNull(NodePlaces.FindBoard(board));
        Assert.Same(g.Board.Node, NodePlaces.BoardNode(board));
        Assert.NotNull(NodePlaces.LineOf(g.Board.linenode).GetScript<LineRenderer>());
        var cell = g.Board.creatImg();
        Assert.Equal(Tags.Cell, cell.Tag);
        // A cell carries an image of its own besides its picture's. NotSame would also pass on a
        // null, hence the separate check that the picture exists.
        Assert.NotSame(cell.GetScript<Image>(), NodePlaces.CellPicture(cell).GetScript<Image>());
        Assert.NotNull(NodePlaces.CellPicture(cell).GetScript<Image>());

        var hud = MainPanel.Panel.Node;
        Is(NodePlaces.DamageNodes(hud), "DamageNodes", "damage nodes");
        Assert.True(NodePlaces.StartHint(hud).ActiveSelf, "the start hint shows before the first tap");
        Assert.Equal("Level1", NodePlaces.LevelLabel(g.Controller.Levelnode)!.Content);
        var purse = CoinController._CoinController.Node;
        Assert.NotNull(NodePlaces.CoinText(purse));
        // The coin text and the coin target are two nodes under the same purse; an index that is
        // off by one could make them the same.
        Assert.NotSame(NodePlaces.CoinText(purse)!.Node, NodePlaces.CoinTarget(purse));
        Assert.NotNull(NodePlaces.JoystickRing(MoveCircle._moveCircle.canvas).GetScript<RectLayout>());

        var mainCam = g.Scene.FindWithTag(Tags.MainCamera)!;
        Assert.NotSame(mainCam.GetScript<Camera>(), NodePlaces.LevelCamera(g.Controller.Level));
        // Gears are added under this holder by submissions, so it must start with no children:
        // other tests count them and take the last one.
        Assert.Equal(0, NodePlaces.GearHolder(mainCam).ChildCount);
        var pop = NodePlaces.GearPop(mainCam);
        Assert.NotNull(pop.GetScript<ParticleEffect>());
        // The pop is three effects, the node's own and those of its first two children; the reveal
        // test reads all three by these indices.
        Assert.True(pop.ChildCount >= 2 && pop.GetChild(0).GetScript<ParticleEffect>() != null && pop.GetChild(1).GetScript<ParticleEffect>() != null);

        var act = g.Scene.FindWithTag(Tags.Level)!.GetScript<Level1Act>()!;
        // The halves are numbered per prop, not per side: index 0 is the right half of the stone
        // but the left leaf of the gate below.
        Is(NodePlaces.Half(act.Stone, 0), "StoneR", "stone half 0");
        Is(NodePlaces.Half(act.Stone, 1), "StoneL", "stone half 1");
        var knives = act.knifeBehaviour.Node;
        for (int i = 0; i < knives.ChildCount; i++) Is(NodePlaces.BrokenKnife(knives.GetChild(i)), "Broken", $"knife {i}");
        var gate = g.Scene.FindScript<shimen>()!.Node;
        Is(NodePlaces.Half(gate, 0), "LeafL", "gate leaf 0");
        Is(NodePlaces.Half(gate, 1), "LeafR", "gate leaf 1");
    }

    [Fact]
    public void Level2PutsItsFiguresAndPropsWhereTheScriptsLook()
    {
        var g = PuzzleHarness.OnLevel(2);
        var act = g.Scene.FindWithTag(Tags.Level)!.GetScript<Level2Act>()!;
        Assert.NotNull(NodePlaces.Ragdoll(act.Player).GetScript<RagdollController>());
        Assert.NotNull(NodePlaces.HeroTorso(act.Player).GetScript<Rigidbody>());
        Is(NodePlaces.BrokenStone(act.stone), "Broken", "broken stone");
        Assert.NotNull(NodePlaces.FireLanding(act.firefloor));
        // Trees are checked one by one, since each has its own child order; the trunk must also
        // carry a body of its own.
        for (int i = 0; i < act.forest.ChildCount; i++)
        {
            var tree = act.forest.GetChild(i);
            Is(NodePlaces.Trunk(tree), "Trunk", tree.Name);
            Is(NodePlaces.Unburnt(tree), "Leaves", tree.Name);
            Is(NodePlaces.Burnt(tree), "Burnt", tree.Name);
            Assert.NotNull(NodePlaces.Trunk(tree).GetScript<Rigidbody>());
        }

        // Inactive enemies are included, so those not yet switched on are checked as well.
        var enemies = g.Scene.FindScripts<EnemyRoot>(includeInactive: true);
        // Without this an empty search would let the loop below pass with nothing checked.
        Assert.NotEmpty(enemies);
        foreach (var e in enemies)
        {
            var n = e.Node;
            Is(NodePlaces.Ragdoll(n), "Ragdoll", n.Name);
            Is(NodePlaces.EnemyModel(n), "Model", n.Name);
            Is(NodePlaces.EnemySkin(n), "Skin", n.Name);
            Assert.NotNull(NodePlaces.EnemyHips(n).GetScript<Rigidbody>());
            Assert.NotNull(NodePlaces.EnemyModel(n).GetScript<Animator>());
        }
    }
}

using Host;

/// <summary>
/// The fixed places in the main scene and the level templates that the scripts reach by child
/// index or by name, in one place. Content builds its trees to match them (and a test checks that
/// it does); scripts, the bot and the tests go through these accessors instead of repeating the
/// indices. A missing node fails where it is used, as any other broken template would.
/// </summary>
public static class NodePlaces
{
    // ---------------------------------------------------------------- the puzzle panel (gameImg)

    /// <summary>The node holding the puzzle's line nodes (each with a line renderer): child 0 of the <see cref="gameImg"/> panel.</summary>
    public static Node BoardLines(Node gameImgNode) => gameImgNode.GetChild(0);

    /// <summary>The board node (carrying <see cref="ItemImgManager"/>): child 1 of child 1 of the <see cref="gameImg"/> panel.</summary>
    public static Node BoardNode(Node gameImgNode) => gameImgNode.GetChild(1).GetChild(1);

    /// <summary>The board of a panel that may still be building (or torn down): null where <see cref="BoardNode"/> would fail.</summary>
    public static ItemImgManager? FindBoard(Node gameImgNode) =>
        gameImgNode.ChildCount > 1 && gameImgNode.GetChild(1).ChildCount > 1 ? BoardNode(gameImgNode).GetScript<ItemImgManager>() : null;

    /// <summary>A cell's picture image: child 0 of the cell.</summary>
    public static Node CellPicture(Node cell) => cell.GetChild(0);

    /// <summary>The line renderer's node of the board's line holder: child 0.</summary>
    public static Node LineOf(Node lineHolder) => lineHolder.GetChild(0);

    // ---------------------------------------------------------------- the heads-up display and the other panels

    /// <summary>The start hint on the <see cref="MainPanel"/>, visible until the first tap of a level: child 3.</summary>
    public static Node StartHint(Node mainPanelNode) => mainPanelNode.GetChild(3);

    /// <summary>The damage-node container on the <see cref="MainPanel"/>: child 4.</summary>
    public static Node DamageNodes(Node mainPanelNode) => mainPanelNode.GetChild(4);

    /// <summary>Name of the one button of the Fail and Win panels (RETRY, NEXT).</summary>
    public const string PanelButton = "Btn";

    /// <summary>The text of the level label (<see cref="LevelController.Levelnode"/>): child 0, or null.</summary>
    public static Text? LevelLabel(Node? levelNode) => levelNode?.ChildCount > 0 ? levelNode.GetChild(0).GetScript<Text>() : null;

    /// <summary>The coin purse's total text: child 0 of the purse's node, or null.</summary>
    public static Text? CoinText(Node purseNode) => purseNode.ChildCount > 0 ? purseNode.GetChild(0).GetScript<Text>() : null;

    /// <summary>The point flying coins head for: child 1 of the coin purse's node.</summary>
    public static Node CoinTarget(Node purseNode) => purseNode.GetChild(1);

    /// <summary>The joystick ring: child 4 of child 0 of the joystick's canvas.</summary>
    public static Node JoystickRing(Node canvas) => canvas.GetChild(0).GetChild(4);

    // ---------------------------------------------------------------- cameras

    /// <summary>The level's own camera (the board's pointer conversions, the HUD canvas): child 0 of the level copy.</summary>
    public static Camera LevelCamera(Node levelCopy) => levelCopy.GetChild(0).GetScript<Camera>()!;

    /// <summary>Where gear copies live after their reveal: child 0 of the main camera's node.</summary>
    public static Node GearHolder(Node mainCamera) => mainCamera.GetChild(0);

    /// <summary>The gear reveal's pop effect (with two child effects): child 1 of the main camera's node.</summary>
    public static Node GearPop(Node mainCamera) => mainCamera.GetChild(1);

    // ---------------------------------------------------------------- figures

    /// <summary>A figure's ragdoll node (its bones): child 1 of the hero's and of an enemy's node.</summary>
    public static Node Ragdoll(Node figure) => figure.GetChild(1);

    /// <summary>The bone an enemy's death push acts on: child 0 of its ragdoll.</summary>
    public static Node EnemyHips(Node enemy) => Ragdoll(enemy).GetChild(0);

    /// <summary>The bone the hero's knock-back acts on: child 4 of its ragdoll.</summary>
    public static Node HeroTorso(Node hero) => Ragdoll(hero).GetChild(4);

    /// <summary>An enemy's model (its animator): child 2.</summary>
    public static Node EnemyModel(Node enemy) => enemy.GetChild(2);

    /// <summary>An enemy's skinned mesh: child 0 of its model.</summary>
    public static Node EnemySkin(Node enemy) => EnemyModel(enemy).GetChild(0);

    // ---------------------------------------------------------------- props of the level templates

    /// <summary>The broken version of a knife (level 1) or of the falling stone (level 2): child 0 of a knife, child 1 of the stone.</summary>
    public static Node BrokenKnife(Node knife) => knife.GetChild(0);

    /// <inheritdoc cref="BrokenKnife"/>
    public static Node BrokenStone(Node stone) => stone.GetChild(1);

    /// <summary>One of the two halves of a pushed stone (level 1) or the two leaves of the stone gate: child 0 and child 1.</summary>
    public static Node Half(Node stoneOrGate, int which) => stoneOrGate.GetChild(which);

    /// <summary>A tree of the forest: child 0 is its trunk (collider and body), child 1 shown before the burn, child 2 after it.</summary>
    public static Node Trunk(Node tree) => tree.GetChild(0);

    /// <inheritdoc cref="Trunk"/>
    public static Node Unburnt(Node tree) => tree.GetChild(1);

    /// <inheritdoc cref="Trunk"/>
    public static Node Burnt(Node tree) => tree.GetChild(2);

    /// <summary>Where the hero lands after the fireball (level 2): child 3 of the fire floor.</summary>
    public static Node FireLanding(Node firefloor) => firefloor.GetChild(3);
}

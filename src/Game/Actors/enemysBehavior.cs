using Host;

/// <summary>The enemy group of a battle: each child is one enemy with its <see cref="EnemyRoot"/>.</summary>
public class enemysBehavior : Script
{
    // Set by content as it builds the scene, before the creation step.
    /// <summary>The hero the enemies run at.</summary>
    public Node player = null!;

    /// <summary>Starts every enemy's chase with the weapon index the player's gear chose.</summary>
    public void moveEnemy(int num)
    {
        var group = Node;
        for (int i = 0; i < group.ChildCount; i++)
            group.GetChild(i).GetScript<EnemyRoot>()?.move(player, num);
    }
}

using Host;

/// <summary>Marks a body part the hero can hit: its enemy's root node, whose <see cref="EnemyRoot"/> dies.</summary>
public class enemyBehavior : Script
{
    // Set by content as it builds the scene, before the creation step.
    public Node rootnode = null!;
}

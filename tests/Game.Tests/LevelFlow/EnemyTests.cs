using System.Numerics;
using Host;

namespace Game.Tests.LevelFlow;

/// <summary>The battle's enemies in the real level 2, from board 3 on.</summary>
public class EnemyTests
{
    /// <summary>Board 3 answered with the pick that plays <paramref name="outcome"/> (33: Knife + Bear + the first weapon picture); the battle has started.</summary>
    static (Level2Play p, EnemyRoot[] enemies) Battle(int outcome = 33)
    {
        var p = new Level2Play();
        p.ReachBoard(3);
        p.Submit(p.Row(outcome));
        p.RunTo(0.25f);
        Assert.True(MoveCircle._moveCircle.isCanMove);
        var group = p.Act.enemysBehavior.Node;
        var enemies = new EnemyRoot[group.ChildCount];
        for (int i = 0; i < enemies.Length; i++) enemies[i] = group.GetChild(i).GetScript<EnemyRoot>()!;
        return (p, enemies);
    }

    [Fact]
    public void TwoDeathsInOneFrameStartExactlyOneBattleEnd()
    {
        var (p, e) = Battle();
        Assert.True(e.Length >= 3);
        for (int i = 0; i < e.Length - 2; i++) e[i].die();
        p.Host.Step();
        var group = p.Act.enemysBehavior.Node;
        Assert.Equal(2, group.ChildCount);
        // The first of the pair sees two children and detaches; the second sees one and ends the battle.
        e[^2].die();
        e[^1].die();
        Assert.Equal(0, group.ChildCount);
        p.Host.Seconds(1.45);
        Assert.Equal(3, p.Data.wave);
        p.Host.Seconds(0.1);
        Assert.Equal(4, p.Data.wave);
        Assert.False(MoveCircle._moveCircle.isCanMove);
        Assert.True(p.Host.Until(() => Level2Play.Shown(Win.Panel), 20));
        Assert.Equal(4, p.Data.wave);
    }

    [Fact]
    public void EnemiesKilledWhileStillWaitingEndTheBattleThroughTheGroupsHero()
    {
        // Killed before any chase began, an enemy has no hero of its own: the battle end takes the group's.
        var p = new Level2Play();
        p.ReachBoard(3);
        var group = p.Act.enemysBehavior.Node;
        var enemies = new List<EnemyRoot>();
        for (int i = 0; i < group.ChildCount; i++) enemies.Add(group.GetChild(i).GetScript<EnemyRoot>()!);
        Assert.All(enemies, e => Assert.Null(e.player));
        foreach (var e in enemies) e.die();
        p.Submit(p.Row(33));
        Assert.True(p.Host.Until(() => Level2Play.Shown(Win.Panel), 20), "the Win panel never showed");
        Assert.Equal(4, p.Data.wave);
        Assert.False(p.Hero.iscan);
        Assert.False(MoveCircle._moveCircle.isCanMove);
        // The battle view was zoomed back out.
        Assert.True(p.Hero.Node.GetScript<CameraFollow>()!.dvec.Length() < 0.01f);
        Assert.DoesNotContain(p.Scene.Log.Lines(), l => l.Severity == Severity.Error);
    }

    [Fact]
    public void MoveTwiceKeepsTheFirstHeroAndWeapon()
    {
        // Gloves with Battery: startbattle runs twice, so moveEnemy runs twice with the same index.
        var (p, e) = Battle(outcome: 37);
        var decoy = new Node("Decoy");
        p.Scene.Spawn(decoy);
        e[0].move(decoy, 2);
        Assert.Equal(1, e[0].parnum);
        Assert.Same(p.Hero.Node, e[0].player);
        Assert.True(e[0].isgo && e[0].canmove);
    }

    [Fact]
    public void AHitWindowKillLeavesNothingForTheTimerToDo()
    {
        var (p, e) = Battle();
        var hero = p.Hero;
        // The enemy farthest from the hero is the one left standing.
        var last = e.MaxBy(x => Vector3.Distance(x.Node.Position, hero.Node.Position))!;
        foreach (var other in e) if (other != last) other.die();
        p.Host.Step();
        // The hero's attack starts while the enemy is still far; its hit window opens 0.8 s later.
        Assert.True(Vector3.Distance(last.Node.Position, hero.Node.Position) > 12f);
        hero.attack(0);
        Assert.True(p.Host.Until(() => hero.isattack, 1));
        // Now the enemy steps into the hero: this frame it schedules its own death 0.8 s on, and
        // the hero's trigger touches its parts at the next physics step.
        last.Node.Position = hero.Node.Position + hero.Node.Forward * 1.2f;
        p.Host.Frames(3);
        Assert.False(last.life);
        var parts = NodePlaces.Ragdoll(last.Node);
        int untagged = 0;
        for (int i = 0; i < parts.ChildCount; i++) if (parts.GetChild(i).Tag == Node.Untagged) untagged++;
        Assert.True(untagged >= 1, "the hit window did not take the kill");
        var ragdoll = parts.GetScript<RagdollController>()!;
        Assert.Equal(RagdollController.Dead, ragdoll.State);
        // The timer's die fires later and changes nothing: one battle end, one wave.
        p.Host.Seconds(1.6);
        Assert.Equal(4, p.Data.wave);
        p.Host.Seconds(1.5);
        Assert.Equal(4, p.Data.wave);
        Assert.DoesNotContain(p.Scene.Log.Lines(), l => l.Severity == Severity.Error);
    }

    [Fact]
    public void ADeadEnemyTurnsGreyFallsAsARagdollAndIsGoneThreeSecondsLater()
    {
        var (p, e) = Battle();
        var enemy = e[0];
        var node = enemy.Node;
        var start = NodePlaces.EnemyHips(node).Position;
        var forward = node.Forward;
        enemy.die();
        Assert.Equal("dada", node.Name);
        Assert.Equal(9, node.Layer);
        Assert.Null(node.Parent);
        Assert.True(node.GetScript<Rigidbody>()!.IsKinematic);
        Assert.False(node.GetScript<Collider>()!.Enabled);
        var meshes = NodePlaces.EnemyModel(node).GetScriptsInChildren<MeshRenderer>(includeInactive: true);
        Assert.All(meshes, m => Assert.Same(enemy._material, m.Material));
        p.Host.Seconds(1.0);
        // Thrown back, away from the hero it faced.
        var hips = NodePlaces.EnemyHips(node).Position;
        Assert.True(Vector3.Dot(hips - start, forward) < -2f, $"{start} → {hips}");
        p.Host.Seconds(2.1);
        Assert.True(node.IsDestroyed);
    }
}

/*
 * Checks the patrol loop: a tank steers for a target object, and that object jumps between two
 * route ends when an enemy body touches its trigger. Route builds the ends and the target, while
 * Visitor and Visit stand in for an arriving tank, so the flipping is tested without waiting for
 * one to drive there.
 */
using System.Numerics;
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Enemies;

[Collection("game")]
public sealed class PatrolTests
{
    private readonly EnemyFixture _f = new();

    private (Transform Target, Vector3 P, Vector3 E) Route()
    {
        var route = new GameObject(_f.Engine, "Route");
        var p = route.AddChild("startp");
        p.Transform.Position = new Vector3(-30, 0, 50);
        var e = route.AddChild("starte");
        e.Transform.Position = new Vector3(30, 0, 50);
        // A sibling of the two ends, so moving the target leaves them where they are.
        var target = route.AddChild("Target");
        target.Transform.Position = new Vector3(0, 0, 80);
        var trigger = target.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 2;
        target.AddComponent<enemyNavMeshTarget>();
        return (target.Transform, p.Transform.Position, e.Transform.Position);
    }

    private GameObject Visitor(string tag)
    {
        var go = new GameObject(_f.Engine, "Visitor") { Tag = tag };
        // Parked far from the target and both ends, so there is no contact until Visit moves it.
        go.Transform.Position = new Vector3(0, 0, -100);
        go.AddComponent<BoxCollider>();
        return go;
    }

    private void Visit(GameObject visitor, Transform target)
    {
        // Read at each visit, so the visitor follows the target to wherever the last flip put it.
        // Three frames in contact and three away end the contact, which makes the next visit a new
        // entry.
        visitor.Transform.Position = target.Position;
        _f.Run(0.06f);
        visitor.Transform.Position = new Vector3(0, 0, -100);
        _f.Run(0.06f);
    }

    [Fact]
    public void The_tank_steers_for_its_target_every_frame_while_patrolling()
    {
        var route = Route();
        var tank = _f.AddEnemy(new Vector3(0, 0, 20), mobile: true, patrolTarget: route.Target);
        _f.Start();
        _f.Frame();
        Assert.Equal(route.Target.Position, tank.Agent!.Destination);

        // Off while engaged: the target may move, the destination stays.
        tank.Behaviour.Enabled = true;
        route.Target.Position = new Vector3(5, 0, 5);
        _f.Frame();
        Assert.Equal(new Vector3(0, 0, 80), tank.Agent.Destination);
    }

    [Fact]
    public void The_target_flips_between_the_ends_on_enemy_bodies_only()
    {
        var route = Route();
        var body = Visitor("Enemybody");
        var other = Visitor("Untagged");
        var dead = Visitor("Enemydeadbody");
        _f.Start();

        // These visits come first, while the target is still at its starting point, so a flip to
        // either end would show.
        Visit(other, route.Target);
        Visit(dead, route.Target);
        Assert.Equal(new Vector3(0, 0, 80), route.Target.Position);

        Visit(body, route.Target);
        Assert.Equal(route.P, route.Target.Position);
        Visit(body, route.Target);
        Assert.Equal(route.E, route.Target.Position);
        // A dead body must not advance the alternation either: the next live one still sends the
        // target to P.
        Visit(dead, route.Target);
        Assert.Equal(route.E, route.Target.Position);
        Visit(body, route.Target);
        Assert.Equal(route.P, route.Target.Position);
    }
}

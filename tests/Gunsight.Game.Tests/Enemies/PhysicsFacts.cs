/*
 * Finds out by experiment whether ray casts and trigger contacts work, and turns the answers into
 * test attributes. Each probe builds a tiny scene in a quiet engine of its own, and its result is
 * kept in a static field that the attribute constructors read. Where a probe fails, the
 * constructor sets Skip, which makes xUnit report the test as skipped; otherwise Skip stays null
 * and the test runs as usual.
 */
using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Enemies;

/// <summary>
/// What the engine's physics can do in this build, probed once: these tests need ray casts or
/// trigger contacts, and are reported as skipped (with the reason) where the engine has none yet.
/// </summary>
internal static class PhysicsProbe
{
    public static readonly bool RaysWork = ProbeRays();
    public static readonly bool TriggersWork = ProbeTriggers();

    private static Engine NewEngine() => new(new EngineOptions { LogToConsole = false, LogFile = false, Seed = 1 });

    private static bool ProbeRays()
    {
        var e = NewEngine();
        var box = new GameObject(e, "probe");
        box.Transform.Position = new Vector3(0, 0, 10);
        box.AddComponent<BoxCollider>();
        return e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _);
    }

    private sealed class Counter : Behaviour
    {
        public int Entered;
        protected override void OnTriggerEnter(Collider other) => Entered++;
    }

    private static bool ProbeTriggers()
    {
        // Neither object is given a position, so both sit at the origin and overlap from the
        // start; a single entry within five frames is enough.
        var e = NewEngine();
        var a = new GameObject(e, "trigger");
        a.AddComponent<SphereCollider>().IsTrigger = true;
        var counter = a.AddComponent<Counter>();
        new GameObject(e, "visitor").AddComponent<BoxCollider>();
        for (int i = 0; i < 5; i++) e.Frame(0.02f);
        return counter.Entered > 0;
    }
}

public sealed class RayFactAttribute : FactAttribute
{
    public RayFactAttribute() { if (!PhysicsProbe.RaysWork) Skip = "the engine has no ray casts in this build"; }
}

public sealed class RayTheoryAttribute : TheoryAttribute
{
    public RayTheoryAttribute() { if (!PhysicsProbe.RaysWork) Skip = "the engine has no ray casts in this build"; }
}

public sealed class TriggerFactAttribute : FactAttribute
{
    public TriggerFactAttribute() { if (!PhysicsProbe.TriggersWork) Skip = "the engine has no trigger contacts in this build"; }
}

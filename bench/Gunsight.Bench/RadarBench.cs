/*
 * Measures an engine frame while a Radar component tracks 27 enemies, each a body under its own
 * group object. The radar's fields are filled before ActivateAll, three simulated seconds let its
 * build finish, and Step then moves the radar before each timed frame. The static game state is
 * reset first.
 */
using System.Numerics;
using Gunsight.Game;
using Gunsight.Platform;

namespace Gunsight.Bench;

/// <summary>The radar's placement pass with all 27 enemies of the battlefield built and moving.</summary>
public sealed class RadarBench : IBenchmark
{
    public string Name => "radar";

    public void Run()
    {
        SharedState.ResetAll();
        var e = new Engine(new EngineOptions { LogToConsole = false, LogFile = false, Seed = 1 });
        var template = new GameObject(e, "RadarBlip") { Layer = Layers.Invisible };
        var tracked = new GameObject?[27];
        for (int i = 0; i < tracked.Length; i++)
        {
            var group = new GameObject(e, "Enemy_Env" + i);
            var body = group.AddChild("EnemyTp1");
            // Enemy i lies 20 × i units out at an angle of i radians, a spiral: 0 at the origin,
            // 13 at 260, equal to switchdistance, and 26 at 520.
            body.Transform.Position = new Vector3(MathF.Cos(i) * 20f * i, 0, MathF.Sin(i) * 20f * i);
            tracked[i] = body;
        }
        var radarGo = new GameObject(e, "Radar");
        var radar = radarGo.AddComponent<Radar>();
        radar.trackedObjects = tracked;
        radar.RadarPrefeb = template;
        radar.switchdistance = 260f;
        radar.helptransform = radarGo.AddChild("RadarHelper").Transform;
        e.ActivateAll();
        for (int i = 0; i < 150; i++) e.Frame(0.02f); // past the two-second build

        int frame = 0;
        void Step()
        {
            // Everything moves a little so the pass does its full work each frame.
            radarGo.Transform.Position = new Vector3(frame % 100, 0, 0);
            frame++;
            e.Frame(1f / 60f);
        }
        Measure.Report("frame with the radar placing 27 enemies' blips", Measure.Samples(2000, Step), "us");
        Console.WriteLine($"bytes per frame, radar with 27 enemies: {Measure.BytesPerCall(2000, Step):F1}");
    }
}

/*
 * Hangs a Rope between two anchors, steps it until it rests and checks its shape, when it stops
 * updating and what ResetRope leaves. Hanging builds the scene with the anchors 7 apart at the
 * same height, and Run steps its engine at 60 frames a second. The tests read the simulated nodes
 * and the LineRenderer's points, which must match once the rope has settled.
 */
using System.Numerics;
using RoverRocket.Game.Effects;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Tests.Effects;

public sealed class RopeTests
{
    private static (Engine Engine, Rope Rope) Hanging(bool stopWhenSettled = true, int nodes = 15)
    {
        // Set inside the scene callback, so it has a value only once the scene has been loaded.
        Rope? rope = null;
        var registry = new SceneRegistry();
        registry.Register(0, "Ropes", scene =>
        {
            var a = scene.CreateObject("A");
            a.Transform.Position = new Vector3(-3f, 2f, 1f);
            var b = scene.CreateObject("B");
            b.Transform.Position = new Vector3(4f, 2f, 1f);
            var obj = scene.CreateObject("Rope");
            obj.AddComponent<LineRenderer>();
            rope = obj.AddComponent<Rope>(r =>
            {
                r.StartAnchor = a.Transform;
                r.EndAnchor = b.Transform;
                r.NodeCount = nodes;
                r.StopWhenSettled = stopWhenSettled;
            });
        });
        var engine = new Engine(registry, new EngineOptions { ThrowOnError = true });
        engine.Scenes.Load(0);
        return (engine, rope!);
    }

    private static void Run(Engine engine, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            engine.RunFrame(1.0 / 60);
        }
    }

    [Fact]
    public void LevelRope_SettlesIntoItsParabola_ThenStopsUpdating()
    {
        var (engine, rope) = Hanging();

        Run(engine, 5000);

        Assert.False(rope.Updating, "a settled rope should stop updating");
        // Node 7 is the middle of 15. A parabola's sag at node i goes with i × (14 - i), which is
        // 49 at node 7 and 13 at node 1, in line with the 0.0049 and 0.0013 expected below the
        // anchors' height of 2.
        Assert.Equal(2f - 0.0049f, rope.Nodes[7].Y, 4);
        Assert.Equal(2f - 0.0013f, rope.Nodes[1].Y, 4);
        Assert.Equal(rope.Nodes, rope.Line!.points);
    }

    [Fact]
    public void SettledRope_IgnoresAMovedAnchor_UnlessStopWhenSettledIsOff()
    {
        var (engine, rope) = Hanging();
        Run(engine, 5000);
        // A copy, so that later frames cannot change the nodes it is compared with.
        var settled = rope.Nodes.ToArray();
        rope.EndAnchor!.Position += new Vector3(0f, 3f, 0f);
        Run(engine, 60);
        Assert.Equal(settled, rope.Nodes);

        var (looseEngine, loose) = Hanging(stopWhenSettled: false);
        // This rope keeps updating when its end rises from 2 to 5, so node 13, the one next to
        // that end, must pass 3 within a second.
        Run(looseEngine, 10);
        loose.EndAnchor!.Position += new Vector3(0f, 3f, 0f);
        Run(looseEngine, 60);
        Assert.True(loose.Nodes[13].Y > 3f, $"the free rope should bend towards the raised anchor, node 13 at {loose.Nodes[13].Y}");
    }

    [Fact]
    public void ResetRope_GivesTwoAnchorsAndAStraightTwoNodeLine()
    {
        var (engine, rope) = Hanging();
        Run(engine, 1);

        rope.ResetRope();

        Assert.True(rope.Initialized);
        Assert.Equal(["Anchor 1", "Anchor 2"], rope.Object.Children.Select(c => c.Name));
        // These points owe nothing to the scene's anchors at X -3 and 4: after a reset the line
        // runs straight from X -1 to 1.
        Assert.Equal([new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f)], rope.Line!.points);
    }
}

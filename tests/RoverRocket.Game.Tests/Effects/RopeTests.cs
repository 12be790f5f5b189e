/*
 * Simulates a rope hung between two anchors and checks its resting shape, when it goes static and
 * what a reset leaves. Hanging builds the scene and engine, and Run steps frames of 1/60 s. A rope
 * with autoStatic on stops updating once settled, so the order of settling and moving an anchor
 * decides the outcome.
 */
using System.Numerics;
using RoverRocket.Game.Effects;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Tests.Effects;

public sealed class RopeTests
{
    /// <summary>
    /// The anchors are level at height 2 and 7 units apart. With the default 15 nodes, numbered 0
    /// to 14, node 7 is the middle and node 13 the one beside the second anchor.
    /// </summary>
    private static (Engine Engine, Rope Rope) Hanging(bool autoStatic = true, int nodes = 15)
    {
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
                r.anchor1 = a.Transform;
                r.anchor2 = b.Transform;
                r.nodeCount = nodes;
                r.autoStatic = autoStatic;
            });
        });
        var engine = new Engine(registry, new EngineOptions { ThrowOnError = true });
        // The builder registered above assigns the rope while the scene loads, so the rope can be
        // returned only after this call.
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

        Assert.False(rope.update, "a settled rope should stop updating");
        // In a parabola the sag at node i goes with i * (14 - i): 49 for node 7 and 13 for node 1.
        // A middle sag of 0.0049 therefore gives 0.0049 * 13 / 49 = 0.0013 at node 1.
        Assert.Equal(2f - 0.0049f, rope.nodes[7].Y, 4);
        Assert.Equal(2f - 0.0013f, rope.nodes[1].Y, 4);
        Assert.Equal(rope.nodes, rope.lineRenderer!.points);
    }

    [Fact]
    public void SettledRope_IgnoresAMovedAnchor_UnlessAutoStaticIsOff()
    {
        var (engine, rope) = Hanging();
        Run(engine, 5000);
        var settled = rope.nodes.ToArray();
        rope.anchor2!.Position += new Vector3(0f, 3f, 0f);
        Run(engine, 60);
        Assert.Equal(settled, rope.nodes);

        var (engine2, loose) = Hanging(autoStatic: false);
        Run(engine2, 10);
        loose.anchor2!.Position += new Vector3(0f, 3f, 0f);
        Run(engine2, 60);
        // The anchor rose from 2 to 5, so passing 3 shows the neighbouring node was pulled up well
        // beyond its resting height.
        Assert.True(loose.nodes[13].Y > 3f, $"the free rope should bend towards the raised anchor, node 13 at {loose.nodes[13].Y}");
    }

    [Fact]
    public void ResetRope_GivesTwoAnchorsAndAStraightTwoNodeLine()
    {
        var (engine, rope) = Hanging();
        Run(engine, 1);

        rope.ResetRope();

        Assert.True(rope.initialized);
        Assert.Equal(["Anchor 1", "Anchor 2"], rope.Object.Children.Select(c => c.Name));
        // The reset replaces the 15 nodes with two, one unit to either side of zero, wherever the
        // old anchors stood.
        Assert.Equal([new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f)], rope.lineRenderer!.points);
    }
}

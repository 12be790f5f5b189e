/*
 * Checks the camera that follows a target and the board that turns to the main camera, each in an
 * otherwise empty scene. A test places its objects, runs single frames of the engine and compares
 * the transforms that the components leave behind.
 */
using System.Numerics;
using RoverRocket.Game.Effects;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Tests.Effects;

public sealed class CameraEffectsTests
{
    private static (Engine Engine, Scene Scene) Empty()
    {
        var registry = new SceneRegistry();
        // The scene's builder adds nothing, so a test sees only the objects it creates itself.
        registry.Register(0, "Empty", _ => { });
        var engine = new Engine(registry, new EngineOptions { ThrowOnError = true });
        return (engine, engine.Scenes.Load(0));
    }

    [Fact]
    public void FollowCamera_SitsAtTargetPlusOffset_FreezesWhenOff_SnapsBackWhenOn()
    {
        var (engine, scene) = Empty();
        var target = scene.CreateObject("Target");
        var follow = scene.CreateObject("Camera").AddComponent<CameraFollow>(f =>
        {
            f.Target = target.Transform;
            f.Angles = new Vector3(45f, 15f, 0f);
        });
        target.Transform.Position = new Vector3(1f, 2f, 3f);
        engine.RunFrame(1.0 / 60);
        // No offset has been set yet, so the camera sits exactly on the target.
        Assert.Equal(target.Transform.Position, follow.Transform.Position);
        Assert.Equal(new Vector3(45f, 15f, 0f), follow.Transform.EulerAngles, new VectorsWithin(1e-3f));

        // The offset and the target both change while the component is off; neither may show until
        // it is on again.
        follow.Offset = new Vector3(0f, 5f, -5f);
        follow.Enabled = false;
        target.Transform.Position = new Vector3(9f, 0f, 0f);
        engine.RunFrame(1.0 / 60);
        Assert.Equal(new Vector3(1f, 2f, 3f), follow.Transform.Position);

        follow.Enabled = true;
        engine.RunFrame(1.0 / 60);
        // One frame covers the whole way, (9, 0, 0) plus (0, 5, -5), with no easing.
        Assert.Equal(new Vector3(9f, 5f, -5f), follow.Transform.Position);
    }

    [Fact]
    public void Billboard_KeepsItsRotation_WithoutAMainCamera()
    {
        var (engine, scene) = Empty();
        var board = scene.CreateObject("Board");
        board.Transform.EulerAngles = new Vector3(10f, 70f, 0f);
        board.AddComponent<CameraBillboard>();
        var before = board.Transform.Rotation;

        engine.RunFrame(1.0 / 60);

        Assert.Equal(before, board.Transform.Rotation);
    }

    [Fact]
    public void Billboard_UnderPitchedCamera_StaysUprightAndTakesTheCameraHeading()
    {
        var (engine, scene) = Empty();
        var cam = scene.CreateObject("Camera");
        cam.Transform.EulerAngles = new Vector3(30f, 40f, 0f);
        cam.AddComponent<Camera>(c => c.isMain = true);
        var board = scene.CreateObject("Board");
        board.AddComponent<CameraBillboard>();

        engine.RunFrame(1.0 / 60);

        // Of the camera's pitch of 30 and heading of 40 degrees only the heading is taken over: a
        // level forward and an upright up vector rule out any tilt.
        Assert.Equal(0f, board.Transform.Forward.Y, 4);
        Assert.Equal(1f, board.Transform.Up.Y, 4);
        Assert.Equal(40f, board.Transform.EulerAngles.Y, 2);
    }

    private sealed class VectorsWithin(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and equal values must share a hash code,
        /// which a constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

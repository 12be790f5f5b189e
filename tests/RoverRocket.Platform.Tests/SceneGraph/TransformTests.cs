/*
 * Pins down the conventions of Transform and EulerMath: angle order, turning direction, the look
 * frame and the conversion between local and world space. Node builds the transforms as template
 * objects, so no scene or engine is needed. Expected values are mostly worked by hand from a 90°
 * yaw, which takes (x,y,z) to (z,y,-x). Rotations are compared by the absolute dot product, since
 * a quaternion and its negation are the same turn.
 */
using System.Numerics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.Tests.SceneGraph;

public sealed class TransformTests
{
    /// <summary>
    /// The rotation is nullable because a default Quaternion is all zeros, which is not the
    /// identity; null is turned into the identity instead.
    /// </summary>
    private static Transform Node(Vector3 position = default, Quaternion? rotation = null, float scale = 1f, Transform? parent = null)
    {
        var obj = SceneObject.CreateTemplate("Node", parent?.Object);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        obj.Transform.LocalScale = new Vector3(scale);
        return obj.Transform;
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(30, 45, 60, 30, 45, 60)]
    [InlineData(10, 200, 350, 10, 200, 350)]
    [InlineData(350, 10, 5, 350, 10, 5)]
    [InlineData(300, 120, 30, 300, 120, 30)]
    [InlineData(80, 0, 0, 80, 0, 0)]
    [InlineData(-30, -45, 0, 330, 315, 0)]
    [InlineData(0, 720, 0, 0, 0, 0)]
    // Straight up or down, yaw and roll share an axis: the whole turn reads as yaw.
    [InlineData(90, 30, 0, 90, 30, 0)]
    [InlineData(270, 45, 0, 270, 45, 0)]
    public void EulerAngles_RoundTripToTheSameAnglesIn0To360(float x, float y, float z, float ex, float ey, float ez)
    {
        var t = Node();

        t.LocalEulerAngles = new(x, y, z);

        var angles = t.LocalEulerAngles;
        // The comparison does not wrap around: 359.999 read back for an expected 0 would fail, so
        // whole turns must come back as 0.
        Assert.Equal(ex, angles.X, 0.01f);
        Assert.Equal(ey, angles.Y, 0.01f);
        Assert.Equal(ez, angles.Z, 0.01f);
    }

    /// <summary>
    /// An X beyond 90 has another spelling with X inside the range: (120,0,0) is the same turn as
    /// (60,180,180). The angles may therefore differ, and only the rotations are compared.
    /// </summary>
    [Theory]
    [InlineData(120, 0, 0)]
    [InlineData(100, 50, 20)]
    [InlineData(90, 30, 40)]
    public void EulerAngles_OutsideTheCanonicalRange_ReadBackAsTheSameRotation(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(x, y, z);

        var back = EulerMath.FromEuler(EulerMath.ToEuler(q));

        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{EulerMath.ToEuler(q)} is not the same turn");
    }

    [Fact]
    public void FromEuler_AppliesZThenXThenY_AndPositiveYawTurnsForwardToRight()
    {
        static Quaternion About(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * EulerMath.Deg2Rad);
        // In a quaternion product the right-hand factor acts first, so this reads Z, then X, then
        // Y.
        var expected = About(Axes.Up, 40) * About(Vector3.UnitX, 25) * About(Vector3.UnitZ, 70);

        Assert.True(MathF.Abs(Quaternion.Dot(expected, EulerMath.FromEuler(25, 40, 70))) > 0.99999f);
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(0, 90, 0)));
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(1, 1, 1)]
    [InlineData(0.3f, -0.2f, 0.9f)]
    [InlineData(0, 1, 0)]
    [InlineData(0, -1, 0)]
    public void LookAlong_PointsForwardThatWay_WithAnOrthonormalFrame(float x, float y, float z)
    {
        // The turned parent makes a local rotation differ from a world one, so the test fails if
        // LookAlong ignores the parent.
        var parent = Node(new(3, 0, 0), EulerMath.FromEuler(20, 70, 10));
        var t = Node(parent: parent);
        var direction = Vector3.Normalize(new Vector3(x, y, z));

        t.LookAlong(direction);

        AssertNear(direction, t.Forward);
        Assert.Equal(0f, Vector3.Dot(t.Forward, t.Up), 1e-5f);
        Assert.Equal(0f, Vector3.Dot(t.Forward, t.Right), 1e-5f);
        // Fixes the handedness as well: a mirrored frame would also have right angles, but would
        // give the opposite of Forward here.
        AssertNear(t.Forward, Vector3.Cross(t.Right, t.Up));
        // Leaves out the straight up and straight down cases, where a level right and an upward up
        // cannot decide the frame.
        if (MathF.Abs(direction.Y) < 0.99f)
        {
            // Up stays as close to world up as it can: right is level and up points upward.
            Assert.Equal(0f, t.Right.Y, 1e-5f);
            Assert.True(t.Up.Y > 0f);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_KeepsWorldPlacementOrLocalPlacementAsAsked(bool keepWorld)
    {
        var parent = Node(new(1, 2, 3), EulerMath.FromEuler(0, 90, 0), scale: 2f);
        var child = Node(new(5, 5, 5), EulerMath.FromEuler(10, 20, 30));
        var rotation = child.Rotation;

        child.Object.SetParent(parent.Object, keepWorld);

        Assert.Same(parent, child.Parent);
        if (keepWorld)
        {
            // To stay at (5,5,5) under this parent, the local position has to become (-1,1.5,2)
            // and the local scale 0.5.
            AssertNear(new Vector3(5, 5, 5), child.Position);
            Assert.True(MathF.Abs(Quaternion.Dot(rotation, child.Rotation)) > 0.99999f);
            AssertNear(Vector3.One, child.LossyScale);
        }
        else
        {
            AssertNear(new Vector3(5, 5, 5), child.LocalPosition);
            // The local numbers stay, so the child moves in the world: (5,5,5) doubled, turned to
            // (10,10,-10) and shifted by (1,2,3) lands at (11,12,-7).
            AssertNear(parent.TransformPoint(new(5, 5, 5)), child.Position);
        }
    }

    [Fact]
    public void TransformPoint_ScalesTurnsThenMoves_AndInverseUndoesIt()
    {
        var parent = Node(new(1, 0, 0), EulerMath.FromEuler(0, 90, 0), scale: 2f);
        var child = Node(new(0, 0, 1), parent: parent);

        // (0,0,1) is scaled to (0,0,2), turned to (2,0,0) and moved to (3,0,0).
        AssertNear(new Vector3(3, 0, 0), parent.TransformPoint(new(0, 0, 1)));
        AssertNear(new Vector3(3, 0, 0), child.Position);
        AssertNear(new Vector3(0, 0, 1), parent.InverseTransformPoint(new(3, 0, 0)));

        // A third level with its own turn and scale makes the inverse undo the whole chain of
        // parents, not just one.
        var grandchild = Node(new(1, 2, 3), EulerMath.FromEuler(30, 40, 50), 0.5f, child);
        foreach (var p in new[] { Vector3.Zero, new Vector3(1, -2, 3), new Vector3(-7, 0.5f, 4) })
        {
            AssertNear(p, grandchild.InverseTransformPoint(grandchild.TransformPoint(p)));
        }
    }

    /// <summary>
    /// Third case: seen from the pivot (1,0,1) the start is (0,0,-1); a yaw of -90° makes it
    /// (1,0,0), and adding the pivot back gives (2,0,1).
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 90, 0, 0, -1)]
    [InlineData(2, 0, 0, 180, 3, 0, 0)]
    [InlineData(1, 0, 1, -90, 2, 0, 1)]
    public void RotateAround_MovesAndTurnsAboutAWorldPoint(float px, float py, float pz, float degrees, float ex, float ey, float ez)
    {
        var t = Node(new(1, 0, 0));

        t.RotateAround(new(px, py, pz), Axes.Up, degrees);

        AssertNear(new Vector3(ex, ey, ez), t.Position);
        AssertNear(Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(0, degrees, 0)), t.Forward);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

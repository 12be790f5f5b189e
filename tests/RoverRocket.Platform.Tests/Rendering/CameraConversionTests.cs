/*
 * Checks the camera's conversions between world points and screen pixels. Each test gets a camera
 * from RenderWorld.WithCamera, given a position and pitch, yaw and roll in degrees. An unturned
 * camera looks along +Z, and a screen point carries pixels in X and Y and the depth in Z. The
 * first tests fix centre, directions and edges, and the later ones rely on WorldToScreenPoint to
 * check the way back.
 */
using System.Numerics;
using RoverRocket.Platform.Loop;

namespace RoverRocket.Platform.Tests.Rendering;

public class CameraConversionTests
{
    private const float Cx = ScreenInfo.DefaultWidth / 2f;
    private const float Cy = ScreenInfo.DefaultHeight / 2f;

    [Fact]
    public void WorldToScreen_PointAheadOfOriginCamera_LandsOnScreenCentre()
    {
        var (_, camera) = RenderWorld.WithCamera(Vector3.Zero, Vector3.Zero);

        var s = camera.WorldToScreenPoint(new Vector3(0f, 0f, 10f));

        Assert.Equal(Cx, s.X, 3);
        Assert.Equal(Cy, s.Y, 3);
        Assert.Equal(10f, s.Z, 4);
    }

    [Theory]
    [InlineData(1f, 0f, true, false)]
    [InlineData(-1f, 0f, false, false)]
    [InlineData(0f, 1f, false, true)]
    public void WorldToScreen_RightIsRightAndUpIsUp(float x, float y, bool rightOfCentre, bool aboveCentre)
    {
        var (_, camera) = RenderWorld.WithCamera(Vector3.Zero, Vector3.Zero);

        var s = camera.WorldToScreenPoint(new Vector3(x, y, 10f));

        // A coordinate of 0 lands on the centre line, where rounding could tip the comparison
        // either way, so the flag for that axis is not checked.
        if (x != 0f)
        {
            Assert.Equal(rightOfCentre, s.X > Cx);
        }
        if (y != 0f)
        {
            // Screen y grows downwards.
            Assert.Equal(aboveCentre, s.Y < Cy);
        }
    }

    [Fact]
    public void WorldToScreen_PositiveYawTurnsViewTowardsRight()
    {
        var (_, camera) = RenderWorld.WithCamera(Vector3.Zero, new Vector3(0f, 90f, 0f));

        var s = camera.WorldToScreenPoint(new Vector3(10f, 0f, 0f));

        Assert.Equal(Cx, s.X, 2);
        Assert.Equal(Cy, s.Y, 2);
        Assert.True(s.Z > 0f);
    }

    [Fact]
    public void WorldToScreen_EdgeOfFieldOfView_LandsOnScreenEdge()
    {
        var (_, camera) = RenderWorld.WithCamera(Vector3.Zero, Vector3.Zero);
        // The field of view is the full vertical angle in degrees, so half of it gives the height
        // visible above the axis at depth 10. At 60 degrees that would be 10 * tan(30°), about
        // 5.77.
        float halfHeight = 10f * MathF.Tan(camera.fieldOfView * 0.5f * MathF.PI / 180f);

        var top = camera.WorldToScreenPoint(new Vector3(0f, halfHeight, 10f));
        var right = camera.WorldToScreenPoint(new Vector3(halfHeight * camera.Engine.Screen.Aspect, 0f, 10f));

        Assert.Equal(0f, top.Y, 2);
        Assert.Equal(ScreenInfo.DefaultWidth, right.X, 2);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 1f, 2f, 9f)]
    [InlineData(3f, 8f, -12f, 45f, 15f, 0f, 2f, 0f, 1f)]
    [InlineData(-5f, 2f, 4f, 10f, 200f, 5f, -3f, 1f, 0f)]
    [InlineData(0f, 40f, 0f, 89f, 0f, 0f, 0.5f, 0f, 0.5f)]
    public void ScreenToWorld_UndoesWorldToScreen(float px, float py, float pz, float pitch, float yaw, float roll, float x, float y, float z)
    {
        var (_, camera) = RenderWorld.WithCamera(new Vector3(px, py, pz), new Vector3(pitch, yaw, roll));
        var point = new Vector3(x, y, z);

        // The trip back needs the depth in Z, since a pixel alone fixes a line and not a point.
        var back = camera.ScreenToWorldPoint(camera.WorldToScreenPoint(point));

        Assert.True(Vector3.Distance(point, back) < 1e-3f, $"{point} came back as {back}");
    }

    [Fact]
    public void ScreenPointToRay_PassesThroughTheWorldPointSeenThere()
    {
        var (_, camera) = RenderWorld.WithCamera(new Vector3(1f, 6f, -9f), new Vector3(30f, 20f, 0f));
        var point = new Vector3(2f, 0f, 1f);
        var s = camera.WorldToScreenPoint(point);

        var (origin, direction) = camera.ScreenPointToRay(new Vector2(s.X, s.Y));

        // Projects the point onto the ray, which takes direction to have length 1. The ray gets no
        // depth, so the test measures the distance from the line to the point.
        var closest = origin + direction * Vector3.Dot(point - origin, direction);
        Assert.True(Vector3.Distance(closest, point) < 1e-3f);
    }
}

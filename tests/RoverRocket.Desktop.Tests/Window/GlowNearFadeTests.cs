using System.Numerics;
using RoverRocket.Desktop.Tests.Support;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public class GlowNearFadeTests
{
    /// <summary>
    /// A glow halo brightens what lies behind it at a distance, and fades out as it comes up to the eye (one passing the
    /// camera flooded the whole screen with its colour).
    /// </summary>
    [WindowTheory]
    [InlineData(10f, true)]
    [InlineData(1.2f, false)]
    public void GlowHalo_BrightensFarAway_ButNotRightAtTheEye(float distance, bool brightens)
    {
        var frame = WindowRun.With(scene =>
        {
            var cam = scene.CreateObject("Camera");
            cam.AddComponent<Camera>(c => { c.isMain = true; c.clearColor = new Vector4(0f, 0f, 0f, 1f); });
            var halo = scene.CreateObject("Halo");
            halo.Transform.Position = new Vector3(0f, 0f, distance);
            // Large enough to cover the middle of the screen from either distance, the eye staying outside it.
            halo.Transform.LocalScale = new Vector3(distance * 0.9f);
            halo.AddComponent<MeshRenderer>(r => { r.mesh = MeshKind.Sphere; r.material = Material.Glow(new Vector4(1f, 0.3f, 0.4f, 0.8f), "halo"); });
        }, 160, 120, (host, engine) =>
        {
            host.Run(engine, 1);
            host.CaptureNextFrame();
            host.Run(engine, 1);
            return host.LastCapture!;
        });

        int red = frame.At(80, 60).R;
        Assert.True(brightens ? red > 60 : red < 20, $"the middle pixel's red is {red} with the halo {distance} units away");
    }
}

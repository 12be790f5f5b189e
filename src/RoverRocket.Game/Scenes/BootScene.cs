/*
 * Builds the title screen in two layers: a small 3D set of sky, planet and rocket seen by one
 * camera, and a canvas with the title and loading bar. GameScenes registers Build under the boot
 * index, and Build only sets the scene up; later changes come from the components it attaches. The
 * bar and its label must exist before the loader object at the end, because BootLoader is handed
 * both.
 */
using System.Numerics;
using RoverRocket.Game.Effects;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Scenes;

/// <summary>Scene 0: a title over a night sky with the loading bar filling under it.</summary>
public static class BootScene
{
    /// <summary>
    /// Mostly transparent black, so the sky shows through the part of the bar that is still empty.
    /// </summary>
    public static readonly Vector4 BarTrack = UiColor.Hex("#000000", 0.35f);
    public static readonly Vector4 BarFill = UiColor.Hex("#FFB300");
    public static readonly Vector4 TitleColour = UiColor.Hex("#FFF3E0");

    public static void Build(Scene scene)
    {
        // A fresh start (a launch of the game, a reset of progress) has no last run to tell of.
        LastRun.Of(scene.Engine).Forget();
        var cameraObject = scene.CreateObject("TitleCamera");
        cameraObject.Transform.Position = new Vector3(0f, 1.2f, -6f);
        // A negative pitch tips the view up, where the base's follow camera looks down with +45,
        // so the planet stays low in the picture.
        cameraObject.Transform.EulerAngles = new Vector3(-8f, 0f, 0f);
        cameraObject.AddComponent<Camera>(c => c.isMain = true);
        scene.CreateObject("Sky").AddComponent<SkySphere>(s => s.material = new SkyMaterial
        {
            name = "title",
            topColor = new Vector3(0.08f, 0.07f, 0.22f),
            bottomColor = new Vector3(0.85f, 0.42f, 0.30f),
            gradientPower = 0.7f,
            stars = true,
        });
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(35f, -30f, 0f);
        sun.AddComponent<DirectionalLight>();
        var planet = Parts.Shape(scene.CreateObject("Planet"), "Globe", MeshKind.Sphere, Material.Lit(Rgba.Hex("#C8643C"), "planet"), new Vector3(0f, -5.6f, 6f), new Vector3(10f));
        // Six degrees a second is one full turn a minute.
        planet.AddComponent<Effects.Spinner>(s => s.DegreesPerSecond = new Vector3(0f, 6f, 0f));
        var rocket = Parts.Empty(scene.CreateObject("TitleRocket"), "Rocket", new Vector3(1.8f, 1.6f, 3f));
        // Body, nose and flame are children of this object, so the one tilt leans them together.
        rocket.Transform.LocalEulerAngles = new Vector3(0f, 0f, -20f);
        Parts.Shape(rocket, "Body", MeshKind.Cylinder, Parts.Hull, Vector3.Zero, new Vector3(0.5f, 1.3f, 0.5f));
        // The body is 1.3 tall and centred, so it ends at 0.65; a nose 0.5 tall centred at 0.9
        // starts exactly there. Resizing the body means moving the nose and the flame too.
        Parts.Shape(rocket, "Nose", MeshKind.Cone, Parts.FactoryOrange, new Vector3(0f, 0.9f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        Parts.Effect(rocket, "Flame", new Vector3(0f, -0.75f, 0f), EmitterLooks.Flame);

        var bootCanvas = Ui.Canvas(scene, "BootCanvas");
        // Scaled by the shorter side, so in a short wide window the title block and the bar still keep apart.
        bootCanvas.fitTurnedReference = true;
        var canvas = bootCanvas.Object;
        // Vertical offsets grow downwards: positive values drop from the top edge, negative ones
        // below rise from the bottom edge.
        Ui.Text(canvas, "Title", "ROVER ROCKET", Anchor.TopCenter, new Vector2(0f, 170f), new Vector2(540f, 96f), 66f, bold: true, color: TitleColour);
        Ui.Text(canvas, "Tagline", "Haul gems. Launch rockets.", Anchor.TopCenter, new Vector2(0f, 270f), new Vector2(520f, 50f), 34f, color: TitleColour);
        Ui.Panel(canvas, "BarTrack", Anchor.BottomCenter, new Vector2(0f, -190f), new Vector2(440f, 36f), BarTrack, 18f);
        // Shares the track's anchor, offset and size, so a full bar covers it exactly; change both
        // together.
        var bar = Ui.Panel(canvas, "Bar", Anchor.BottomCenter, new Vector2(0f, -190f), new Vector2(440f, 36f), BarFill, 18f);
        bar.fillMode = FillMode.Horizontal;
        bar.fillAmount = 0f;
        // The wording comes from BootLoader at progress 0, matching the empty bar.
        var label = Ui.Text(canvas, "LoadText", BootLoader.LoadingLabel(0f), Anchor.BottomCenter, new Vector2(0f, -135f), new Vector2(440f, 50f), 32f, bold: true);

        scene.CreateObject("Social").AddComponent<SocialStartup>();
        scene.CreateObject("Loader").AddComponent<BootLoader>(l =>
        {
            l.Bar = bar;
            l.Label = label;
        });
    }
}

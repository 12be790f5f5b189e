using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Effects;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Scenes;

public static partial class BaseScene
{
    public static readonly Vector4 GuideLineColour = Rgba.Hex("#FFFFFF", 0.85f);
    public static readonly Vector4 GuideTextColour = Rgba.Hex("#FFF3C4");

    /// <summary>The plate behind the instruction: the HUD's dark, a little more solid, so the line's arrows pass under it.</summary>
    public static readonly Vector4 GuidePlateColour = Rgba.Hex("#1B1420", 0.78f);
    public static readonly Vector4 CableColour = Rgba.Hex("#2B2B30");

    /// <summary>Power cables on poles: from the factory roof to a pole by the first pads, and from the first pump to the factory.</summary>
    public static readonly (string Name, Vector3 From, Vector3 To)[] Cables =
    [
        ("CableFactoryPad", new(-6.3f, 3.2f, 5.6f), new(-1.2f, 2.6f, 7.5f)),
        ("CablePumpFactory", new(-8.2f, 2.1f, -2.9f), new(-7.9f, 3.1f, 3.2f)),
    ];

    /// <summary>The tutorial guide: a crawling arrow line from the rover to the goal and the instruction floating over the rover.</summary>
    private static TutorialGuide Guide(SceneObject root, SceneObject rover, SceneObject firstPad, Transform factory, Transform upgradeCentre)
    {
        // The line's points are ground positions; drawing them in the guide's own space lifts them just off the ground.
        var guide = Parts.Empty(root, "Guide", new Vector3(0f, 0.06f, 0f));
        guide.AddComponent<LineRenderer>(l =>
        {
            l.worldSpace = false;
            l.scaleOverWholeLine = true;
            l.width = 0.6f;
            l.color = GuideLineColour;
            l.texture = TextureImages.Arrow;
            l.scrollSpeed = 1.2f;
            l.facing = LineFacing.Up;
        });
        var label = Parts.Empty(rover, "Instruction", Vector3.Zero).AddComponent<TextLabel3D>(t =>
        {
            t.offset = new Vector3(0f, 2.1f, 0f);
            t.worldHeight = 0.45f;
            t.color = GuideTextColour;
            t.plate = GuidePlateColour;
        });
        var button = firstPad.FindChild("Rocket/LaunchBtn")?.Transform ?? firstPad.Transform;
        return guide.AddComponent<TutorialGuide>(g =>
        {
            g.Rover = rover.Transform;
            g.FirstPad = firstPad.Transform;
            g.FirstLaunchButton = button;
            g.Factory = factory;
            g.UpgradeCentre = upgradeCentre;
            g.Label = label;
        });
    }

    private static void CablesOnPoles(SceneObject root)
    {
        var cables = Parts.Empty(root, "Cables", Vector3.Zero);
        foreach (var (name, from, to) in Cables)
        {
            var cable = Parts.Empty(cables, name, Vector3.Zero);
            var a = Parts.Empty(cable, "Anchor 1", from);
            a.AddComponent<RopeAnchor>();
            var b = Parts.Empty(cable, "Anchor 2", to);
            b.AddComponent<RopeAnchor>();
            Pole(cables, from);
            Pole(cables, to);
            cable.AddComponent<LineRenderer>(l =>
            {
                l.width = 0.06f;
                l.color = CableColour;
            });
            cable.AddComponent<Rope>(r =>
            {
                r.StartAnchor = a.Transform;
                r.EndAnchor = b.Transform;
                r.Width = 0.06f;
                // A heavier sag than the default reads as a cable at this scale.
                r.Gravity = -0.6f;
            });
        }
    }

    private static void Pole(SceneObject parent, Vector3 top) =>
        Parts.Shape(parent, "Pole", MeshKind.Cylinder, Parts.HullGrey, new Vector3(top.X, top.Y * 0.5f, top.Z), new Vector3(0.12f, top.Y, 0.12f));
}

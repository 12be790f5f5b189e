using System.Numerics;
using RoverRocket.Game.Effects;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Scenes;

/// <summary>
/// The run's scenery: depth round the climb, for the eye only. Nothing here has a collider or a behaviour of the run, and
/// its layout comes from a generator of its own, so the field, its meteors and the run's rules are as they were.
/// </summary>
public static class RunScenery
{
    /// <summary>
    /// One layer of scenery: <paramref name="Count"/> shapes of <paramref name="Size"/> units (smallest, largest),
    /// <paramref name="Across"/> units to either side of the climb (nearest, farthest) and <paramref name="Depth"/> units
    /// beyond it (world z, nearest and farthest), coming round every <paramref name="Period"/> units of climb.
    /// </summary>
    public sealed record SceneryLayer(string Name, int Count, Vector2 Size, Vector2 Across, Vector2 Depth, float Period);

    /// <summary>
    /// Far dust drifts slowly down the sky, near dust sweeps past, dark rocks float between, and meteors that are only
    /// scenery tumble off to the sides, where only a wide window shows them beside the rocket. The far layers lie well
    /// beyond the field (past z = 20), so none of them crosses the rocket's path.
    /// </summary>
    public static readonly SceneryLayer[] SceneryLayers =
    [
        new("FarDust", 90, new(0.7f, 1.3f), new(0f, 150f), new(90f, 230f), 520f),
        new("NearDust", 50, new(0.18f, 0.32f), new(0f, 45f), new(24f, 60f), 200f),
        new("Rocks", 16, new(5f, 11f), new(30f, 110f), new(60f, 140f), 420f),
        new("SideMeteors", 12, new(1.2f, 1.8f), new(13f, 40f), new(12f, 30f), 300f),
    ];

    /// <summary>The scenery band starts this far under the rocket: under the camera, which sees nothing below itself.</summary>
    public const float SceneryBelow = -40f;

    /// <summary>Seed of the scenery's own generator.</summary>
    private const ulong ScenerySeed = 0x5CE7E;

    private static readonly Material FarDust = Material.Shadeless(Rgba.Hex("#C9D6FF"), "far dust");
    private static readonly Material NearDust = Material.Shadeless(Rgba.Hex("#FFE6C2"), "near dust");
    private static readonly Material SceneryRock = Material.Lit(Rgba.Hex("#4A4157"), "scenery rock");

    // Meteors of scenery in their class's colours (red, yellow, green), dimmed as by distance and without the field's
    // glowing crystals: they read as meteors, never as ones to steer for.
    private static readonly Material[] SceneryMeteorRock =
    [
        Material.Lit(Rgba.Hex("#7A3028"), "scenery red meteor"),
        Material.Lit(Rgba.Hex("#7A6224"), "scenery yellow meteor"),
        Material.Lit(Rgba.Hex("#2E5634"), "scenery green meteor"),
    ];

    /// <summary>Adds the scenery under <paramref name="root"/>, each layer a band that follows <paramref name="climber"/>.</summary>
    internal static void AddScenery(SceneObject root, Transform climber)
    {
        var random = new GameRandom(ScenerySeed);
        var scenery = Parts.Empty(root, "Scenery", Vector3.Zero);
        foreach (var layer in SceneryLayers)
        {
            var band = Parts.Empty(scenery, layer.Name, Vector3.Zero);
            band.AddComponent<ClimbScenery>(s =>
            {
                s.Followed = climber;
                s.BandHeight = layer.Period;
                s.BandStart = SceneryBelow;
            });
            for (int i = 0; i < layer.Count; i++)
            {
                float across = Between(random, layer.Across) * (random.Range(0, 2) == 0 ? -1f : 1f);
                var at = new Vector3(across, SceneryBelow + (i + random.Value) / layer.Count * layer.Period, Between(random, layer.Depth));
                float size = Between(random, layer.Size);
                SceneryPiece(band, layer.Name, at, size, random, i);
            }
        }
    }

    private static void SceneryPiece(SceneObject band, string layer, Vector3 at, float size, GameRandom random, int index)
    {
        switch (layer)
        {
            case "FarDust":
                Parts.Shape(band, "Dust", MeshKind.Cube, FarDust, at, new Vector3(size));
                break;
            case "NearDust":
                Parts.Shape(band, "Dust", MeshKind.Cube, NearDust, at, new Vector3(size));
                break;
            case "Rocks":
                var rock = Parts.Shape(band, "Rock", MeshKind.Sphere, SceneryRock, at, new Vector3(size, size * (0.6f + 0.2f * random.Value), size * (0.75f + 0.2f * random.Value)));
                rock.Transform.LocalEulerAngles = new Vector3(random.Value * 360f, random.Value * 360f, random.Value * 360f);
                rock.AddComponent<Spinner>(s => s.DegreesPerSecond = new Vector3(0f, 4f + 6f * random.Value, 3f));
                break;
            default:
                SceneryMeteor(band, at, size, index % SceneryMeteorRock.Length, random);
                break;
        }
    }

    /// <summary>
    /// A small tumbling cluster like a meteor of the field, its lumps in its class's colour; one material a class, so
    /// every class's lumps are drawn in one call.
    /// </summary>
    private static void SceneryMeteor(SceneObject band, Vector3 at, float size, int meteorClass, GameRandom random)
    {
        var meteor = Parts.Empty(band, "Meteor", at);
        meteor.Transform.LocalScale = new Vector3(size);
        var rock = SceneryMeteorRock[meteorClass];
        for (int i = 0; i < 5; i++)
        {
            // Four round a fifth, a little apart, as a field meteor's pieces are.
            float a = i * MathF.PI / 2f;
            var place = i == 4 ? Vector3.Zero : new Vector3(MathF.Cos(a) * 0.6f, (i % 2 - 0.5f) * 0.5f, MathF.Sin(a) * 0.6f);
            var lump = Parts.Shape(meteor, "Lump", MeshKind.Sphere, rock, place, new Vector3(0.95f, 0.8f, 0.9f));
            lump.Transform.LocalEulerAngles = new Vector3(i * 47f, i * 71f, 0f);
        }
        meteor.AddComponent<Spinner>(s => s.DegreesPerSecond = new Vector3(20f + 20f * random.Value, 30f + 20f * random.Value, 0f));
    }

    private static float Between(GameRandom random, Vector2 range) => range.X + (range.Y - range.X) * random.Value;
}

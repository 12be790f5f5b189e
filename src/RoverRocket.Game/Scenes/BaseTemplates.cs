using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Effects;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Scenes;

/// <summary>The base's templates, copied while it plays: the falling asteroids and their pieces, the burst, the dust, the glows and the gem flights.</summary>
public static class BaseTemplates
{
    /// <summary>Pieces per asteroid: at 20 or more an unloaded asteroid comes back on the next visit.</summary>
    public const int PiecesPerAsteroid = 24;

    /// <summary>Uniform scale of a crystal on the ground, close to its scale on the truck bed.</summary>
    public const float PieceScale = 0.02f;

    /// <summary>Size of a crystal's mesh in its own units (about 0.4 world units at <see cref="PieceScale"/>).</summary>
    public const float PieceMeshSize = 20f;

    /// <summary>
    /// Uniform scale of a stone on the ground. A stone's step scales are about a quarter of a crystal's, so its mesh is
    /// built larger and it lies at a smaller scale: on the ground and in the air it reads as big as a crystal, on the
    /// truck it is a pebble.
    /// </summary>
    public const float StoneScale = 0.008f;

    /// <summary>A crystal's mesh size in its own units: taller than wide.</summary>
    public static readonly Vector3 CrystalMeshSize = new(PieceMeshSize * 0.8f, PieceMeshSize * 1.2f, PieceMeshSize * 0.8f);

    /// <summary>Width of a stone's mesh in its own units (about 0.4 world units at <see cref="StoneScale"/>).</summary>
    public const float StoneMeshSize = 50f;

    public sealed record TemplateParts(
        SceneObject[] Asteroids, SceneObject Explosion, SceneObject RedGlow, SceneObject YellowGlow, SceneObject GreenGlow,
        SceneObject RedFlight, SceneObject YellowFlight, SceneObject GreenFlight, SceneObject Dust);

    internal static TemplateParts Templates() => new(
        [
            Asteroid("Asteroid1", ArrivingAsteroid.AsteroidClass.Red, Collectible.RedName, GemLooks.Red, RedAsteroidYellowShare),
            Asteroid("Asteroid2", ArrivingAsteroid.AsteroidClass.Yellow, Collectible.YellowName, GemLooks.Yellow),
            Asteroid("Asteroid3", ArrivingAsteroid.AsteroidClass.Green, Collectible.GreenName, GemLooks.Green),
        ],
        ExplosionTemplate(),
        Glow("RedGlow", Parts.Palette.RedGem), Glow("YellowGlow", Parts.Palette.YellowGem), Glow("GreenGlow", Parts.Palette.GreenGem),
        Flight(Tags.Red, Tags.Red, GemLooks.Red), Flight(Tags.Yellow, Tags.None, GemLooks.Yellow), Flight(Tags.Green, Tags.None, GemLooks.Green),
        DustTemplate());

    /// <summary>
    /// Every this many crystals of a red asteroid one is yellow. Yellow meteors only come once a pad's rocket needs yellow
    /// to launch, so without a trickle from the red ones a player who spent their first yellow on a pump could never
    /// launch again; it also lets the first loads pay towards a pump site.
    /// </summary>
    public const int RedAsteroidYellowShare = 4;

    /// <summary>
    /// An arriving asteroid: the asteroid object, its piece cluster at child index 0, and the pieces: stones and crystals of
    /// its class colour packed into a rough ball, every <paramref name="yellowEvery"/>-th crystal yellow when above 0.
    /// </summary>
    private static SceneObject Asteroid(string name, ArrivingAsteroid.AsteroidClass asteroidClass, string crystalName, GemLook look, int yellowEvery = 0)
    {
        var asteroid = SceneObject.CreateTemplate(name);
        asteroid.Tag = Tags.Asteroid;
        asteroid.AddComponent<ArrivingAsteroid>(a => a.Class = asteroidClass);
        var cluster = SceneObject.CreateTemplate("Cluster", asteroid);
        cluster.AddComponent<Explosion>(e => e.Mode = Explosion.ControlMode.AsteroidCluster);
        var gem = Parts.GemMaterial(look.Colour);
        var yellowGem = Parts.GemMaterial(GemLooks.Yellow.Colour);
        int crystals = 0;
        for (int i = 0; i < PiecesPerAsteroid; i++)
        {
            // Points spread evenly over a sphere (golden-angle spiral), two shells deep.
            float k = (i + 0.5f) / PiecesPerAsteroid;
            float theta = MathF.Acos(1f - 2f * k);
            float phi = i * 2.39996f;
            float r = i % 2 == 0 ? 0.75f : 0.45f;
            var at = r * new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
            bool crystal = i % 5 != 0 && i % 3 != 0;
            bool yellow = crystal && yellowEvery > 0 && ++crystals % yellowEvery == 0;
            var piece = SceneObject.CreateTemplate(crystal ? (yellow ? Collectible.YellowName : crystalName) : "Stone", cluster);
            piece.Tag = crystal ? Tags.Gems : Tags.Stone;
            piece.Transform.LocalPosition = at;
            piece.Transform.LocalScale = new Vector3(crystal ? PieceScale : StoneScale);
            piece.Transform.LocalEulerAngles = new Vector3(i * 41f, i * 73f, i * 17f);
            if (crystal)
            {
                Parts.Shape(piece, "Mesh", yellow ? GemLooks.Yellow.Mesh : look.Mesh, yellow ? yellowGem : gem, Vector3.Zero, CrystalMeshSize);
            }
            else
            {
                Parts.Shape(piece, "Mesh", MeshKind.Sphere, Parts.StoneMaterial, Vector3.Zero, new Vector3(StoneMeshSize, StoneMeshSize * 0.6f, StoneMeshSize * 0.9f));
            }
            piece.AddComponent<Collectible>();
        }
        return asteroid;
    }

    private static SceneObject ExplosionTemplate()
    {
        var effect = SceneObject.CreateTemplate("Explosion");
        Parts.Effect(effect, "Burst", Vector3.Zero, EmitterLooks.Burst);
        return effect;
    }

    private static SceneObject DustTemplate()
    {
        var dust = SceneObject.CreateTemplate("StepDust");
        Parts.Effect(dust, "Puff", Vector3.Zero, Parts.DustPuff);
        return dust;
    }

    private static SceneObject Glow(string name, Vector4 colour)
    {
        var glow = SceneObject.CreateTemplate(name);
        Parts.Shape(glow, "Halo", MeshKind.Sphere, Material.Glow(Rgba.WithAlpha(colour, 0.35f), name), Vector3.Zero, new Vector3(1.6f));
        return glow;
    }

    /// <summary>
    /// A gem copy that flies from the rover into a pad or pump as it is paid. A pad's copies pop up between it and the
    /// follow camera, only a few units from the eye, so they are cut small.
    /// </summary>
    private static SceneObject Flight(string name, string tag, GemLook look)
    {
        var flight = SceneObject.CreateTemplate(name);
        flight.Tag = tag;
        Parts.Shape(flight, "Mesh", look.Mesh, Parts.GemMaterial(look.Colour), Vector3.Zero, new Vector3(0.16f, 0.24f, 0.16f));
        flight.AddComponent<Base.GemFlight>();
        return flight;
    }
}

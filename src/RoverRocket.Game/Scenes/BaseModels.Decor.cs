using System.Numerics;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Scenes;

// The ground's decor: craters and pebbles away from the paths.
public static partial class BaseModels
{
    public static readonly Material CraterMaterial = Parts.OnGround(Material.Lit(Rgba.Hex("#A9512F"), "crater"));
    public static readonly Material PebbleMaterial = Material.Lit(Rgba.Hex("#9A6A52"), "pebble");

    /// <summary>Shallow craters and pebbles away from the paths, so the plain reads as ground and not as a floor.</summary>
    public static readonly (Vector3 At, float Size)[] Craters =
    [
        (new(-5.5f, 0f, -7.5f), 3.2f), (new(6f, 0f, -8f), 2.4f), (new(-11.5f, 0f, 4.5f), 2f), (new(12f, 0f, 1f), 2.6f),
        (new(0.5f, 0f, 13f), 2.2f), (new(-6f, 0f, 12.5f), 1.6f),
    ];

    internal static void Decor(SceneObject root)
    {
        var decor = Parts.Empty(root, "Decor", Vector3.Zero);
        for (int i = 0; i < Craters.Length; i++)
        {
            var (at, size) = Craters[i];
            Parts.Shape(decor, $"Crater{i + 1}", MeshKind.Cylinder, CraterMaterial, at + new Vector3(0f, 0.005f, 0f), new Vector3(size, 0.02f, size));
            Parts.Shape(decor, $"CraterRim{i + 1}", MeshKind.Torus, PebbleMaterial, at, new Vector3(size * 1.05f, 0.25f, size * 1.05f));
        }
        for (int i = 0; i < 28; i++)
        {
            // A fixed scatter (no random draw, so the game's random sequence is untouched by decoration).
            float a = i * 2.39996f;
            float r = 4f + (i * 37 % 100) / 100f * 9.5f;
            var at = new Vector3(MathF.Cos(a) * r, 0.08f, MathF.Sin(a) * r);
            float s = 0.18f + (i * 53 % 10) * 0.03f;
            var pebble = Parts.Shape(decor, $"Pebble{i + 1}", i % 2 == 0 ? MeshKind.Sphere : MeshKind.Cube, PebbleMaterial, at, new Vector3(s * 1.3f, s * 0.7f, s));
            pebble.Transform.LocalEulerAngles = new Vector3(0f, i * 47f, i % 3 * 10f);
        }
    }
}

using System.Numerics;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Base;

/// <summary>Gives a crystal named "Red", "Yellow" or "Green" a halo of its colour before its first frame.</summary>
public sealed class CrystalGlow : Behaviour
{
    protected override void OnStart() => Glow.Add(this, Object.Name == Tags.Green ? 18f : 17f);
}

/// <summary>The small twin of <see cref="CrystalGlow"/>, for crystals modelled at about a tenth of the size.</summary>
public sealed class SmallCrystalGlow : Behaviour
{
    protected override void OnStart() => Glow.Add(this, 2f);
}

internal static class Glow
{
    /// <summary>Copies the halo template of the object's colour name under it at a uniform scale; other names get none.</summary>
    public static void Add(Behaviour crystal, float scale)
    {
        var registry = GameManager.Current;
        var template = crystal.Object.Name switch
        {
            Tags.Red => registry?.RedGlow,
            Tags.Yellow => registry?.YellowGlow,
            Tags.Green => registry?.GreenGlow,
            _ => null,
        };
        if (template is not null)
        {
            crystal.Spawn(template, crystal.Transform).Transform.LocalScale = new Vector3(scale);
        }
    }
}

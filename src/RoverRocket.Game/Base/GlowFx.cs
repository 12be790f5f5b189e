using System.Numerics;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Base;

/// <summary>Gives a crystal named "Red", "Yellow" or "Green" a halo of its colour before its first frame.</summary>
public sealed class GlowFx : Behaviour
{
    protected override void OnStart() => Glow.Add(this, Object.Name == Tags.Green ? 18f : 17f);
}

/// <summary>The small twin of <see cref="GlowFx"/>, for crystals modelled at about a tenth of the size.</summary>
public sealed class GlowFx2 : Behaviour
{
    protected override void OnStart() => Glow.Add(this, 2f);
}

internal static class Glow
{
    /// <summary>Copies the halo template of the object's colour name under it at a uniform scale; other names get none.</summary>
    public static void Add(Behaviour crystal, float scale)
    {
        var registry = GameManager.Instance;
        var template = crystal.Object.Name switch
        {
            Tags.Red => registry?.redGlowFx,
            Tags.Yellow => registry?.yellowGlowFx,
            Tags.Green => registry?.GreenGlowFx,
            _ => null,
        };
        if (template is not null)
        {
            crystal.Spawn(template, crystal.Transform).Transform.LocalScale = new Vector3(scale);
        }
    }
}

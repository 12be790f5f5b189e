using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Effects;

/// <summary>
/// Scenery that the climb passes without end: each child of this object stays within a band of heights round the
/// followed transform, <see cref="BandStart"/> under it to <see cref="BandStart"/> plus <see cref="BandHeight"/> over it; a child
/// left under the band comes back at its top, a period higher, where it is too far off to be seen arriving. Children
/// stand still in the world meanwhile, so near ones sweep past and far ones drift: the depth of the field shows.
/// The object must stand at the world's origin, unturned, so its children's local heights are world heights.
/// </summary>
public sealed class ClimbScenery : Behaviour
{
    /// <summary>The transform whose height the band follows: the camera, or what it follows.</summary>
    public Transform? Followed;

    /// <summary>Height of the band, in units: how far a child moves when it comes round.</summary>
    public float BandHeight = 400f;

    /// <summary>Where the band starts relative to the followed height, in units (negative: under it).</summary>
    public float BandStart = -10f;

    protected override void OnAfterFrame()
    {
        if (!Followed.IsAlive() || BandHeight <= 0f)
        {
            return;
        }
        float bottom = Followed!.Position.Y + BandStart;
        var children = Object.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var t = children[i].Transform;
            var p = t.LocalPosition;
            float rounds = MathF.Floor((p.Y - bottom) / BandHeight);
            if (rounds != 0f)
            {
                p.Y -= rounds * BandHeight;
                t.LocalPosition = p;
            }
        }
    }
}

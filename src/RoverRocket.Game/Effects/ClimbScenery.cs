using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Effects;

/// <summary>
/// Scenery that the climb passes without end: each child of this object stays within a band of heights round the
/// followed transform, <see cref="below"/> under it to <see cref="below"/> plus <see cref="period"/> over it; a child
/// left under the band comes back at its top, a period higher, where it is too far off to be seen arriving. Children
/// stand still in the world meanwhile, so near ones sweep past and far ones drift: the depth of the field shows.
/// The object must stand at the world's origin, unturned, so its children's local heights are world heights.
/// </summary>
public sealed class ClimbScenery : Behaviour
{
    /// <summary>The transform whose height the band follows: the camera, or what it follows.</summary>
    public Transform? follow;

    /// <summary>Height of the band, in units: how far a child moves when it comes round.</summary>
    public float period = 400f;

    /// <summary>Where the band starts relative to the followed height, in units (negative: under it).</summary>
    public float below = -10f;

    protected override void OnAfterFrame()
    {
        if (!follow.IsAlive() || period <= 0f)
        {
            return;
        }
        float bottom = follow!.Position.Y + below;
        var children = Object.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var t = children[i].Transform;
            var p = t.LocalPosition;
            float rounds = MathF.Floor((p.Y - bottom) / period);
            if (rounds != 0f)
            {
                p.Y -= rounds * period;
                t.LocalPosition = p;
            }
        }
    }
}

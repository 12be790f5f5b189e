using System.Numerics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Effects;

/// <summary>Rocks its object back and forth about its local X axis (a pump beam nodding).</summary>
public sealed class RockingMotion : Behaviour
{
    /// <summary>Largest tilt either way, in degrees.</summary>
    public float Degrees = 10f;

    /// <summary>Seconds for one full nod.</summary>
    public float PeriodSeconds = 2f;

    private Quaternion rest;

    protected override void OnStart() => rest = Transform.LocalRotation;

    protected override void OnFrame()
    {
        float angle = Degrees * MathF.Sin((float)(Time.GameSeconds * 2.0 * Math.PI / Math.Max(0.01f, PeriodSeconds)));
        Transform.LocalRotation = rest * EulerMath.FromEuler(angle, 0f, 0f);
    }
}

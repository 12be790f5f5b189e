using System.Numerics;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Effects;

/// <summary>
/// How hard each impact shakes the view or flashes the screen: shakes as shares of the window's shorter side, times in
/// seconds of game time. The view effects apply them while drawing, so none of this touches the game's state.
/// </summary>
public static class Impacts
{
    /// <summary>An asteroid bursting on the base.</summary>
    public const float AsteroidLandingShake = 0.018f;
    public const float AsteroidLandingSeconds = 0.45f;

    /// <summary>The drill tip breaking a meteor piece.</summary>
    public const float DrillHitShake = 0.006f;
    public const float DrillHitSeconds = 0.15f;

    /// <summary>The red of damage taken in the run, its alpha the flash's peak.</summary>
    public static readonly Vector4 DamageFlash = UiColor.Hex("#FF1E1E", 0.28f);
    public const float DamageFlashSeconds = 0.25f;
}

using RoverRocket.Platform.Scene;

namespace RoverRocket.Game.Base;

/// <summary>An oil pump site.</summary>
public sealed class OilPumpController : Behaviour
{
    /// <summary>The site's place in the order sites become visible; set by the hub.</summary>
    public int oilPumpLvl;
}

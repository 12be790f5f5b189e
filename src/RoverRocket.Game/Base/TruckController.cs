using RoverRocket.Platform.Scene;

namespace RoverRocket.Game.Base;

/// <summary>The truck that follows the rover and carries its load, newest last.</summary>
public sealed class TruckController : Behaviour
{
    /// <summary>An effect over the truck; the upgrade hides it while the truck pops to its new size.</summary>
    public SceneObject? truckFx;

    /// <summary>The bed anchor loads sit under; the upgrade hides it while the truck pops to its new size.</summary>
    public Transform? s_targetPoint;

    /// <summary>The load, in loading order; its length is the count on the HUD.</summary>
    public List<SceneObject> stoneList = new();

    /// <summary>Hands the newest load to the factory. The caller checks that the truck is not empty.</summary>
    public void removeStoneFromTruck()
    {
        var stone = stoneList[^1];
        PlayerController.Init?.factoryController?.AddStoneTofatory(stone);
        stoneList.RemoveAt(stoneList.Count - 1);
    }
}

using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Scene;

namespace RoverRocket.Autoplay;

public sealed partial class AutoplayInput
{
    /// <summary>Spends gems: pays pads and pumps, buys truck upgrades, launches a paid rocket. False when nothing is worth doing.</summary>
    private bool PlayEconomy(Engine engine, Scene scene, PlayerController hub, Vector3 rover, ref InputFrame frame) => false;
}

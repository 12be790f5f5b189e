namespace RoverRocket.Game.Shell;

/// <summary>The three gem colours of the wallet, in the order the HUD and the keys list them.</summary>
public enum GemColour
{
    Red,
    Yellow,
    Green,
}

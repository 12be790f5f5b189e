namespace RoverRocket.Game.Shell;

/// <summary>
/// Every object tag the game sets or asks for. Contacts and zones are told apart by these words alone, so the scene
/// builders and the behaviours must use the same ones.
/// </summary>
public static class Tags
{
    /// <summary>An object without a tag.</summary>
    public const string None = "";

    /// <summary>The rover.</summary>
    public const string Player = "Player";

    /// <summary>A collectible that is not a gem: loose on the base, or a run meteor's piece.</summary>
    public const string Stone = "stone";

    /// <summary>A gem crystal; its colour is its object name.</summary>
    public const string Gems = "Gems";

    /// <summary>The factory's unloading zone.</summary>
    public const string Factory = "Factory";

    /// <summary>A launch pad's paying zone.</summary>
    public const string LaunchPad = "Rocket";

    /// <summary>The button on a launch pad that starts its rocket.</summary>
    public const string LaunchButton = "LaunchBtn";

    /// <summary>The zone that opens the truck upgrade panel.</summary>
    public const string UpgradeCenter = "UpgradeCenter";

    /// <summary>An oil pump site's paying zone.</summary>
    public const string OilPump = "OilPump";

    /// <summary>A meteor: arriving on the base, or to be shot in the run.</summary>
    public const string Asteroid = "asteroid";

    /// <summary>The run's big meteor.</summary>
    public const string BigAsteroid = "BigAsteroid";

    // The colour words tag the truck upgrade buttons and the red gem flight; display crystals and gem flights also carry
    // them as their object names, which pick their halo.
    public const string Red = "Red";
    public const string Yellow = "Yellow";
    public const string Green = "Green";
}

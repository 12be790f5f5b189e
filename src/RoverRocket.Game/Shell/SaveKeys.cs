namespace RoverRocket.Game.Shell;

/// <summary>
/// Every key of the saved progress. All values are 32-bit integers and read as 0 when never written, unless a reader
/// passes its own default. Scenes never hand values to each other in memory: they meet here.
/// </summary>
public static class SaveKeys
{
    /// <summary>Red gems owned; a stored 0 becomes 45 in the base scene (in memory only).</summary>
    public const string RedGems = "crtRedGems";
    public const string YellowGems = "crtYellowGems";
    public const string GreenGems = "crtGreenGems";
    public const string Fuel = "crtFuel";

    /// <summary>Truck upgrades bought.</summary>
    public const string TruckLevel = "crtTruckLevel";

    /// <summary>The player's level, 1-based once written.</summary>
    public const string Level = "currentLevelNumber";

    /// <summary>Caught meteors of class 1, 2 and 3 waiting to fall onto the base.</summary>
    public const string CaughtRed = "asteroidLvl1";
    public const string CaughtYellow = "asteroidLvl2";
    public const string CaughtGreen = "asteroidLvl3";

    /// <summary>Strength of the rocket launched last: its pad's new rocket level + 1.</summary>
    public const string RocketStrength = "crtRocketHealthNumber";

    /// <summary>Tutorial stage: the values of <see cref="Base.TutorialStage"/>.</summary>
    public const string TutorialStage = "tutorialState";

    /// <summary>1 once the rover stepped on a launch button; nothing depends on it.</summary>
    public const string PlayState = "playState";

    /// <summary>Reset marker of the asteroid arrival show; nothing depends on it.</summary>
    public const string ArrivalMarker = "asteroidNumber";

    /// <summary>Run counter of the rocket run; never read.</summary>
    public const string RunCounter = "RocketLevelName";

    /// <summary>1 once the tutorial guide hid its instruction text; never read.</summary>
    public const string GuideTextHidden = "insprocessburger";

    /// <summary>
    /// The gem ledger, counted from the first start that keeps it: every gem credited to the wallet (deliveries, gems
    /// still in the factory when the base unloads, and the 45 red a broke player is given, once that reaches the save),
    /// and every gem that a completed purchase consumed. Each is written in the same commit as the wallet or receiver it
    /// belongs to, so from the save alone: held + paid into receivers + spent = gained, for each colour.
    /// </summary>
    public const string GainedRedGems = "gainedRedGems";
    public const string GainedYellowGems = "gainedYellowGems";
    public const string GainedGreenGems = "gainedGreenGems";
    public const string SpentRedGems = "spentRedGems";
    public const string SpentYellowGems = "spentYellowGems";
    public const string SpentGreenGems = "spentGreenGems";

    /// <summary>The wallet key of a colour: "crtRedGems", "crtYellowGems" or "crtGreenGems".</summary>
    public static string Wallet(GemColour colour) => colour switch
    {
        GemColour.Red => RedGems,
        GemColour.Yellow => YellowGems,
        _ => GreenGems,
    };

    public static string Gained(GemColour colour) => colour switch
    {
        GemColour.Red => GainedRedGems,
        GemColour.Yellow => GainedYellowGems,
        _ => GainedGreenGems,
    };

    public static string Spent(GemColour colour) => colour switch
    {
        GemColour.Red => SpentRedGems,
        GemColour.Yellow => SpentYellowGems,
        _ => SpentGreenGems,
    };

    /// <summary>Caught-meteor key of a meteor class 1, 2 or 3.</summary>
    public static string Caught(int meteorClass) => meteorClass switch
    {
        1 => CaughtRed,
        2 => CaughtYellow,
        3 => CaughtGreen,
        _ => throw new ArgumentOutOfRangeException(nameof(meteorClass), meteorClass, "Meteor classes are 1, 2 and 3."),
    };

    // Keys built from designer-chosen object names: a pad or pump that shares a name with another shares its progress.

    /// <summary>A launch pad's rocket level: rockets launched from it. The key is the pad's name itself.</summary>
    public static string PadLevel(string padName) => padName;

    /// <summary>1 while the pad's rocket is paid for and not yet launched.</summary>
    public static string PadUnlock(string padName) => "rcktUnlockLvl" + padName;

    /// <summary>Gems of one colour paid into a pad towards its current rocket ("crtRedGems", "crtYellowGems" or "crtGreenGems").</summary>
    public static string PadPaid(string padName, string colourKey) => padName + colourKey;

    /// <summary>1 once the oil pump is paid for and unlocked. The key is the pump's name itself.</summary>
    public static string PumpUnlocked(string pumpName) => pumpName;

    /// <summary>Yellow gems paid into the pump so far.</summary>
    public static string PumpPaid(string pumpName) => pumpName + "price";
}

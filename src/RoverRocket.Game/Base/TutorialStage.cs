using RoverRocket.Game.Shell;
using RoverRocket.Platform.Storage;

namespace RoverRocket.Game.Base;

/// <summary>
/// The tutorial's stages, saved under "tutorialState" by these integer values. The guide shows each stage's goal; the
/// other parts of the base move the stage on as the player does things. A saved value outside 0..6 is kept as it is
/// and shows nothing.
/// </summary>
public enum TutorialStage
{
    /// <summary>A new game: pay for the first rocket ("UnLock Rocket", at the first pad).</summary>
    UnlockRocket = 0,

    /// <summary>A rocket is paid for: step on its launch button ("Launch Rocket").</summary>
    LaunchRocket = 1,

    /// <summary>Back from the first runs with asteroids falling: collect their gems ("Collect Gems").</summary>
    CollectGems = 2,

    /// <summary>The truck holds a load: drive it to the factory ("Add GEms To Factory").</summary>
    UnloadAtFactory = 3,

    /// <summary>The truck was emptied: collect more gems, else pay for another rocket; a load of 2 sends it back to <see cref="UnloadAtFactory"/>.</summary>
    CollectMore = 4,

    /// <summary>A truck upgrade is affordable: drive to the upgrade centre ("Upgrade Mars Rover").</summary>
    UpgradeTruck = 5,

    /// <summary>The yellow gems held would finish a locked oil pump: pay into it ("UnLock Oil Pump").</summary>
    UnlockOilPump = 6,
}

/// <summary>Reads and writes the tutorial stage under its save key.</summary>
public static class TutorialStageStore
{
    /// <summary>The saved stage; an unknown value comes back as it was saved.</summary>
    public static TutorialStage GetTutorialStage(this IPreferences prefs) => (TutorialStage)prefs.GetInt(SaveKeys.TutorialStage);

    /// <summary>Saves the stage (one committed write, as every other key's).</summary>
    public static void SetTutorialStage(this IPreferences prefs, TutorialStage stage) => prefs.SetInt(SaveKeys.TutorialStage, (int)stage);

    /// <summary>The stage and its save key, for a batch of writes committed together.</summary>
    public static (string Key, int Value) Write(TutorialStage stage) => (SaveKeys.TutorialStage, (int)stage);
}

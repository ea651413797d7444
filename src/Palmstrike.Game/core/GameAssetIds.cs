using Corvane.CorvaneUI.Runtime;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Shared;

/// <summary>
/// The ids, with their types, of the shared assets and scene objects of the shipped content that code outside
/// the content reads: the window, the built-in player, the level checker, the replays and the tests. A test
/// checks every one against the main scene, so renaming one in the content fails there and not in a player's game.
/// </summary>
public static class GameAssetIds
{
    /// <summary>Raised when the hand reaches the target.</summary>
    public static readonly AssetId<GameEvent> Slap = new("slap");

    public static readonly AssetId<GameEvent> LevelWin = new("levelWin");

    public static readonly AssetId<GameEvent> LevelLose = new("levelLose");

    /// <summary>Raised when a level has been made (loaded or restarted).</summary>
    public static readonly AssetId<GameEvent> LevelLoaded = new("levelLoaded");

    /// <summary>Carries the template index the save component chose; the loader makes that level.</summary>
    public static readonly AssetId<IntGameEvent> DataLoaded = new("dataLoaded");

    /// <summary>Asks for a level by index (next or again).</summary>
    public static readonly AssetId<IntGameEvent> RequestLevel = new("requestLevel");

    /// <summary>The template index of the level being played.</summary>
    public static readonly AssetId<IntVariable> CurrentLevel = new("currentLevel");

    /// <summary>How many levels the player has reached, as the level label counts them.</summary>
    public static readonly AssetId<IntVariable> LevelsPlayed = new("levelsPlayed");

    public static readonly AssetId<SceneObjectVariable> CurrentLevelObject = new("currentLevelObject");

    /// <summary>The level templates in playing order.</summary>
    public static readonly AssetId<SceneObjectValueList> LevelSet = new("levelSet");

    /// <summary>The hand's speed, in MPH, as the slap takes it.</summary>
    public static readonly AssetId<FloatVariable> CurrentSpeed = new("currentSpeed");

    public static readonly AssetId<FloatVariable> RechargeSpeedMultiplier = new("rechargeSpeedMultiplier");

    /// <summary>How full the charge is, 0 to 1.</summary>
    public static readonly AssetId<FloatVariable> RechargePercentage = new("rechargePercentage");

    /// <summary>True while the hand is inside the level's win area.</summary>
    public static readonly AssetId<BoolVariable> IsInWinArea = new("isInWinArea");

    /// <summary>True while the hand may be moved.</summary>
    public static readonly AssetId<BoolVariable> AllowMove = new("allowMove");

    /// <summary>Half the play area's width and height as measured from the camera: where the walls stand.</summary>
    public static readonly AssetId<FloatVariable> LimitX = new("limitX");

    public static readonly AssetId<FloatVariable> LimitY = new("limitY");

    /// <summary>The settings of the level being played (speed to beat, lose text): each level copies its own in.</summary>
    public static readonly AssetId<LevelSettings> CurrentLevelSettings = new("currentLevelSettings");

    /// <summary>Raised when the hand starts to charge in a band.</summary>
    public static readonly AssetId<GameEvent> StartCharge = new("startCharge");

    /// <summary>Raised when the charge's speed multiplier climbs a step (the burst and the haptic follow it).</summary>
    public static readonly AssetId<GameEvent> ChargeStep = new("chargeStep");

    /// <summary>Raised when a swing went past the target.</summary>
    public static readonly AssetId<GameEvent> Missed = new("missed");

    /// <summary>Asks for the level being played again.</summary>
    public static readonly AssetId<GameEvent> ReloadLevel = new("reloadLevel");

    /// <summary>Raised when the fade between levels has covered the screen: the next level is made behind it.</summary>
    public static readonly AssetId<GameEvent> LevelFadeCovered = new("levelFadeCovered");

    /// <summary>The template indexes passed over once every level has been played (the teaching levels).</summary>
    public static readonly AssetId<IntValueList> SkippableLevels = new("skippableLevels");

    public static readonly AssetId<BoolVariable> PauseIsOpen = new("pauseIsOpen");

    /// <summary>The player's sound switch.</summary>
    public static readonly AssetId<BoolVariable> AudioStatus = new("audioStatus");

    /// <summary>The player's vibration switch.</summary>
    public static readonly AssetId<BoolVariable> VibrationStatus = new("vibrationStatus");

    public static readonly AssetId<BoolVariable> ReduceMotion = new("reduceMotion");

    /// <summary>The hint the first levels show (swipe) and the one the first level that needs a charge shows.</summary>
    public static readonly AssetId<TutorialType> TutorialSwipeHint = new("tutorialSwipeHint");

    public static readonly AssetId<TutorialType> TutorialChargeHint = new("tutorialChargeHint");

    /// <summary>How brightly the charge hint lights its band, as its gesture plays.</summary>
    public static readonly AssetId<FloatVariable> TutorialBandGlow = new("tutorialBandGlow");

    /// <summary>How full the charge hint's own meter is, 0 to 1.</summary>
    public static readonly AssetId<FloatVariable> TutorialChargeShown = new("tutorialChargeShown");

    /// <summary>The screen fade's material: the start-up cover takes its colour so the cover and the first fade match.</summary>
    public static readonly AssetId<Material> FadeMaterial = new("fadeMaterial");

    /// <summary>Ids of scene objects of the main scene that code finds.</summary>
    public static class Objects
    {
        /// <summary>The level management: bootstrap, save component and loader.</summary>
        public const string LevelManagement = "levelManagement";

        public const string NextButton = "nextButton";

        public const string WinPanel = "winPanel";

        public const string LosePanel = "losePanel";

        /// <summary>The pause button with its menu.</summary>
        public const string Pause = "pause";

        public const string TutorialFinger = "tutorialFinger";

        /// <summary>The list of levels the pause menu opens.</summary>
        public const string LevelList = "levelList";
    }
}

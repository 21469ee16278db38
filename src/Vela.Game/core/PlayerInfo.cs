namespace Vela;

/// <summary>
/// The player's profile. Every property reads or writes the profile store at once and nothing is
/// kept here, so all scenes and components see the same values. Booleans are stored as 1 and 0
/// and read as true only when the stored integer is exactly 1.
/// </summary>
public static class PlayerInfo
{
    /// <summary>Which on-screen driving controls the game creates.</summary>
    public enum ControlType
    {
        ARROWS_RIGHT = 0,
        VISUAL_WHEEL_RIGHT = 1,
        ACCELEROMETER = 2,
        ARROWS_LEFT = 3,
        VISUAL_WHEEL_LEFT = 4,
    }

    /// <summary>The hand choice of the options screen, combined with arrows or wheel into a <see cref="ControlType"/>.</summary>
    public enum ControlTypeOption
    {
        LEFT = 0,
        RIGHT = 1,
    }

    public const string INFO_VERSION_TAG = ProfileKeys.INFO_VERSION;
    public const string CURRENT_CAR_NAME_TAG = ProfileKeys.CURRENT_CAR_NAME;
    public const string CURRENT_CAR_INDEX_TAG = ProfileKeys.CURRENT_CAR_INDEX;
    public const string CONTROL_TYPE_TAG = ProfileKeys.CONTROL_TYPE;
    public const string QUALITY_LEVEL_TAG = ProfileKeys.QUALITY_LEVEL;
    public const string LEVEL_COUNT_TAG = ProfileKeys.LEVEL_COUNT;
    public const string LEVEL_REACHED_TAG = ProfileKeys.LEVEL_REACHED;
    public const string GARAGE_TUTORIAL_TAG = ProfileKeys.GARAGE_TUTORIAL;
    public const string MENU_TUTORIAL_TAG = ProfileKeys.MENU_TUTORIAL;
    public const string ALL_INCLUSIVE_TAG = ProfileKeys.ALL_INCLUSIVE;
    public const string RATING_TAG = ProfileKeys.RATING;
    public const string WIN_COUNT_TAG = ProfileKeys.WIN_COUNT;
    public const string LOOSE_COUNT_TAG = ProfileKeys.LOOSE_COUNT;
    public const string PLAYER_NICKNAME_TAG = ProfileKeys.PLAYER_NICKNAME;
    public const string PLAYER_XP_COUNT_TAG = ProfileKeys.PLAYER_XP_COUNT;
    public const string PLAYER_LEVEL_TAG = ProfileKeys.PLAYER_LEVEL;

    /// <summary><see cref="LevelReached"/> before any level has been completed.</summary>
    public const int LEVEL_REACHED_NONE = 0;

    // Stored under quality_level and level_count until they are first worked out.
    private const int UNKNOWN = -1;

    private static KeyValueStore Store => ProfileStore.Current;

    /// <summary>The profile's format version; changed only by <see cref="Update"/>.</summary>
    public static int Version
    {
        get => Store.GetInt(INFO_VERSION_TAG, 1);
        internal set => Store.SetInt(INFO_VERSION_TAG, value);
    }

    /// <summary>The chosen car's template name; empty when no car has been chosen.</summary>
    public static string CurrentCarName
    {
        get => Store.GetString(CURRENT_CAR_NAME_TAG, string.Empty);
        set => Store.SetString(CURRENT_CAR_NAME_TAG, value ?? string.Empty);
    }

    /// <summary>The chosen car's position in the car catalogue, kept beside the name for the online player card.</summary>
    public static int CurrentCarIndex
    {
        get => Store.GetInt(CURRENT_CAR_INDEX_TAG, 0);
        set => Store.SetInt(CURRENT_CAR_INDEX_TAG, value);
    }

    private static KeyValueStore? controlTypeStore;
    private static ControlType controlType;

    public static ControlType SelectedControlType
    {
        // Help texts ask for it several times a second; a store read goes to the database.
        get
        {
            KeyValueStore store = Store;
            if (!ReferenceEquals(controlTypeStore, store))
            {
                controlType = (ControlType)store.GetInt(CONTROL_TYPE_TAG, (int)ControlType.ACCELEROMETER);
                controlTypeStore = store;
            }
            return controlType;
        }
        set
        {
            Store.SetInt(CONTROL_TYPE_TAG, (int)value);
            controlType = value;
            controlTypeStore = Store;
        }
    }

    /// <summary>
    /// The stored graphics quality level. The first read of a profile without one stores the
    /// engine's current level; reading never changes the engine's quality, setting applies it at once.
    /// </summary>
    public static int QualityLevel
    {
        get
        {
            int level = Store.GetInt(QUALITY_LEVEL_TAG, UNKNOWN);
            if (level == UNKNOWN)
            {
                level = QualitySettings.Level;
                Store.SetInt(QUALITY_LEVEL_TAG, level);
            }
            return level;
        }
        set
        {
            Store.SetInt(QUALITY_LEVEL_TAG, value);
            QualitySettings.SetLevel(value);
        }
    }

    /// <summary>
    /// The number of level templates as last seen by a game scene. A profile without one counts the
    /// level catalogue and stores the count; any stored value, 0 included, is returned as it is.
    /// </summary>
    public static int LevelsCount
    {
        get
        {
            int count = Store.GetInt(LEVEL_COUNT_TAG, UNKNOWN);
            if (count == UNKNOWN)
            {
                count = VelaResources.Locations.GetAll().Length;
                Store.SetInt(LEVEL_COUNT_TAG, count);
            }
            return count;
        }
        set => Store.SetInt(LEVEL_COUNT_TAG, value);
    }

    /// <summary>Levels completed in order: level index i is open when i ≤ LevelReached.</summary>
    public static int LevelReached
    {
        get => Store.GetInt(LEVEL_REACHED_TAG, LEVEL_REACHED_NONE);
        set => Store.SetInt(LEVEL_REACHED_TAG, value);
    }

    public static bool GarageTutorialViewed
    {
        get => GetBool(GARAGE_TUTORIAL_TAG);
        set => SetBool(GARAGE_TUTORIAL_TAG, value);
    }

    public static bool MenuTutorialViewed
    {
        get => GetBool(MENU_TUTORIAL_TAG);
        set => SetBool(MENU_TUTORIAL_TAG, value);
    }

    /// <summary>The build's all-inclusive setting, written by the start-up scene at every start: every level and car is open.</summary>
    public static bool IsAdmin
    {
        get => GetBool(ALL_INCLUSIVE_TAG);
        set => SetBool(ALL_INCLUSIVE_TAG, value);
    }

    public static float OnlineRating
    {
        get => Store.GetFloat(RATING_TAG, 0f);
        set => Store.SetFloat(RATING_TAG, value);
    }

    public static int OnlineWins
    {
        get => Store.GetInt(WIN_COUNT_TAG, 0);
        set => Store.SetInt(WIN_COUNT_TAG, value);
    }

    public static int OnlineLooses
    {
        get => Store.GetInt(LOOSE_COUNT_TAG, 0);
        set => Store.SetInt(LOOSE_COUNT_TAG, value);
    }

    /// <summary>Kept for existing profiles; the online mode holds the nickname in the multiplayer service.</summary>
    public static string Nickname
    {
        get => Store.GetString(PLAYER_NICKNAME_TAG, string.Empty);
        set => Store.SetString(PLAYER_NICKNAME_TAG, value ?? string.Empty);
    }

    /// <summary>
    /// XP earned within the current player level. Assigning a value that reaches the next level's
    /// amount raises the player level by one (at most one per assignment) and keeps the rest.
    /// </summary>
    public static int XP
    {
        get => Store.GetInt(PLAYER_XP_COUNT_TAG, 0);
        set
        {
            int next = XPSystem.XPToLevel(PlayerLevel + 1);
            if (value >= next)
            {
                PlayerLevel++;
                value -= next;
            }
            Store.SetInt(PLAYER_XP_COUNT_TAG, value);
        }
    }

    public static int PlayerLevel
    {
        get => Store.GetInt(PLAYER_LEVEL_TAG, 0);
        private set => Store.SetInt(PLAYER_LEVEL_TAG, value);
    }

    /// <summary>XP still missing to the next player level; negative when the stored XP already passes it.</summary>
    public static long XPToNextLevel => XPSystem.XPToLevel(PlayerLevel + 1) - XP;

    /// <summary>Resets the profile to a new player's values; the menu tutorial flag, the all-inclusive flag, the nickname and the version stay.</summary>
    public static void Clear()
    {
        CurrentCarName = string.Empty;
        CurrentCarIndex = 0;
        SelectedControlType = ControlType.ACCELEROMETER;
        QualityLevel = 2;
        LevelsCount = 0;
        LevelReached = LEVEL_REACHED_NONE;
        GarageTutorialViewed = false;
        OnlineRating = 0f;
        OnlineWins = 0;
        OnlineLooses = 0;
        XP = 0;
        PlayerLevel = 0;
    }

    /// <summary>Brings the profile to format <paramref name="version"/>: a profile of another format is cleared once.</summary>
    public static void Update(int version)
    {
        if (version != Version)
        {
            Clear();
        }
        Version = version;
    }

    private static bool GetBool(string key) => Store.GetInt(key, 0) == 1;

    private static void SetBool(string key, bool value) => Store.SetInt(key, value ? 1 : 0);
}

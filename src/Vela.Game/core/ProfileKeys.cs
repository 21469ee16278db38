namespace Vela;

/// <summary>
/// Every key the game keeps in the player's profile, in one table. Stored profiles are read by
/// these names, so a key never changes once shipped; the classes that own a value refer here.
/// </summary>
public static class ProfileKeys
{
    // The player profile.
    public const string INFO_VERSION = "info_version";
    public const string CURRENT_CAR_NAME = "current_car";
    public const string CURRENT_CAR_INDEX = "current_car_index";
    public const string CONTROL_TYPE = "control_type";
    public const string QUALITY_LEVEL = "quality_level";
    public const string LEVEL_COUNT = "level_count";
    public const string LEVEL_REACHED = "level_reached";
    public const string GARAGE_TUTORIAL = "tutorial_garage";
    public const string MENU_TUTORIAL = "tutorial_menu";
    public const string ALL_INCLUSIVE = "all_inclusive";

    // Per level, followed by the level's index in play order: the best park in seconds, and its stars.
    public const string LEVEL_BEST_TIME_PREFIX = "level_best_time_";
    public const string LEVEL_STARS_PREFIX = "level_stars_";

    // The online record.
    public const string RATING = "rating";
    public const string WIN_COUNT = "win_count";
    public const string LOOSE_COUNT = "loose_count";
    public const string PLAYER_NICKNAME = "player_nickname";
    public const string PLAYER_XP_COUNT = "player_xp";
    public const string PLAYER_LEVEL = "player_level";

    // The ads-off marker.
    public const string ADS_OFF = "adsgone";

    // Window, sound and gamepad options.
    public const string WINDOW_MODE = "opt_window_mode";
    public const string RESOLUTION = "opt_resolution";
    public const string VSYNC = "opt_vsync";
    public const string FRAME_TIME = "opt_frame_time";
    public const string MASTER_VOLUME = "opt_master_volume";
    public const string MUSIC_VOLUME = "opt_music_volume";
    public const string EFFECTS_VOLUME = "opt_effects_volume";
    public const string PAD_HANDBRAKE = "opt_pad_handbrake";
    public const string CREEP = "opt_creep";
    public const string SPEED_UNIT = "opt_speed_unit";

    // Driving keys (comma-separated key names).
    public const string BIND_ACCELERATOR = "bind_accelerator";
    public const string BIND_BRAKE = "bind_brake";
    public const string BIND_HANDBRAKE = "bind_handbrake";
    public const string BIND_LEFT = "bind_left";
    public const string BIND_RIGHT = "bind_right";
    public const string BIND_TILT_RATE = "bind_tilt_rate";
    public const string BIND_PRECISION = "bind_precision";
    public const string BIND_GEAR_DOWN = "bind_gear_down";
    public const string BIND_GEAR_UP = "bind_gear_up";
    public const string BIND_GEAR_P = "bind_gear_p";
    public const string BIND_GEAR_R = "bind_gear_r";
    public const string BIND_GEAR_N = "bind_gear_n";
    public const string BIND_GEAR_D = "bind_gear_d";
    public const string BIND_VIEW = "bind_view";
    public const string BIND_PAUSE = "bind_pause";

    // Gamepad buttons of the driving actions (a button name, or NONE); the handbrake's is PAD_HANDBRAKE above.
    public const string BIND_PAD_ACCELERATOR = "bind_pad_accelerator";
    public const string BIND_PAD_BRAKE = "bind_pad_brake";
    public const string BIND_PAD_LEFT = "bind_pad_left";
    public const string BIND_PAD_RIGHT = "bind_pad_right";
    public const string BIND_PAD_PRECISION = "bind_pad_precision";
    public const string BIND_PAD_GEAR_DOWN = "bind_pad_gear_down";
    public const string BIND_PAD_GEAR_UP = "bind_pad_gear_up";
    public const string BIND_PAD_GEAR_P = "bind_pad_gear_p";
    public const string BIND_PAD_GEAR_R = "bind_pad_gear_r";
    public const string BIND_PAD_GEAR_N = "bind_pad_gear_n";
    public const string BIND_PAD_GEAR_D = "bind_pad_gear_d";
    public const string BIND_PAD_VIEW = "bind_pad_view";
    public const string BIND_PAD_PAUSE = "bind_pad_pause";
}

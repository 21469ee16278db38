namespace Vela;

/// <summary>What the menus and the game screen show of a level: its name, place in the catalogue, difficulty and tutorial texts.</summary>
public class LevelInfo : Component
{
    /// <summary>Position in the level catalogue (play order).</summary>
    public int index;

    public string displayName = string.Empty;

    /// <summary>The level file the template was built from, for messages.</summary>
    public string fileName = string.Empty;

    /// <summary>"easy", "medium" or "hard".</summary>
    public string difficulty = string.Empty;

    /// <summary>Played after dark (street lights and head lights on).</summary>
    public bool night;

    public string driveHint = string.Empty;

    public string parkingHint = string.Empty;
}

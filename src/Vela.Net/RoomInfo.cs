namespace Vela.Net;

/// <summary>A room as the lobby lists it.</summary>
public class RoomInfo
{
    internal RoomInfo(string name, bool isOpen, int playerCount, int maxPlayers)
    {
        Name = name;
        IsOpen = isOpen;
        PlayerCount = playerCount;
        MaxPlayers = maxPlayers;
    }

    /// <summary>The exact name, blanks included; join with this.</summary>
    public string Name { get; }

    public bool IsOpen { get; internal set; }

    public virtual int PlayerCount { get; }

    /// <summary>0 means the server's limit (64).</summary>
    public int MaxPlayers { get; }

    public override string ToString() => $"{Name} {PlayerCount}/{MaxPlayers}{(IsOpen ? "" : " closed")}";
}

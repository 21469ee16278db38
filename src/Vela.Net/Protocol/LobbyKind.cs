namespace Vela.Net.Protocol;

/// <summary>Kind of a lobby: the name and the kind together identify it.</summary>
public enum LobbyKind : byte
{
    DEFAULT = 0,
    /// <summary>Accepted for compatibility with lobbies that match by a filter; no filter is evaluated.</summary>
    SQL_FILTER = 1,
}

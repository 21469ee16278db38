using Vela.Net.Protocol;

namespace Vela.Net;

/// <summary>A lobby: its name and kind together name it ("" and <see cref="LobbyKind.DEFAULT"/> is the default lobby).</summary>
public readonly record struct LobbyId(string Name, LobbyKind Kind = LobbyKind.DEFAULT);

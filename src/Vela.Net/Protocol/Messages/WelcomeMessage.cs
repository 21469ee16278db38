/*
 * Carries the server's time and a nickname to the client.
 */
using MessagePack;

namespace Vela.Net.Protocol;

[MessagePackObject]
public sealed class WelcomeMessage
{
    [Key(0)] public double ServerTime { get; set; }
    [Key(1)] public string Nickname { get; set; } = "";
}

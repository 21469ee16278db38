namespace Vela.Net.Protocol;

/// <summary>Version of the wire protocol; a client and a server of different versions refuse each other at connect.</summary>
public static class NetProtocol
{
    // 2: rooms span a cluster of servers (the redirect message, placed room creation).
    public const int VERSION = 2;
}

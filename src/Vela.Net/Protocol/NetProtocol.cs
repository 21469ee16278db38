namespace Vela.Net.Protocol;

/// <summary>Version of the wire protocol; a client and a server of different versions refuse each other at connect.</summary>
public static class NetProtocol
{
    public const int VERSION = 1;
}

namespace Vela.Net.Protocol;

/// <summary>Why a networked object went away on this client.</summary>
public enum ObjectDestroyCause : byte
{
    DESTROYED = 0,
    OWNER_LEFT = 1,
}

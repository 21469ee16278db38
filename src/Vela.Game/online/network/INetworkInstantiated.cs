namespace Vela.Network;

/// <summary>Told when its object was created through the service, on the creating client and on every copy.</summary>
public interface INetworkInstantiated
{
    void OnNetworkInstantiated(NetworkInstantiation info);
}

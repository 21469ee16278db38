namespace Vela.Network;

/// <summary>About one received serialisation tick; <paramref name="NetworkTime"/> is when it arrived here, on the service's clock (ticks carry no send time).</summary>
public readonly record struct ViewTickInfo(int ViewId, int SenderActorNumber, double NetworkTime);

using Vela.Net;

namespace Vela.Network;

/// <summary>A component whose state a <see cref="NetworkView"/> sends on each serialisation tick.</summary>
public interface IViewSerializable
{
    /// <summary>Owner side: write this tick's values.</summary>
    void WriteView(ViewStreamWriter writer);

    /// <summary>Copy side: read the values in the order <see cref="WriteView"/> wrote them.</summary>
    void ReadView(ViewStreamReader reader, ViewTickInfo info);
}

using MessagePack;

namespace Vela.Net.Protocol;

/// <summary>Pose is position x, y, z then rotation x, y, z, w.</summary>
[MessagePackObject]
public sealed class InstantiatedMessage
{
    [Key(0)] public int Owner { get; set; }
    [Key(1)] public int[] ViewIds { get; set; } = [];
    [Key(2)] public string Path { get; set; } = "";
    [Key(3)] public float[] Pose { get; set; } = [];
    [Key(4)] public int Group { get; set; }
    [Key(5)] [MessagePackFormatter(typeof(ArgumentsFormatter))] public object?[]? Data { get; set; }
    [Key(6)] public RemoteCallAccess Access { get; set; }
    [Key(7)] public double ServerTime { get; set; }
}

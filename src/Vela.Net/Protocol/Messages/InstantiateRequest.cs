/*
 * Asks for a networked object by resource path; its Data goes through ArgumentsFormatter, which
 * writes a null array as nil.
 */
using MessagePack;

namespace Vela.Net.Protocol;

[MessagePackObject]
public sealed class InstantiateRequest
{
    [Key(0)] public int[] ViewIds { get; set; } = [];
    [Key(1)] public string Path { get; set; } = "";
    [Key(2)] public float[] Pose { get; set; } = [];
    [Key(3)] public int Group { get; set; }
    [Key(4)] [MessagePackFormatter(typeof(ArgumentsFormatter))] public object?[]? Data { get; set; }
    [Key(5)] public RemoteCallAccess Access { get; set; }
}

using System.Numerics;
using Vela.Net.Protocol;

namespace Vela.Net;

/// <summary>A networked object: made by instantiating a template by resource path on every client in the room.</summary>
public sealed class NetworkObjectInfo
{
    internal NetworkObjectInfo(int owner, int[] viewIds, string path, Vector3 position, Quaternion rotation, int group,
        object?[]? data, RemoteCallAccess access, bool isMine, double serverTime)
    {
        OwnerActorNumber = owner;
        ViewIds = viewIds;
        Path = path;
        Position = position;
        Rotation = rotation;
        Group = group;
        Data = data;
        CallAccess = access;
        IsMine = isMine;
        ServerTime = serverTime;
    }

    /// <summary>The player who instantiated it (0 once that player left a room that keeps their objects).</summary>
    public int OwnerActorNumber { get; internal set; }

    /// <summary>The ids of the object's views, in the order the creator asked for them.</summary>
    public IReadOnlyList<int> ViewIds { get; }

    public int FirstViewId => ViewIds[0];

    public string Path { get; }

    public Vector3 Position { get; }

    public Quaternion Rotation { get; }

    public int Group { get; }

    /// <summary>Instantiation data as it arrived (arrays as object?[]), or null.</summary>
    public object?[]? Data { get; }

    public RemoteCallAccess CallAccess { get; }

    /// <summary>Created by this client.</summary>
    public bool IsMine { get; internal set; }

    /// <summary>Network time at which the server accepted it.</summary>
    public double ServerTime { get; }
}

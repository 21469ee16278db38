/*
 * Defines the bodies exchanged for connecting, lobbies, rooms, players, properties, objects and
 * scenes, with the two formatters they need. The key number travels and the property name does
 * not, so a rename leaves the bytes alone while renumbering or retyping a key breaks peers that
 * still use the old layout. Empty-string and empty-array initialisers only help code that builds a
 * message: a nil on the wire replaces them with null on decoding. Property tables and
 * instantiation data hold values of mixed type, so they are routed by attribute to the formatters
 * at the end, which delegate to WireValues.
 */
using MessagePack;
using MessagePack.Formatters;

namespace Vela.Net.Protocol;

// Control messages, MessagePack arrays keyed by position. Every string may arrive null and every
// array any length from a forged packet: receivers check with the Validate helpers before use.

/// <summary>Sent as the transport's connect data (at most 512 bytes).</summary>
[MessagePackObject]
public sealed class ConnectRequest
{
    [Key(0)] public int ProtocolVersion { get; set; }
    [Key(1)] public string GameVersion { get; set; } = "";
    [Key(2)] public string Nickname { get; set; } = "";
    /// <summary>
    /// Null is a legal value here, unlike the two strings above; it is written as nil and still
    /// takes its place in the array.
    /// </summary>
    [Key(3)] public string? UserId { get; set; }
}

/// <summary>The reason the server gives with a refusal or a disconnect.</summary>
[MessagePackObject]
public sealed class DisconnectNotice
{
    /// <summary>
    /// Travels as the enum's byte value, so renumbering a DisconnectCause member changes what a
    /// peer with the old numbers reads.
    /// </summary>
    [Key(0)] public DisconnectCause Cause { get; set; }
    [Key(1)] public string Reason { get; set; } = "";
}

[MessagePackObject]
public sealed class WelcomeMessage
{
    [Key(0)] public double ServerTime { get; set; }
    [Key(1)] public string Nickname { get; set; } = "";
}

/// <summary>
/// Name and kind must be compared together, since two lobbies may share a name and differ only in
/// kind.
/// </summary>
[MessagePackObject]
public sealed class LobbyMessage
{
    [Key(0)] public string LobbyName { get; set; } = "";
    [Key(1)] public LobbyKind Kind { get; set; }
}

[MessagePackObject]
public sealed class RoomListEntry
{
    [Key(0)] public string Name { get; set; } = "";
    [Key(1)] public bool IsOpen { get; set; }
    [Key(2)] public int PlayerCount { get; set; }
    [Key(3)] public int MaxPlayers { get; set; }
}

[MessagePackObject]
public sealed class RoomListMessage
{
    [Key(0)] public RoomListEntry[] Rooms { get; set; } = [];
}

[MessagePackObject]
public sealed class CreateRoomRequest
{
    [Key(0)] public string? Name { get; set; }
    [Key(1)] public int MaxPlayers { get; set; }
    [Key(2)] public int EmptyRoomTtlMs { get; set; }
    /// <summary>
    /// This flag and IsOpen start as true, so a sender that leaves them alone asks for an open room
    /// with cleanup; the other value-typed members start at zero.
    /// </summary>
    [Key(3)] public bool CleanupCacheOnLeave { get; set; } = true;
    [Key(4)] public bool IsOpen { get; set; } = true;
    [Key(5)] public string LobbyName { get; set; } = "";
    [Key(6)] public LobbyKind LobbyKind { get; set; }
    /// <summary>
    /// The room's own table, separate from PlayerProperties at the next key; both have the same
    /// type, so exchanging the two keys would still decode but give the room the player's values.
    /// </summary>
    [Key(7)] [MessagePackFormatter(typeof(PropertyTableFormatter))] public Dictionary<string, object?>? Properties { get; set; }
    /// <summary>The joining player's own properties, set before the room existed.</summary>
    [Key(8)] [MessagePackFormatter(typeof(PropertyTableFormatter))] public Dictionary<string, object?>? PlayerProperties { get; set; }
}

[MessagePackObject]
public sealed class JoinRoomRequest
{
    [Key(0)] public string Name { get; set; } = "";
    [Key(1)] [MessagePackFormatter(typeof(PropertyTableFormatter))] public Dictionary<string, object?>? PlayerProperties { get; set; }
}

[MessagePackObject]
public sealed class JoinRandomRoomRequest
{
    [Key(0)] public string LobbyName { get; set; } = "";
    [Key(1)] public LobbyKind LobbyKind { get; set; }
    [Key(2)] public int ExpectedMaxPlayers { get; set; }
    /// <summary>
    /// Criteria for the room being sought, whereas the table at key 4 belongs to the player who
    /// joins.
    /// </summary>
    [Key(3)] [MessagePackFormatter(typeof(PropertyTableFormatter))] public Dictionary<string, object?>? ExpectedProperties { get; set; }
    [Key(4)] [MessagePackFormatter(typeof(PropertyTableFormatter))] public Dictionary<string, object?>? PlayerProperties { get; set; }
}

[MessagePackObject]
public sealed class OperationFailedMessage
{
    /// <summary>
    /// Names the request that failed, so one message type can answer several operations. It decodes
    /// from a plain number, which need not match a defined MessageType member.
    /// </summary>
    [Key(0)] public MessageType Operation { get; set; }
    [Key(1)] public short Code { get; set; }
    [Key(2)] public string Message { get; set; } = "";
}

[MessagePackObject]
public sealed class PlayerData
{
    [Key(0)] public int Actor { get; set; }
    [Key(1)] public string Nickname { get; set; } = "";
    [Key(2)] public string? UserId { get; set; }
    /// <summary>
    /// Each player brings a separate table, nested in its own entry when several players are listed
    /// in RoomJoinedMessage.
    /// </summary>
    [Key(3)] [MessagePackFormatter(typeof(PropertyTableFormatter))] public Dictionary<string, object?>? Properties { get; set; }
}

[MessagePackObject]
public sealed class RoomJoinedMessage
{
    [Key(0)] public string Name { get; set; } = "";
    [Key(1)] public bool IsOpen { get; set; }
    [Key(2)] public int MaxPlayers { get; set; }
    [Key(3)] public int EmptyRoomTtlMs { get; set; }
    [Key(4)] public bool CleanupCacheOnLeave { get; set; }
    [Key(5)] public int MasterActor { get; set; }
    [Key(6)] public int LocalActor { get; set; }
    [Key(7)] public bool Created { get; set; }
    [Key(8)] public string? SceneName { get; set; }
    /// <summary>
    /// The room's table only; the players' tables arrive inside the entries of Players.
    /// </summary>
    [Key(9)] [MessagePackFormatter(typeof(PropertyTableFormatter))] public Dictionary<string, object?>? Properties { get; set; }
    [Key(10)] public PlayerData[] Players { get; set; } = [];
}

/// <summary>One actor number: player left, master changed.</summary>
[MessagePackObject]
public sealed class ActorMessage
{
    [Key(0)] public int Actor { get; set; }
}

[MessagePackObject]
public sealed class RoomOpenMessage
{
    [Key(0)] public bool IsOpen { get; set; }
}

[MessagePackObject]
public sealed class SetPropertiesRequest
{
    [Key(0)] [MessagePackFormatter(typeof(PropertyTableFormatter))] public Dictionary<string, object?>? Properties { get; set; }
}

/// <summary>A merged change: <see cref="Actor"/> is the player whose table changed (0 for the room's), <see cref="Sender"/> who changed it.</summary>
[MessagePackObject]
public sealed class PropertiesChangedMessage
{
    /// <summary>
    /// With Actor 0 and Sender 3, player 3 changed the room's table; with Actor 2 and Sender 3,
    /// player 3 changed player 2's table.
    /// </summary>
    [Key(0)] public int Actor { get; set; }
    [Key(1)] public int Sender { get; set; }
    [Key(2)] [MessagePackFormatter(typeof(PropertyTableFormatter))] public Dictionary<string, object?>? Changed { get; set; }
}

[MessagePackObject]
public sealed class InstantiateRequest
{
    /// <summary>
    /// Sits at key 0 here but at key 1 in InstantiatedMessage, where Owner comes first. The members
    /// up to Access are shifted by one in the same way, so the two bodies cannot be decoded as each
    /// other.
    /// </summary>
    [Key(0)] public int[] ViewIds { get; set; } = [];
    [Key(1)] public string Path { get; set; } = "";
    [Key(2)] public float[] Pose { get; set; } = [];
    [Key(3)] public int Group { get; set; }
    [Key(4)] [MessagePackFormatter(typeof(ArgumentsFormatter))] public object?[]? Data { get; set; }
    [Key(5)] public RemoteCallAccess Access { get; set; }
}

/// <summary>Pose is position x, y, z then rotation x, y, z, w.</summary>
[MessagePackObject]
public sealed class InstantiatedMessage
{
    [Key(0)] public int Owner { get; set; }
    [Key(1)] public int[] ViewIds { get; set; } = [];
    [Key(2)] public string Path { get; set; } = "";
    /// <summary>
    /// Seven numbers when complete: indexes 0 to 2 hold the position and 3 to 6 the rotation. The
    /// array type does not fix that length.
    /// </summary>
    [Key(3)] public float[] Pose { get; set; } = [];
    [Key(4)] public int Group { get; set; }
    [Key(5)] [MessagePackFormatter(typeof(ArgumentsFormatter))] public object?[]? Data { get; set; }
    [Key(6)] public RemoteCallAccess Access { get; set; }
    [Key(7)] public double ServerTime { get; set; }
}

[MessagePackObject]
public sealed class DestroyRequest
{
    [Key(0)] public int ViewId { get; set; }
}

[MessagePackObject]
public sealed class DestroyedMessage
{
    /// <summary>
    /// An array, although DestroyRequest names a single view, because one networked object can own
    /// several views.
    /// </summary>
    [Key(0)] public int[] ViewIds { get; set; } = [];
    [Key(1)] public ObjectDestroyCause Cause { get; set; }
    [Key(2)] public int Sender { get; set; }
}

[MessagePackObject]
public sealed class SceneMessage
{
    [Key(0)] public string Name { get; set; } = "";
    [Key(1)] public int Sender { get; set; }
}

/// <summary>
/// Joins MessagePack's formatter interface to the WireValues table encoding. It is chosen by
/// attribute on each property table member, so a new table member needs the same attribute to share
/// that encoding.
/// </summary>
public sealed class PropertyTableFormatter : IMessagePackFormatter<Dictionary<string, object?>?>
{
    /// <summary>
    /// Null is passed straight on, so WriteTable has to deal with it, unlike WriteArguments, which
    /// is reached only with a non-null array.
    /// </summary>
    public void Serialize(ref MessagePackWriter writer, Dictionary<string, object?>? value, MessagePackSerializerOptions options) =>
        WireValues.WriteTable(ref writer, value);

    public Dictionary<string, object?>? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) =>
        WireValues.ReadTable(ref reader);
}

/// <summary>
/// Handles null itself and leaves the elements to WireValues, so the reading and writing sides must
/// keep agreeing on nil as the mark for no array.
/// </summary>
public sealed class ArgumentsFormatter : IMessagePackFormatter<object?[]?>
{
    public void Serialize(ref MessagePackWriter writer, object?[]? value, MessagePackSerializerOptions options)
    {
        if (value == null)
        {
            // Exactly one value must be written even for null; writing nothing would shift the
            // members that follow in the enclosing array.
            writer.WriteNil();
            return;
        }
        WireValues.WriteArguments(ref writer, value);
    }

    /// <summary>
    /// A nil is consumed and gives null; anything else is left unread, so ReadArguments sees the
    /// value from its first byte.
    /// </summary>
    public object?[]? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) =>
        reader.TryReadNil() ? null : WireValues.ReadArguments(ref reader);
}

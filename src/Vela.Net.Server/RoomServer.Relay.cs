/*
 * Checks what a client sends for its room, passes on what is allowed, and answers clock requests.
 * Handlers other than the clock's start from c.Member and take the room from it. MaySend and
 * MayCall decide by room.Views, which maps view ids to their NetObject; OnInstantiate, OnDestroy
 * and OnLoadScene must keep it in step with room.Objects and each member's ObjectCount. Ticks,
 * calls, results and time replies are built in the one relay buffer, so each must clear it, write
 * and send before another begins.
 */
using LiteNetLib;
using MessagePack;
using Vela.Net.Protocol;

namespace Vela.Net.Server;

// Relayed traffic: serialisation ticks and remote calls (checked and copied without building
// objects), networked objects, scene loads and the clock.
public sealed partial class RoomServer
{
    /// <summary>
    /// Filters a batch entry by entry: a refused view costs only its own entry, but a malformed
    /// batch is dropped whole, since nothing is sent until the walk has ended.
    /// </summary>
    private void OnViewTicks(Connection c, ReadOnlyMemory<byte> entries)
    {
        var member = c.Member;
        if (member == null)
        {
            // Ticks still in flight after leaving a room are expected; drop quietly.
            return;
        }
        var room = member.Room;
        var buffer = relay.Clear();
        var writer = new MessagePackWriter(buffer);
        // The header is written before it is known whether any entry will pass; the accepted count
        // later keeps a bare header from being sent.
        writer.Write((byte)MessageType.VIEW_TICKS_FORWARD);
        writer.Write(member.Actor);
        int accepted = 0;
        try
        {
            var walker = new Wire.TickEntries(entries);
            while (walker.MoveNext())
            {
                if (MaySend(room, member, walker.ViewId))
                {
                    // The entry's bytes are copied as they arrived, so the values inside are not
                    // decoded here.
                    writer.WriteRaw(entries.Span.Slice(walker.EntryStart, walker.EntryLength));
                    accepted++;
                }
                else
                {
                    Reject(c, ViewIds.IsValid(walker.ViewId) && room.Views.ContainsKey(walker.ViewId) ? RejectCause.NOT_OWNER : RejectCause.UNKNOWN_VIEW,
                        $"ticks for view {walker.ViewId}, which {DescribeView(room, walker.ViewId)}");
                }
            }
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or OverflowException)
        {
            // Entries already copied are abandoned in the buffer; the next user clears it.
            Reject(c, RejectCause.MALFORMED, "VIEW_TICKS: " + Wire.Describe(e));
            return;
        }
        // MessagePackWriter hands over its last bytes only on Flush; without it WrittenSpan would
        // come out short.
        writer.Flush();
        if (accepted > 0 && room.Members.Count > 1)
        {
            // Sequenced delivery drops late packets and does not resend lost ones, which suits
            // ticks, where a newer state replaces an older one.
            BroadcastRaw(room, buffer.WrittenSpan, c, DeliveryMethod.Sequenced);
        }
    }

    /// <summary>
    /// Permission on the view is settled before the method name is looked at. Result calls then
    /// take their own path, and the rest are relayed according to their target.
    /// </summary>
    private void OnRemoteCall(Connection c, ReadOnlyMemory<byte> body, double now)
    {
        var member = c.Member;
        if (member == null)
        {
            Reject(c, RejectCause.NOT_IN_ROOM, "remote call");
            return;
        }
        if (!Wire.TryReadRemoteCall(body, out var call, out var error))
        {
            Reject(c, RejectCause.MALFORMED, "REMOTE_CALL: " + error);
            return;
        }
        var room = member.Room;
        if (!MayCall(room, member, call.ViewId))
        {
            Reject(c, ViewIds.IsSceneView(call.ViewId) || room.Views.ContainsKey(call.ViewId) ? RejectCause.NOT_OWNER : RejectCause.UNKNOWN_VIEW,
                $"call on view {call.ViewId}, which {DescribeView(room, call.ViewId)}");
            return;
        }
        var method = call.MethodUtf8.Span;
        // Names are compared as UTF-8 bytes, so a string is built only for the rejection text.
        if (IsOneOf(method, masterOnlyCalls) && room.MasterActor != member.Actor)
        {
            Reject(c, RejectCause.NOT_MASTER, $"call {WireValues.Shorten(System.Text.Encoding.UTF8.GetString(method))}, which only the master client sends");
            return;
        }
        // Result calls leave here and skip the target switch: they go to the race's players rather
        // than to the whole room.
        if (IsOneOf(method, resultCalls))
        {
            ForwardResult(c, member, now, call);
            return;
        }
        // The race is recorded before the call is relayed, so it already exists when a player's
        // result comes back. The call itself is still forwarded below.
        if (method.SequenceEqual(raceStartCall))
        {
            StartRace(room);
        }
        var buffer = relay.Clear();
        Wire.WriteRemoteCallForward(buffer, member.Actor, now, call);
        switch (call.Target)
        {
            case RemoteCallTarget.ALL:
            case RemoteCallTarget.OTHERS:
                // A call to all already ran on the sender.
                BroadcastRaw(room, buffer.WrittenSpan, c, DeliveryMethod.ReliableOrdered);
                break;
            case RemoteCallTarget.MASTER_CLIENT:
                var master = room.GetMember(room.MasterActor);
                // Master is null when no member has that actor number. A master client calling
                // itself is not sent its own call.
                if (master != null && master != member)
                {
                    master.Connection.Peer.Send(buffer.WrittenSpan, DeliveryMethod.ReliableOrdered);
                    Interlocked.Increment(ref relayed);
                }
                break;
        }
    }

    /// <summary>The master client sends the room to a race: its players are the members now.</summary>
    private void StartRace(ServerRoom room)
    {
        // ToArray takes a snapshot: members who join later are not in the race, and those who
        // leave stay in its list. A new race replaces the old one, so results are then judged
        // against the new one.
        room.Race = new ServerRace(++raceOrder, room.Members.ToArray());
    }

    /// <summary>
    /// A result goes from one of the race's players to the others still in the room, once per
    /// player and race; anything else is dropped, and said once per race.
    /// </summary>
    private void ForwardResult(Connection c, Member member, double now, in Wire.RemoteCallView call)
    {
        var room = member.Room;
        var race = room.Race;
        if (race == null)
        {
            Reject(c, RejectCause.WRONG_STATE, "a result call, and no race has started in the room");
            return;
        }
        // The first reason that applies wins: a sender outside the race is told so, even if the
        // target is wrong as well.
        string? refusal = !race.Has(member) ? "the sender is not in the race"
            : race.ResultSent.Contains(member) ? "the sender's result for this race was already sent"
            : call.Target == RemoteCallTarget.MASTER_CLIENT ? "a result goes to the opponent, not to the master client"
            : null;
        if (refusal != null)
        {
            // Every drop is counted on the connection and in the server total, but only the first
            // in a race is logged.
            c.Rejected++;
            Interlocked.Increment(ref rejected);
            if (!race.Logged)
            {
                race.Logged = true;
                log?.Invoke(NetLogLevel.WARNING, $"server: drop result {System.Text.Encoding.UTF8.GetString(call.MethodUtf8.Span)} from {c}"
                    + $" in race {race.Id}: {refusal} (further drops in this race are not logged)");
            }
            return;
        }
        // The result counts as sent even if no opponent is left to receive it, so a second one is
        // refused either way.
        race.ResultSent.Add(member);
        var buffer = relay.Clear();
        Wire.WriteRemoteCallForward(buffer, member.Actor, now, call);
        int count = 0;
        foreach (var other in race.Players)
        {
            // The race list may hold players who have left. The connection's current Member must
            // be this very object, so someone who now has another Member, or none, is skipped.
            if (other != member && other.Connection.Member == other)
            {
                other.Connection.Peer.Send(buffer.WrittenSpan, DeliveryMethod.ReliableOrdered);
                count++;
            }
        }
        Interlocked.Add(ref relayed, count);
    }

    /// <summary>
    /// An exact byte comparison, so case matters and a mere prefix does not match.
    /// </summary>
    private static bool IsOneOf(ReadOnlySpan<byte> method, byte[][] names)
    {
        foreach (var name in names)
        {
            if (method.SequenceEqual(name))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Needs no room. The reply returns the client's own time beside the server's: a client that
    /// sent 10.0 and gets the reply at 10.1 on its clock knows the round trip took 0.1.
    /// </summary>
    private void OnTimeRequest(Connection c, ReadOnlyMemory<byte> body, double now)
    {
        if (!Wire.TryReadTimeRequest(body, out double clientTime))
        {
            Reject(c, RejectCause.MALFORMED, "TIME_REQUEST");
            return;
        }
        Wire.WriteTimeReply(relay.Clear(), clientTime, now);
        // Sent unreliably because a resent reply would arrive late and distort the measured round
        // trip.
        c.Peer.Send(relay.Written, DeliveryMethod.Unreliable);
    }

    /// <summary>
    /// All checks come before the first change, so a refused request leaves the room as it was.
    /// </summary>
    private void OnInstantiate(Connection c, InstantiateRequest m)
    {
        var member = c.Member;
        if (member == null)
        {
            Reject(c, RejectCause.NOT_IN_ROOM, "instantiate");
            return;
        }
        var room = member.Room;
        if (!NameRules.IsValidResourcePath(m.Path))
        {
            Reject(c, RejectCause.BAD_NAME, $"instantiate '{WireValues.Shorten(m.Path)}': not a resource path");
            return;
        }
        // NaN or an infinity in the pose would otherwise be passed on to every other client.
        if (m.Pose == null || m.Pose.Length != 7 || m.Pose.Any(f => !float.IsFinite(f)) || !Enum.IsDefined(m.Access))
        {
            Reject(c, RejectCause.MALFORMED, "instantiate: the pose is not 7 finite floats or the access is unknown");
            return;
        }
        var ids = m.ViewIds;
        // Duplicates must be caught here: for the ids 5 and 5 the distinct count is 1 against a
        // length of 2. The loop below would miss them, since it looks only at views already in the
        // room.
        if (ids == null || ids.Length is 0 or > NetLimits.MAX_VIEWS_PER_OBJECT || ids.Distinct().Count() != ids.Length)
        {
            Reject(c, RejectCause.MALFORMED, $"instantiate: {ids?.Length ?? 0} view ids");
            return;
        }
        foreach (var id in ids)
        {
            // Each id must lie in the sender's own range and be unused, so a player cannot take
            // over another's view or reuse one of its own that is still in use.
            if (!ViewIds.IsValid(id) || ViewIds.ActorOf(id) != member.Actor || room.Views.ContainsKey(id))
            {
                Reject(c, RejectCause.NOT_OWNER, $"instantiate with view {id}, outside #{member.Actor}'s free range");
                return;
            }
        }
        // With a player limit of 10, a member with 9 objects may add one more and is then refused.
        // Unlike the checks above, this one also tells the client, because the others will not see
        // its object.
        if (room.Objects.Count >= options.MaxObjectsPerRoom || member.ObjectCount >= options.MaxObjectsPerPlayer)
        {
            Reject(c, RejectCause.LIMIT, $"instantiate: the room holds {room.Objects.Count} objects, the player {member.ObjectCount}");
            Fail(c, MessageType.INSTANTIATE, RoomErrorCode.INVALID_ARGUMENT, $"'{m.Path}' was not made for the others: too many networked objects");
            return;
        }
        var message = new InstantiatedMessage
        {
            Owner = member.Actor,
            ViewIds = ids,
            Path = m.Path,
            Pose = m.Pose,
            Group = m.Group,
            Data = m.Data,
            Access = m.Access,
            ServerTime = time(),
        };
        var obj = new NetObject { Owner = member.Actor, ViewIds = ids, Message = message, Access = m.Access };
        // ToArray makes a copy that the object keeps, so the same bytes can be sent again without
        // encoding the message anew.
        obj.Encoded = packet.Encode(MessageType.INSTANTIATED, message).ToArray();
        room.Objects.Add(obj);
        // Every view id leads to the same object, so a tick or call on any of them finds its owner
        // and access rule.
        foreach (var id in ids)
        {
            room.Views[id] = obj;
        }
        member.ObjectCount++;
        BroadcastRaw(room, obj.Encoded, c, DeliveryMethod.ReliableOrdered);
    }

    private void OnDestroy(Connection c, DestroyRequest m)
    {
        var member = c.Member;
        if (member == null)
        {
            Reject(c, RejectCause.NOT_IN_ROOM, "destroy");
            return;
        }
        var room = member.Room;
        if (!room.Views.TryGetValue(m.ViewId, out var obj))
        {
            Reject(c, RejectCause.UNKNOWN_VIEW, $"destroy view {m.ViewId}");
            return;
        }
        // Besides the owner, the master client may destroy any object, including one whose Owner
        // is 0.
        if (obj.Owner != member.Actor && room.MasterActor != member.Actor)
        {
            Reject(c, RejectCause.NOT_OWNER, $"destroy view {m.ViewId} of #{obj.Owner}");
            return;
        }
        room.Objects.Remove(obj);
        foreach (var id in obj.ViewIds)
        {
            room.Views.Remove(id);
        }
        // The count falls for the object's owner, not for whoever asked, and is skipped if the
        // owner is no longer in the room.
        if (room.GetMember(obj.Owner) is { } owner)
        {
            owner.ObjectCount--;
        }
        // The first id stands for the whole object: if it has views 1001 and 1002, destroying 1002
        // removes both here and sends 1001. OnInstantiate refuses empty id lists, so index 0
        // exists.
        Broadcast(room, MessageType.DESTROYED, new DestroyedMessage { ViewIds = [obj.ViewIds[0]], Cause = ObjectDestroyCause.DESTROYED, Sender = member.Actor }, c);
    }

    private void OnLoadScene(Connection c, SceneMessage m)
    {
        var member = c.Member;
        if (member == null)
        {
            Reject(c, RejectCause.NOT_IN_ROOM, "load scene");
            return;
        }
        var room = member.Room;
        if (room.MasterActor != member.Actor)
        {
            Reject(c, RejectCause.NOT_MASTER, $"load scene '{WireValues.Shorten(m.Name)}'");
            Fail(c, MessageType.LOAD_SCENE, RoomErrorCode.NOT_MASTER_CLIENT, "only the master client loads a scene for the room");
            return;
        }
        if (!NameRules.IsValidSceneName(m.Name))
        {
            Reject(c, RejectCause.BAD_NAME, $"scene '{WireValues.Shorten(m.Name)}'");
            return;
        }
        room.SceneName = m.Name;
        // Every client destroys the old scene whole, its networked objects with it: late joiners must not get them.
        room.Objects.Clear();
        room.Views.Clear();
        // The counts must fall with the objects, or members would stay near their limit with
        // nothing to destroy.
        foreach (var other in room.Members)
        {
            other.ObjectCount = 0;
        }
        Broadcast(room, MessageType.SCENE_LOAD, new SceneMessage { Name = m.Name, Sender = member.Actor }, c);
    }

    /// <summary>Ticks: the owner; for scene views and objects whose owner left, the master client.</summary>
    private static bool MaySend(ServerRoom room, Member member, int viewId)
    {
        if (ViewIds.IsSceneView(viewId))
        {
            return room.MasterActor == member.Actor;
        }
        if (!room.Views.TryGetValue(viewId, out var obj))
        {
            return false;
        }
        // Owner 0 means nobody owns the object. With owner #3 and master #1 only #3 may send
        // ticks; once Owner is 0, only #1 may.
        return obj.Owner == member.Actor || (obj.Owner == 0 && room.MasterActor == member.Actor);
    }

    /// <summary>Calls: anyone on a scene view; otherwise by the object's access rule.</summary>
    private static bool MayCall(ServerRoom room, Member member, int viewId)
    {
        if (ViewIds.IsSceneView(viewId))
        {
            return true;
        }
        // A view that is neither a scene view nor registered in the room can be called by nobody,
        // the master client included.
        if (!room.Views.TryGetValue(viewId, out var obj))
        {
            return false;
        }
        if (obj.Owner == member.Actor || obj.Access == RemoteCallAccess.ROOM)
        {
            return true;
        }
        bool isMaster = room.MasterActor == member.Actor;
        // Only callers who do not own the object get this far, and access is not ROOM. The master
        // client passes under OWNER_AND_MASTER; under any stricter rule it passes only when the
        // object has no owner.
        return isMaster && (obj.Access == RemoteCallAccess.OWNER_AND_MASTER || obj.Owner == 0);
    }

    /// <summary>
    /// Completes the "which ..." clause of a rejection, as in "ticks for view 1001, which belongs
    /// to #3".
    /// </summary>
    private static string DescribeView(ServerRoom room, int viewId)
    {
        if (ViewIds.IsSceneView(viewId))
        {
            return $"is a scene view (master client #{room.MasterActor})";
        }
        return room.Views.TryGetValue(viewId, out var obj) ? $"belongs to #{obj.Owner}" : "no object in the room has";
    }
}

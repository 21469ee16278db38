/*
 * Turns messages into packet bytes and back. A received packet goes through TryGetType first; the
 * rest, without its type byte, goes to TryDecode for typed messages or to the matching
 * hand-written reader. A remote call passes through WriteRemoteCall, TryReadRemoteCall,
 * WriteRemoteCallForward and TryReadRemoteCallForward in turn, and a writer's field order must
 * change together with its reader. The Try methods turn malformed input into false, while the tick
 * readers throw. RemoteCallView and the tick payloads are slices of the body, so that memory must
 * stay unchanged while they are in use.
 */
using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using MessagePack;

namespace Vela.Net.Protocol;

/// <summary>
/// Packet framing: one type byte, then the body. Control bodies are typed MessagePack objects; the
/// hot paths (remote calls, view ticks, time) are written field by field so the server can check and
/// relay them without building objects.
/// </summary>
public static class Wire
{
    /// <summary>Every packet is decoded as untrusted: bounded depth, hash-collision-safe maps, no typeless resolver.</summary>
    public static readonly MessagePackSerializerOptions Options = MessagePackSerializerOptions.Standard
        .WithSecurity(MessagePackSecurity.UntrustedData.WithMaximumObjectGraphDepth(16));

    /// <summary>
    /// Looks at the first byte only and leaves the packet as it is, so the body starts at offset 1.
    /// An empty packet or an undefined type gives false.
    /// </summary>
    public static bool TryGetType(ReadOnlySpan<byte> packet, out MessageType type)
    {
        type = default;
        // The field-by-field writers emit the type with MessagePackWriter, which keeps a byte as
        // itself only up to 0x7f; 0x80 would go out as two bytes, so types must stay below it.
        if (packet.Length == 0 || packet[0] > 0x7f || !Enum.IsDefined((MessageType)packet[0]))
        {
            return false;
        }
        type = (MessageType)packet[0];
        return true;
    }

    /// <summary>Decodes a whole body; trailing bytes, wrong types and limit breaches all fail with a reason.</summary>
    public static bool TryDecode<T>(ReadOnlyMemory<byte> body, [NotNullWhen(true)] out T? message, out string error)
        where T : class
    {
        try
        {
            message = MessagePackSerializer.Deserialize<T>(body, Options, out int read);
            // Deserialize stops after one complete value, so leftovers have to be looked for: a
            // 12-byte body whose value ends after 10 bytes fails with "2 trailing bytes".
            if (read != body.Length)
            {
                message = null;
                error = $"{body.Length - read} trailing bytes";
                return false;
            }
            // A lone nil byte decodes to null without an exception, which would break the promise
            // that true comes with a message.
            if (message == null)
            {
                error = "empty body";
                return false;
            }
            error = "";
            return true;
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or ArgumentException or OverflowException or InvalidOperationException)
        {
            message = null;
            error = Describe(e);
            return false;
        }
    }

    /// <summary>
    /// Walks down to the innermost exception, because MessagePackSerializer wraps the real cause in
    /// a general failure message. An exception with no inner one gives its own message.
    /// </summary>
    internal static string Describe(Exception e)
    {
        var inner = e;
        while (inner.InnerException != null)
        {
            inner = inner.InnerException;
        }
        return inner.Message;
    }

    // ----- remote calls -----

    public static void WriteRemoteCall(IBufferWriter<byte> output, int viewId, RemoteCallTarget target, string method, IReadOnlyList<object?>? args)
    {
        var writer = new MessagePackWriter(output);
        writer.Write((byte)MessageType.REMOTE_CALL);
        writer.Write(viewId);
        writer.Write((byte)target);
        writer.Write(method);
        WireValues.WriteArguments(ref writer, args);
        // Flush hands the bytes still pending in the writer to the output; without it the end of
        // the packet would be missing.
        writer.Flush();
    }

    /// <summary>A remote call as the server sees it: the method and the arguments stay encoded, checked but not built.</summary>
    public readonly struct RemoteCallView
    {
        public int ViewId { get; init; }
        public RemoteCallTarget Target { get; init; }
        /// <summary>
        /// The name's bytes without their string header; WriteString puts a new header on when the
        /// call is forwarded.
        /// </summary>
        public ReadOnlyMemory<byte> MethodUtf8 { get; init; }
        /// <summary>
        /// Includes the array header, so the whole list can be copied with WriteRaw.
        /// </summary>
        public ReadOnlyMemory<byte> RawArguments { get; init; }
    }

    /// <summary>Checks a remote-call body (after the type byte) without allocating.</summary>
    public static bool TryReadRemoteCall(ReadOnlyMemory<byte> body, out RemoteCallView call, out string error)
    {
        call = default;
        try
        {
            var reader = new MessagePackReader(body);
            int viewId = reader.ReadInt32();
            byte target = reader.ReadByte();
            // The targets run from 0 to 2 without gaps, so one comparison covers them; a new
            // highest member means moving this bound.
            if (target > (byte)RemoteCallTarget.MASTER_CLIENT)
            {
                error = "unknown target";
                return false;
            }
            int methodStart = (int)reader.Consumed;
            var method = reader.ReadStringSequence();
            if (!method.HasValue)
            {
                error = "no method name";
                return false;
            }
            int methodLength = (int)method.Value.Length;
            // The string header varies in size, so it is worked out from what was consumed. With a
            // 1-byte view id and target, methodStart is 2; "Fire" ends at 7, so the header is 7 -
            // 2 - 4 = 1 and the name starts at 3.
            int methodHeader = (int)reader.Consumed - methodStart - methodLength;
            var methodUtf8 = body.Slice(methodStart + methodHeader, methodLength);
            if (!NameRules.IsValidMethodName(methodUtf8.Span))
            {
                error = "bad method name";
                return false;
            }
            int argsStart = (int)reader.Consumed;
            // Walks the list only to check it and to move Consumed to its end; the raw slice below
            // depends on this having passed.
            WireValues.SkipArguments(ref reader);
            if (reader.Consumed != body.Length)
            {
                error = "trailing bytes";
                return false;
            }
            call = new RemoteCallView
            {
                ViewId = viewId,
                Target = (RemoteCallTarget)target,
                MethodUtf8 = methodUtf8,
                RawArguments = body[argsStart..],
            };
            error = "";
            return true;
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or OverflowException)
        {
            error = Describe(e);
            return false;
        }
    }

    /// <summary>
    /// Builds the relayed form: sender and time come first, and the target is dropped because
    /// TryReadRemoteCallForward does not expect one. The raw arguments are copied without a check,
    /// so the call must come from a successful TryReadRemoteCall.
    /// </summary>
    public static void WriteRemoteCallForward(IBufferWriter<byte> output, int sender, double sentTime, in RemoteCallView call)
    {
        var writer = new MessagePackWriter(output);
        writer.Write((byte)MessageType.REMOTE_CALL_FORWARD);
        writer.Write(sender);
        writer.Write(sentTime);
        writer.Write(call.ViewId);
        writer.WriteString(call.MethodUtf8.Span);
        writer.WriteRaw(call.RawArguments.Span);
        writer.Flush();
    }

    /// <summary>
    /// A fully decoded call. Its string and arrays are copies, so unlike RemoteCallView it may
    /// outlive the packet it was read from.
    /// </summary>
    public sealed class RemoteCallMessage
    {
        public int Sender { get; init; }
        public double SentTime { get; init; }
        public int ViewId { get; init; }
        public string Method { get; init; } = "";
        public object?[] Arguments { get; init; } = [];
    }

    public static bool TryReadRemoteCallForward(ReadOnlyMemory<byte> body, [NotNullWhen(true)] out RemoteCallMessage? call, out string error)
    {
        call = null;
        try
        {
            var reader = new MessagePackReader(body);
            int sender = reader.ReadInt32();
            double sentTime = reader.ReadDouble();
            int viewId = reader.ReadInt32();
            string? method = reader.ReadString();
            // This test also has to refuse null, which a nil name decodes to, because Method is
            // filled with method! further down.
            if (!NameRules.IsValidMethodName(method))
            {
                error = "bad method name";
                return false;
            }
            var args = WireValues.ReadArguments(ref reader);
            if (reader.Consumed != body.Length)
            {
                error = "trailing bytes";
                return false;
            }
            call = new RemoteCallMessage { Sender = sender, SentTime = sentTime, ViewId = viewId, Method = method!, Arguments = args };
            error = "";
            return true;
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or OverflowException)
        {
            error = Describe(e);
            return false;
        }
    }

    // ----- view ticks: [viewId, bin payload]* ; the server inserts the sender first -----

    /// <summary>Walks the entries of a tick batch without allocating; each entry's raw bytes can be relayed as they are.</summary>
    public ref struct TickEntries
    {
        /// <summary>
        /// Must not become readonly: calls on a readonly struct field work on a copy, and the
        /// position would never advance.
        /// </summary>
        private MessagePackReader reader;
        private readonly int length;

        public TickEntries(ReadOnlyMemory<byte> entries)
        {
            reader = new MessagePackReader(entries);
            length = entries.Length;
        }

        /// <summary>
        /// Like the other entry properties, describes the entry read last and means nothing until
        /// MoveNext has returned true.
        /// </summary>
        public int ViewId { get; private set; }

        /// <summary>Offset and length of the whole entry (id and payload) within the entries given.</summary>
        public int EntryStart { get; private set; }

        public int EntryLength { get; private set; }

        public ReadOnlySequence<byte> Payload { get; private set; }

        /// <summary>Moves to the next entry; false at the end. Throws <see cref="MessagePackSerializationException"/> or <see cref="EndOfStreamException"/> on a malformed batch.</summary>
        public bool MoveNext()
        {
            if (reader.Consumed >= length)
            {
                return false;
            }
            EntryStart = (int)reader.Consumed;
            ViewId = reader.ReadInt32();
            var payload = reader.ReadBytes();
            // A nil in place of the payload has no value and is refused; an empty payload passes,
            // as does one of exactly 512 bytes.
            if (!payload.HasValue || payload.Value.Length > NetLimits.MAX_VIEW_PAYLOAD_BYTES)
            {
                throw new MessagePackSerializationException("bad view payload");
            }
            Payload = payload.Value;
            // View id 5 takes 1 byte and a 3-byte payload takes 2 + 3, so the entry length is 6
            // and the next entry starts at 6.
            EntryLength = (int)reader.Consumed - EntryStart;
            return true;
        }
    }

    /// <summary>Reads the sender stamp of a relayed batch; the entries follow at the returned offset.</summary>
    public static int ReadTickSender(ReadOnlyMemory<byte> body, out int entriesOffset)
    {
        // The stamp varies in width, so the offset is measured: sender 3 takes one byte, sender
        // 300 takes three. Truncated input throws here.
        var reader = new MessagePackReader(body);
        int sender = reader.ReadInt32();
        entriesOffset = (int)reader.Consumed;
        return sender;
    }

    /// <summary>
    /// Writes the type without flushing, so the caller goes on with the same writer and must flush
    /// it.
    /// </summary>
    public static void WriteTickHeader(ref MessagePackWriter writer, MessageType type) => writer.Write((byte)type);

    // ----- clock -----

    public static void WriteTimeRequest(IBufferWriter<byte> output, double clientTime)
    {
        var writer = new MessagePackWriter(output);
        writer.Write((byte)MessageType.TIME_REQUEST);
        writer.Write(clientTime);
        writer.Flush();
    }

    /// <summary>
    /// Only the return value tells whether clientTime is usable: a NaN that was read is still in it
    /// when the result is false.
    /// </summary>
    public static bool TryReadTimeRequest(ReadOnlyMemory<byte> body, out double clientTime)
    {
        clientTime = 0;
        try
        {
            var reader = new MessagePackReader(body);
            clientTime = reader.ReadDouble();
            return reader.Consumed == body.Length && double.IsFinite(clientTime);
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException)
        {
            return false;
        }
    }

    public static void WriteTimeReply(IBufferWriter<byte> output, double clientTime, double serverTime)
    {
        var writer = new MessagePackWriter(output);
        writer.Write((byte)MessageType.TIME_REPLY);
        writer.Write(clientTime);
        writer.Write(serverTime);
        writer.Flush();
    }

    /// <summary>
    /// Both times must be present and finite with nothing after them. A body that ends after the
    /// first gives false with clientTime already set and serverTime still 0.
    /// </summary>
    public static bool TryReadTimeReply(ReadOnlyMemory<byte> body, out double clientTime, out double serverTime)
    {
        clientTime = serverTime = 0;
        try
        {
            var reader = new MessagePackReader(body);
            clientTime = reader.ReadDouble();
            serverTime = reader.ReadDouble();
            return reader.Consumed == body.Length && double.IsFinite(clientTime) && double.IsFinite(serverTime);
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException)
        {
            return false;
        }
    }
}

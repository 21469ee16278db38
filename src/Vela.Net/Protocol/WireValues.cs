/*
 * Writes, reads and checks single values, argument lists and property tables in MessagePack form.
 * Each kind of argument is handled three times, in WriteArgument, ReadArgument and SkipArgument,
 * and these must stay in step: what the skip path accepts is relayed raw and then decoded by the
 * read path. Arguments recurse through arrays with a depth count and fall back to the primitive
 * methods, while tables use the primitive methods directly. IsArgument and CheckTable test values
 * without writing them. The readers throw on bad input, and the callers in Wire turn that into a
 * failed result.
 */
using System.Buffers;
using System.Numerics;
using System.Text;
using MessagePack;

namespace Vela.Net.Protocol;

/// <summary>
/// The values that travel in property tables (primitives) and in remote-call arguments (primitives,
/// arrays of them, vectors as float arrays). Written by hand so types keep their width on the wire
/// (a float stays a 32-bit float) and so the server can check a value without building it.
/// Decoded integers come back as <see cref="int"/> when they fit, else <see cref="long"/>; arrays
/// come back as <c>object?[]</c> (see <see cref="RemoteCallArguments"/> for decoding against a signature).
/// </summary>
public static class WireValues
{
    /// <summary>
    /// A ulong counts only up to long.MaxValue, because the readers refuse anything larger. A boxed
    /// enum, char or decimal matches none of these types, so it has to be converted first.
    /// </summary>
    public static bool IsPrimitive(object? value) => value is null or bool or byte or sbyte or short or ushort or int or uint or long
        or float or double or string || (value is ulong u && u <= long.MaxValue);

    /// <summary>Whether <paramref name="value"/> may be a remote-call argument or instantiation datum.</summary>
    public static bool IsArgument(object? value, int depth = 0)
    {
        // byte[] and the vectors are settled here as single values, before the array branch, so a
        // byte[] is not walked item by item.
        if (IsPrimitive(value) || value is byte[] or Vector2 or Vector3 or Vector4 or Quaternion)
        {
            return value is not string s || Encoding.UTF8.GetByteCount(s) <= NetLimits.MAX_STRING_BYTES;
        }
        // Only one-dimensional arrays qualify; a float[,] or an array at the depth limit falls
        // through to false. An empty array passes, and null items pass as primitives.
        if (value is Array array && array.Rank == 1 && depth < NetLimits.MAX_ARGUMENT_DEPTH)
        {
            foreach (var item in array)
            {
                if (!IsArgument(item, depth + 1))
                {
                    return false;
                }
            }
            return true;
        }
        return false;
    }

    /// <summary>
    /// The runtime type picks the overload. Integers shrink to their smallest form, so the number 7
    /// takes one byte whether it was a byte or a long, while a float takes 5 bytes and a double 9.
    /// </summary>
    public static void WritePrimitive(ref MessagePackWriter writer, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNil(); break;
            case bool b: writer.Write(b); break;
            case byte v: writer.Write(v); break;
            case sbyte v: writer.Write(v); break;
            case short v: writer.Write(v); break;
            case ushort v: writer.Write(v); break;
            case int v: writer.Write(v); break;
            case uint v: writer.Write(v); break;
            case long v: writer.Write(v); break;
            // A ulong above long.MaxValue fails this condition and ends in the default branch,
            // which throws.
            case ulong v when v <= long.MaxValue: writer.Write((long)v); break;
            case float v: writer.Write(v); break;
            case double v: writer.Write(v); break;
            case string v: writer.Write(v); break;
            default: throw new ArgumentException($"a value of type {value.GetType().Name} cannot travel in a property table");
        }
    }

    /// <summary>
    /// The order of cases matters: byte[] is also an Array, and must be caught first to travel as
    /// one binary block instead of an array of integers.
    /// </summary>
    public static void WriteArgument(ref MessagePackWriter writer, object? value, int depth = 0)
    {
        switch (value)
        {
            case byte[] bytes:
                writer.Write(bytes);
                return;
            case Vector2 v:
                writer.WriteArrayHeader(2);
                writer.Write(v.X); writer.Write(v.Y);
                return;
            case Vector3 v:
                // A Vector3 takes 1 + 3 × 5 = 16 bytes. Nothing marks it as a vector, so
                // ReadArgument gives back an array of three floats; a Vector4 and a Quaternion
                // look the same on the wire.
                writer.WriteArrayHeader(3);
                writer.Write(v.X); writer.Write(v.Y); writer.Write(v.Z);
                return;
            case Vector4 v:
                writer.WriteArrayHeader(4);
                writer.Write(v.X); writer.Write(v.Y); writer.Write(v.Z); writer.Write(v.W);
                return;
            case Quaternion q:
                writer.WriteArrayHeader(4);
                writer.Write(q.X); writer.Write(q.Y); writer.Write(q.Z); writer.Write(q.W);
                return;
            case Array array when array.Rank == 1 && value is not string:
                if (depth >= NetLimits.MAX_ARGUMENT_DEPTH)
                {
                    throw new ArgumentException("arrays nest too deep for a remote call");
                }
                writer.WriteArrayHeader(array.Length);
                foreach (var item in array)
                {
                    WriteArgument(ref writer, item, depth + 1);
                }
                return;
            default:
                // Null also lands here and counts as a primitive, so value is known to be non-null
                // where its type name is taken.
                if (!IsPrimitive(value))
                {
                    throw new ArgumentException($"a value of type {value!.GetType().Name} cannot be a remote-call argument");
                }
                WritePrimitive(ref writer, value);
                return;
        }
    }

    /// <summary>Reads one primitive; anything else (array, map, extension) is refused.</summary>
    public static object? ReadPrimitive(ref MessagePackReader reader)
    {
        switch (reader.NextMessagePackType)
        {
            case MessagePackType.Nil:
                reader.ReadNil();
                return null;
            case MessagePackType.Boolean:
                return reader.ReadBoolean();
            case MessagePackType.Integer:
                return ReadInteger(ref reader);
            case MessagePackType.Float:
                // ReadDouble would accept a 32-bit value too and widen it, so the code is looked
                // at first to give back a boxed float.
                if (reader.NextCode == MessagePackCode.Float32)
                {
                    return reader.ReadSingle();
                }
                return reader.ReadDouble();
            case MessagePackType.String:
                return ReadBoundedString(ref reader, NetLimits.MAX_STRING_BYTES);
            default:
                throw new MessagePackSerializationException($"a {reader.NextMessagePackType} is not a primitive value");
        }
    }

    /// <summary>
    /// Builds the value and recurses for arrays; whatever is neither binary nor an array goes to
    /// ReadPrimitive, which refuses maps and extensions.
    /// </summary>
    public static object? ReadArgument(ref MessagePackReader reader, int depth = 0)
    {
        switch (reader.NextMessagePackType)
        {
            case MessagePackType.Binary:
                var bytes = reader.ReadBytes()!.Value;
                // Byte arrays share the 512-byte limit of strings. The length is tested before
                // ToArray makes the copy.
                if (bytes.Length > NetLimits.MAX_STRING_BYTES)
                {
                    throw new MessagePackSerializationException("byte argument too long");
                }
                return bytes.ToArray();
            case MessagePackType.Array:
                if (depth >= NetLimits.MAX_ARGUMENT_DEPTH)
                {
                    throw new MessagePackSerializationException("arrays nest too deep");
                }
                int count = reader.ReadArrayHeader();
                // ReadArrayHeader throws when the count exceeds the bytes left, as each item needs
                // at least one, so a short packet cannot ask for a huge array.
                var items = new object?[count];
                for (int i = 0; i < count; i++)
                {
                    items[i] = ReadArgument(ref reader, depth + 1);
                }
                return items;
            default:
                return ReadPrimitive(ref reader);
        }
    }

    /// <summary>Checks one argument without building it (the server's relay path); throws on anything not allowed.</summary>
    public static void SkipArgument(ref MessagePackReader reader, int depth = 0)
    {
        switch (reader.NextMessagePackType)
        {
            case MessagePackType.Nil:
            case MessagePackType.Boolean:
            case MessagePackType.Float:
                reader.Skip();
                return;
            case MessagePackType.Integer:
                // Only the 64-bit unsigned form can exceed long.MaxValue. ReadInteger refuses such
                // values, so they must be caught here before the raw bytes are relayed.
                if (reader.NextCode == MessagePackCode.UInt64)
                {
                    if (reader.ReadUInt64() > long.MaxValue)
                    {
                        throw new MessagePackSerializationException("integer out of range");
                    }
                    return;
                }
                reader.Skip();
                return;
            case MessagePackType.String:
            {
                // The sequence is a view of the packet, so the length is checked without creating
                // a string.
                var seq = reader.ReadStringSequence();
                if (seq.HasValue && seq.Value.Length > NetLimits.MAX_STRING_BYTES)
                {
                    throw new MessagePackSerializationException("string argument too long");
                }
                return;
            }
            case MessagePackType.Binary:
            {
                var seq = reader.ReadBytes();
                if (seq.HasValue && seq.Value.Length > NetLimits.MAX_STRING_BYTES)
                {
                    throw new MessagePackSerializationException("byte argument too long");
                }
                return;
            }
            case MessagePackType.Array:
            {
                if (depth >= NetLimits.MAX_ARGUMENT_DEPTH)
                {
                    throw new MessagePackSerializationException("arrays nest too deep");
                }
                int count = reader.ReadArrayHeader();
                for (int i = 0; i < count; i++)
                {
                    // Items are checked one by one instead of skipping the whole array, since a
                    // plain Skip would miss the length, range and depth limits inside it.
                    SkipArgument(ref reader, depth + 1);
                }
                return;
            }
            default:
                throw new MessagePackSerializationException($"a {reader.NextMessagePackType} cannot be an argument");
        }
    }

    /// <summary>
    /// Writes the header and then each argument. Null becomes an empty list and not nil, because
    /// ReadArguments and SkipArguments expect an array header.
    /// </summary>
    public static void WriteArguments(ref MessagePackWriter writer, IReadOnlyList<object?>? args)
    {
        if (args == null)
        {
            writer.WriteArrayHeader(0);
            return;
        }
        // Tested before the header goes out, so a list that is too long writes nothing.
        if (args.Count > NetLimits.MAX_ARGUMENTS)
        {
            throw new ArgumentException($"at most {NetLimits.MAX_ARGUMENTS} arguments");
        }
        writer.WriteArrayHeader(args.Count);
        foreach (var arg in args)
        {
            // Arguments start at depth 1, the list itself being level 0. A float[][] uses depths 1
            // and 2 and passes; a float[][][] reaches 3 and throws.
            WriteArgument(ref writer, arg, 1);
        }
    }

    /// <summary>
    /// Throws on more than 32 arguments before allocating. The starting depth of 1 must match
    /// WriteArguments and SkipArguments, or the two ends would disagree on how deep arrays may
    /// nest.
    /// </summary>
    public static object?[] ReadArguments(ref MessagePackReader reader)
    {
        int count = reader.ReadArrayHeader();
        if (count > NetLimits.MAX_ARGUMENTS)
        {
            throw new MessagePackSerializationException("too many arguments");
        }
        if (count == 0)
        {
            return [];
        }
        var args = new object?[count];
        for (int i = 0; i < count; i++)
        {
            args[i] = ReadArgument(ref reader, 1);
        }
        return args;
    }

    /// <summary>Checks an argument list as <see cref="ReadArguments"/> would accept it, without building it.</summary>
    public static void SkipArguments(ref MessagePackReader reader)
    {
        int count = reader.ReadArrayHeader();
        if (count > NetLimits.MAX_ARGUMENTS)
        {
            throw new MessagePackSerializationException("too many arguments");
        }
        for (int i = 0; i < count; i++)
        {
            SkipArgument(ref reader, 1);
        }
    }

    /// <summary>
    /// A null table travels as nil and an empty one as an empty map, and ReadTable keeps the two
    /// apart. Limits on keys and sizes are not applied here; CheckTable tests them.
    /// </summary>
    public static void WriteTable(ref MessagePackWriter writer, IReadOnlyDictionary<string, object?>? table)
    {
        if (table == null)
        {
            writer.WriteNil();
            return;
        }
        writer.WriteMapHeader(table.Count);
        foreach (var (key, value) in table)
        {
            writer.Write(key);
            WritePrimitive(ref writer, value);
        }
    }

    /// <summary>Reads a property table, refusing more than 64 keys, keys over 32 characters and non-primitive values.</summary>
    public static Dictionary<string, object?>? ReadTable(ref MessagePackReader reader)
    {
        if (reader.TryReadNil())
        {
            return null;
        }
        int count = reader.ReadMapHeader();
        if (count > NetLimits.MAX_PROPERTY_KEYS)
        {
            throw new MessagePackSerializationException("too many keys");
        }
        var table = new Dictionary<string, object?>(count, StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            // Rules out a nil key, for which ReadBoundedString would return null.
            if (reader.NextMessagePackType != MessagePackType.String)
            {
                throw new MessagePackSerializationException("a key is not a string");
            }
            // This first bound is in bytes: 32 × 4 = 128, enough for any key of 32 characters in
            // UTF-8. IsValidKey then applies the real limit in characters.
            var key = ReadBoundedString(ref reader, NetLimits.MAX_PROPERTY_KEY_LENGTH * 4)!;
            if (!IsValidKey(key))
            {
                throw new MessagePackSerializationException("bad key");
            }
            // A repeated key does not fail; the last value wins. Repeats still count towards the
            // 64 keys, as the header count is what was tested.
            table[key] = ReadPrimitive(ref reader);
        }
        return table;
    }

    /// <summary>
    /// Length counts UTF-16 units, so an emoji stored as a surrogate pair uses two of the 32.
    /// </summary>
    public static bool IsValidKey(string? key) => !string.IsNullOrEmpty(key) && key.Length <= NetLimits.MAX_PROPERTY_KEY_LENGTH;

    /// <summary>Encoded size of a table's entries (an upper bound within a few bytes), for the 4 KB cap.</summary>
    public static int MeasureTable(IEnumerable<KeyValuePair<string, object?>> table)
    {
        // 5 is the largest map header. For one entry "hp" = 100 the result is 5 + (2 + 3) + 5 =
        // 15, while the encoded table takes 5 bytes.
        int size = 5;
        foreach (var (key, value) in table)
        {
            size += MeasureString(key) + MeasurePrimitive(value);
        }
        return size;
    }

    /// <summary>
    /// Gives the largest size for the type, whatever the number: 5 covers a code byte plus 32 bits,
    /// 9 a code byte plus 64. It expects a value that IsPrimitive accepts, since other types would
    /// also fall into the last case.
    /// </summary>
    public static int MeasurePrimitive(object? value) => value switch
    {
        null or bool => 1,
        float => 5,
        double or long or ulong => 9,
        string s => MeasureString(s),
        _ => 5,
    };

    /// <summary>
    /// Checks a table the way the server will before it is merged; returns the reason it would be
    /// refused, or null. Null values are allowed (they remove the key).
    /// </summary>
    public static string? CheckTable(IReadOnlyDictionary<string, object?> table)
    {
        if (table.Count > NetLimits.MAX_PROPERTY_KEYS)
        {
            return $"more than {NetLimits.MAX_PROPERTY_KEYS} keys";
        }
        foreach (var (key, value) in table)
        {
            if (!IsValidKey(key))
            {
                return $"key '{Shorten(key)}' is empty or longer than {NetLimits.MAX_PROPERTY_KEY_LENGTH} characters";
            }
            if (!IsPrimitive(value))
            {
                return $"value of '{key}' is a {value!.GetType().Name}, not a primitive";
            }
            if (value is string s && Encoding.UTF8.GetByteCount(s) > NetLimits.MAX_STRING_BYTES)
            {
                return $"value of '{key}' is longer than {NetLimits.MAX_STRING_BYTES} bytes";
            }
        }
        // Comes last because the sizes are right only once all values are known to be primitives.
        // It is needed besides the limits per value: eight strings of 512 bytes each pass, but
        // together they take at least 8 × 515 = 4120 bytes.
        if (MeasureTable(table) > NetLimits.MAX_PROPERTY_BYTES)
        {
            return $"table larger than {NetLimits.MAX_PROPERTY_BYTES} bytes";
        }
        return null;
    }

    /// <summary>
    /// Keeps error messages short: 41 characters become the first 40 plus three dots, and null
    /// becomes an empty text.
    /// </summary>
    internal static string Shorten(string? text, int max = 40) => text == null ? "" : text.Length <= max ? text : text[..max] + "...";

    /// <summary>
    /// 3 is the header size for strings of 256 to 65,535 bytes; shorter ones need less, so the
    /// result errs on the high side.
    /// </summary>
    private static int MeasureString(string s) => Encoding.UTF8.GetByteCount(s) + 3;

    private static object ReadInteger(ref MessagePackReader reader)
    {
        // ReadInt64 would throw an overflow for a value above long.MaxValue; reading the unsigned
        // form separately gives a clear serialization error instead.
        if (reader.NextCode == MessagePackCode.UInt64)
        {
            ulong u = reader.ReadUInt64();
            if (u > long.MaxValue)
            {
                throw new MessagePackSerializationException("integer out of range");
            }
            return Narrow((long)u);
        }
        return Narrow(reader.ReadInt64());
    }

    /// <summary>
    /// The sender's integer type is not kept, so the value alone decides: 7 sent as a long comes
    /// back as an int, and 3,000,000,000 sent as a uint comes back as a long.
    /// </summary>
    private static object Narrow(long value)
    {
        if (value is >= int.MinValue and <= int.MaxValue)
        {
            return (int)value;
        }
        return value;
    }

    /// <summary>
    /// Reads the raw bytes first so that the limit, which counts bytes and not characters, is
    /// tested before a string is allocated. Nil gives null.
    /// </summary>
    private static string? ReadBoundedString(ref MessagePackReader reader, int maxBytes)
    {
        var seq = reader.ReadStringSequence();
        if (!seq.HasValue)
        {
            return null;
        }
        if (seq.Value.Length > maxBytes)
        {
            throw new MessagePackSerializationException("string too long");
        }
        // Invalid UTF-8 does not throw here; the bad bytes turn into replacement characters.
        return Encoding.UTF8.GetString(seq.Value);
    }
}

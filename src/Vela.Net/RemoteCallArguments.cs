/*
 * Matches a list of arguments to parameter types by position. TryDecode compares the counts and
 * passes each pair to TryConvert, which settles null first, then values that already fit, then
 * enums, numbers, vectors and arrays, calling itself for array elements. The number cases rest on
 * TryInteger, which reads the integer types into a long; TryNumber adds float and double, and
 * TryFloats gathers vector components through it. A misfit comes back as false rather than as an
 * exception, and the class holds no state.
 */
using System.Numerics;

namespace Vela.Net;

/// <summary>
/// Turns remote-call arguments as they arrive (integers as int or long, arrays as <c>object?[]</c>,
/// vectors as float arrays) into the types of the receiving method's parameters. Local calls to all
/// arrive with the sender's own objects, which pass through unchanged when they already fit.
/// </summary>
public static class RemoteCallArguments
{
    /// <summary>Converts each argument to the parameter type at the same position; false with a reason when the call does not fit.</summary>
    public static bool TryDecode(IReadOnlyList<object?> args, Type[] parameterTypes, out object?[] decoded, out string error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(parameterTypes);
        // Stays empty on failure: converted items gather in a separate array that is handed over
        // only once the last one fits.
        decoded = [];
        if (args.Count != parameterTypes.Length)
        {
            error = $"{args.Count} arguments for {parameterTypes.Length} parameters";
            return false;
        }
        var result = new object?[args.Count];
        for (int i = 0; i < args.Count; i++)
        {
            if (!TryConvert(args[i], parameterTypes[i], out result[i]))
            {
                error = $"argument {i} ({Describe(args[i])}) does not fit a {parameterTypes[i].Name}";
                return false;
            }
        }
        decoded = result;
        error = "";
        return true;
    }

    /// <summary>Converts one value to <paramref name="type"/> (see the class summary for what converts).</summary>
    public static bool TryConvert(object? value, Type type, out object? result)
    {
        result = null;
        var nullable = Nullable.GetUnderlyingType(type);
        if (value == null)
        {
            return !type.IsValueType || nullable != null;
        }
        // A boxed int? is just a boxed int, so from here the underlying type serves both.
        type = nullable ?? type;
        // Arrays skip this shortcut unless the parameter is a plain object, and are rebuilt
        // element by element below even when their type already matches.
        if (type == typeof(object) || type.IsInstanceOfType(value) && !type.IsArray)
        {
            result = value;
            return true;
        }
        // Must precede the switch: GetTypeCode reports an enum's underlying integer type, so the
        // result would be a bare number instead of the enum.
        if (type.IsEnum)
        {
            if (TryInteger(value, out long e))
            {
                result = Enum.ToObject(type, e);
                return true;
            }
            return false;
        }
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean:
                // A bool has already passed the instance test, so whatever arrives here is another
                // type; 1 does not count as true.
                return false;
            case TypeCode.Single:
                if (TryNumber(value, out double f))
                {
                    result = (float)f;
                    return true;
                }
                return false;
            case TypeCode.Double:
                if (TryNumber(value, out double d))
                {
                    result = d;
                    return true;
                }
                return false;
            case TypeCode.SByte: return TryIntegerIn(value, sbyte.MinValue, sbyte.MaxValue, v => (sbyte)v, out result);
            case TypeCode.Byte: return TryIntegerIn(value, byte.MinValue, byte.MaxValue, v => (byte)v, out result);
            case TypeCode.Int16: return TryIntegerIn(value, short.MinValue, short.MaxValue, v => (short)v, out result);
            case TypeCode.UInt16: return TryIntegerIn(value, ushort.MinValue, ushort.MaxValue, v => (ushort)v, out result);
            case TypeCode.Int32: return TryIntegerIn(value, int.MinValue, int.MaxValue, v => (int)v, out result);
            case TypeCode.UInt32: return TryIntegerIn(value, uint.MinValue, uint.MaxValue, v => (uint)v, out result);
            case TypeCode.Int64: return TryIntegerIn(value, long.MinValue, long.MaxValue, v => v, out result);
            // The top is long.MaxValue because TryInteger works in long; a larger value that is
            // already a ulong has passed through unchanged above.
            case TypeCode.UInt64: return TryIntegerIn(value, 0, long.MaxValue, v => (ulong)v, out result);
        }
        if (type == typeof(Vector2) && TryFloats(value, 2, out var v2))
        {
            result = new Vector2(v2[0], v2[1]);
            return true;
        }
        if (type == typeof(Vector3) && TryFloats(value, 3, out var v3))
        {
            result = new Vector3(v3[0], v3[1], v3[2]);
            return true;
        }
        if (type == typeof(Vector4) && TryFloats(value, 4, out var v4))
        {
            result = new Vector4(v4[0], v4[1], v4[2], v4[3]);
            return true;
        }
        // A Vector4 also fits here, and a Quaternion fits a Vector4, as TryFloats reads X, Y, Z, W
        // in the same order from both.
        if (type == typeof(Quaternion) && TryFloats(value, 4, out var q))
        {
            result = new Quaternion(q[0], q[1], q[2], q[3]);
            return true;
        }
        if (type.IsArray && type.GetArrayRank() == 1 && value is Array source && source.Rank == 1)
        {
            var elementType = type.GetElementType()!;
            // The new array has the parameter's exact element type: an object?[] holding 1 and 2L
            // becomes a long[] for a long[] parameter. Nested arrays work through the recursion,
            // and one misfit, such as null for an int, fails the whole array with result still
            // null.
            var target = Array.CreateInstance(elementType, source.Length);
            for (int i = 0; i < source.Length; i++)
            {
                if (!TryConvert(source.GetValue(i), elementType, out var item))
                {
                    return false;
                }
                target.SetValue(item, i);
            }
            result = target;
            return true;
        }
        return false;
    }

    private static bool TryFloats(object value, int count, out float[] floats)
    {
        floats = new float[count];
        switch (value)
        {
            case Vector2 v when count == 2: floats[0] = v.X; floats[1] = v.Y; return true;
            case Vector3 v when count == 3: floats[0] = v.X; floats[1] = v.Y; floats[2] = v.Z; return true;
            case Vector4 v when count == 4: floats[0] = v.X; floats[1] = v.Y; floats[2] = v.Z; floats[3] = v.W; return true;
            case Quaternion v when count == 4: floats[0] = v.X; floats[1] = v.Y; floats[2] = v.Z; floats[3] = v.W; return true;
            // The length must match exactly: three numbers make a Vector3, two or four do not. A
            // bad element leaves floats partly filled, so callers read it only after true.
            case Array array when array.Rank == 1 && array.Length == count:
                for (int i = 0; i < count; i++)
                {
                    if (!TryNumber(array.GetValue(i), out double d))
                    {
                        return false;
                    }
                    floats[i] = (float)d;
                }
                return true;
            default:
                return false;
        }
    }

    private static bool TryNumber(object? value, out double number)
    {
        switch (value)
        {
            case float f: number = f; return true;
            case double d: number = d; return true;
            default:
                if (TryInteger(value, out long l))
                {
                    number = l;
                    return true;
                }
                number = 0;
                return false;
        }
    }

    private static bool TryInteger(object? value, out long number)
    {
        switch (value)
        {
            case int v: number = v; return true;
            case long v: number = v; return true;
            case short v: number = v; return true;
            case sbyte v: number = v; return true;
            case byte v: number = v; return true;
            case ushort v: number = v; return true;
            case uint v: number = v; return true;
            // A larger ulong falls to the default case, since the cast would turn it negative. A
            // boxed enum matches none of these cases either, so it is not taken as an integer.
            case ulong v when v <= long.MaxValue: number = (long)v; return true;
            default: number = 0; return false;
        }
    }

    private static bool TryIntegerIn(object value, long min, long max, Func<long, object> make, out object? result)
    {
        // The range is checked before make narrows the value: 300 for a byte is refused, where the
        // bare cast would wrap it to 44. make also boxes the result as the target type, since a
        // boxed long cannot be unboxed as a byte.
        if (TryInteger(value, out long v) && v >= min && v <= max)
        {
            result = make(v);
            return true;
        }
        result = null;
        return false;
    }

    private static string Describe(object? value) => value == null ? "null" : value.GetType().Name;
}

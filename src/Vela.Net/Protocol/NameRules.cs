namespace Vela.Net.Protocol;

/// <summary>What names the service accepts; the client checks before sending, the server on receipt.</summary>
public static class NameRules
{
    /// <summary>1..24 characters of letters, digits, space, '-', '_' and '.', not blank.</summary>
    public static bool IsValidNickname(string? name) => IsNameLike(name, NetLimits.MAX_NICKNAME_LENGTH);

    /// <summary>1..32 characters of the nickname set; leading and trailing spaces are part of the name.</summary>
    public static bool IsValidRoomName(string? name) => IsNameLike(name, NetLimits.MAX_ROOM_NAME_LENGTH);

    /// <summary>0..32 characters of the nickname set (the empty name is the default lobby).</summary>
    public static bool IsValidLobbyName(string? name) => name != null && (name.Length == 0 || IsNameLike(name, NetLimits.MAX_LOBBY_NAME_LENGTH));

    public static bool IsValidSceneName(string? name) => IsNameLike(name, NetLimits.MAX_SCENE_NAME_LENGTH);

    /// <summary>A user id or a game version: 1..max printable ASCII characters without spaces.</summary>
    public static bool IsValidToken(string? value, int maxLength)
    {
        if (string.IsNullOrEmpty(value) || value.Length > maxLength)
        {
            return false;
        }
        foreach (char c in value)
        {
            if (c <= ' ' || c > '~')
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// A template's resource path such as "Cars/Sedan": segments of name characters split by '/',
    /// never absolute, never "." or "..", no backslash, so no receiver can be led outside its resources.
    /// </summary>
    public static bool IsValidResourcePath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > NetLimits.MAX_PATH_LENGTH)
        {
            return false;
        }
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == ".." || segment.Trim().Length == 0)
            {
                return false;
            }
            foreach (char c in segment)
            {
                if (!IsNameChar(c))
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>A method name: a C# identifier of ASCII letters, digits and '_' (1..64).</summary>
    public static bool IsValidMethodName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > NetLimits.MAX_METHOD_LENGTH || char.IsAsciiDigit(name[0]))
        {
            return false;
        }
        foreach (char c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The same check on UTF-8 bytes, so the server can test a method name without making a string.</summary>
    public static bool IsValidMethodName(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length == 0 || utf8.Length > NetLimits.MAX_METHOD_LENGTH || (utf8[0] >= '0' && utf8[0] <= '9'))
        {
            return false;
        }
        foreach (byte b in utf8)
        {
            bool ok = b is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or >= (byte)'0' and <= (byte)'9' or (byte)'_';
            if (!ok)
            {
                return false;
            }
        }
        return true;
    }

    private static bool IsNameLike(string? name, int maxLength)
    {
        if (string.IsNullOrEmpty(name) || name.Length > maxLength)
        {
            return false;
        }
        bool anyVisible = false;
        foreach (char c in name)
        {
            if (!IsNameChar(c))
            {
                return false;
            }
            anyVisible |= c != ' ';
        }
        return anyVisible;
    }

    private static bool IsNameChar(char c) => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' or '.';
}

/*
 * Answers keyboard questions from InputSystem.State, so they all read idle while an overlay holds
 * the devices outside a Pass scope. The list forms ask the single-key form about each entry in
 * turn.
 */
namespace Vela.Engine.Input;

/// <summary>The keyboard, by physical key position.</summary>
public static class Keys
{
    public static bool Held(Key key) => InputSystem.State.IsHeld(key);

    /// <summary>Went down this frame.</summary>
    public static bool Pressed(Key key) => InputSystem.State.WasPressed(key);

    /// <summary>Went up this frame.</summary>
    public static bool Released(Key key) => InputSystem.State.WasReleased(key);

    /// <summary>
    /// Stops at the first held key; an empty list gives false.
    /// </summary>
    public static bool AnyHeld(IReadOnlyList<Key> keys)
    {
        for (int i = 0; i < keys.Count; i++)
        {
            if (Held(keys[i]))
            {
                return true;
            }
        }
        return false;
    }

    public static bool AnyPressed(IReadOnlyList<Key> keys)
    {
        for (int i = 0; i < keys.Count; i++)
        {
            if (Pressed(keys[i]))
            {
                return true;
            }
        }
        return false;
    }

    public static bool ShiftHeld => Held(Key.LEFT_SHIFT) || Held(Key.RIGHT_SHIFT);
}

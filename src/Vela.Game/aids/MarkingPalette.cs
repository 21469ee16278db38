namespace Vela;

/// <summary>
/// Colours of the states the player must tell apart: the sensor strip's lit and unlit segments, the
/// bays, the target bay, a reached bay and the contact marker. Every state also differs by shape or
/// pattern (bars lit, outline against fill); the colours are chosen so each pair that matters keeps
/// 3:1 luminance contrast under each colour-vision deficiency, and the three extra palettes move the
/// hues to where that eye sees them best.
/// </summary>
public static class MarkingPalette
{
    public enum Kind
    {
        STANDARD = 0,
        PROTANOPIA = 1,
        DEUTERANOPIA = 2,
        TRITANOPIA = 3,
    }

    public enum State
    {
        GROUND = 0,
        /// <summary>A bay of a later stage.</summary>
        BAY = 1,
        TARGET_BAY = 2,
        REACHED_BAY = 3,
        CONTACT = 4,
        STRIP_OFF = 5,
        STRIP_FAR = 6,
        STRIP_MID = 7,
        STRIP_NEAR = 8,
        STAGE_OPEN = 9,
        STAGE_REACHED = 10,
    }

    public static readonly string[] Names = ["Standard", "Protanopia", "Deuteranopia", "Tritanopia"];

    /// <summary>The pairs that must stay apart by brightness alone (against the asphalt, where the ground matters).</summary>
    public static readonly (State A, State B)[] MustDiffer =
    [
        (State.GROUND, State.TARGET_BAY),
        (State.GROUND, State.REACHED_BAY),
        (State.GROUND, State.CONTACT),
        (State.TARGET_BAY, State.REACHED_BAY),
        (State.BAY, State.REACHED_BAY),
        (State.STRIP_OFF, State.STRIP_FAR),
        (State.STRIP_OFF, State.STRIP_MID),
        (State.STRIP_OFF, State.STRIP_NEAR),
        (State.STRIP_FAR, State.STRIP_NEAR),
        (State.STAGE_OPEN, State.STAGE_REACHED),
    ];

    // Rows by kind, columns by state. Brightness rises from target to reached and from far to near in
    // every row; the standard row keeps the game's greens, ambers and reds, and its stage pills are
    // the HUD's own (the open pill as it shows over the card).
    private static readonly Color32[][] Table =
    [
        [C(0x2B2E33), C(0x3A6FB0), C(0x1E9040), C(0xE8FFE8), C(0xFF7A60), C(0x15171A), C(0x287A3C), C(0xE0A000), C(0xFFD0C4), C(0x5B5C60), C(0x38D18A)],
        // Protanopia: red is dark to this eye, so danger is a bright yellow, far a deep blue.
        [C(0x2B2E33), C(0x7050B0), C(0x3A80E0), C(0xF8F8E0), C(0xFFD500), C(0x15171A), C(0x3A70D0), C(0x9AA8FF), C(0xFFF0A0), C(0x3A3F4A), C(0xF0E060)],
        // Deuteranopia: blue against orange and yellow.
        [C(0x2B2E33), C(0x7050B0), C(0x3A84E8), C(0xF8F8E0), C(0xFFB000), C(0x15171A), C(0x2F6CC8), C(0xB0A0FF), C(0xFFE0A0), C(0x3A3F4A), C(0xFFC840)],
        // Tritanopia: blue and yellow merge; red against cyan.
        [C(0x2B2E33), C(0x505AA0), C(0xE04060), C(0xF8F0F4), C(0x40E8F0), C(0x15171A), C(0xD04060), C(0xF08090), C(0xB0FCFF), C(0x3A3F4A), C(0x60F0F8)],
    ];

    public static Color Of(Kind kind, State state)
    {
        int k = Enum.IsDefined(kind) ? (int)kind : 0;
        return Table[k][(int)state];
    }

    /// <summary>The strip's colour for a segment lit to <paramref name="level"/> (0 unlit .. 3 nearest).</summary>
    public static Color Strip(Kind kind, int level) => Of(kind, level switch
    {
        1 => State.STRIP_FAR,
        2 => State.STRIP_MID,
        >= 3 => State.STRIP_NEAR,
        _ => State.STRIP_OFF,
    });

    private static Color32 C(int rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255);
}

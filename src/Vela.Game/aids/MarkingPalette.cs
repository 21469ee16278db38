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
        BAY = 1,
        TARGET_BAY = 2,
        REACHED_BAY = 3,
        CONTACT = 4,
        STRIP_OFF = 5,
        STRIP_FAR = 6,
        STRIP_MID = 7,
        STRIP_NEAR = 8,
    }

    public static readonly string[] Names = ["Standard", "Protanopia", "Deuteranopia", "Tritanopia"];

    /// <summary>The pairs that must stay apart by brightness alone.</summary>
    public static readonly (State A, State B)[] MustDiffer =
    [
        (State.GROUND, State.BAY),
        (State.GROUND, State.TARGET_BAY),
        (State.GROUND, State.REACHED_BAY),
        (State.GROUND, State.CONTACT),
        (State.TARGET_BAY, State.REACHED_BAY),
        (State.STRIP_OFF, State.STRIP_FAR),
        (State.STRIP_OFF, State.STRIP_MID),
        (State.STRIP_OFF, State.STRIP_NEAR),
        (State.STRIP_FAR, State.STRIP_NEAR),
    ];

    // Rows by kind, columns by state. Standard: green to amber to red, brightness rising towards danger.
    private static readonly Color32[][] Table =
    [
        [C(0x2B2E33), C(0xD8D8D0), C(0x2FA84F), C(0xF2F7F0), C(0xFF5A3C), C(0x1A1C20), C(0x3C8C4E), C(0xE0A000), C(0xFF7060)],
        // Protanopia: red is dark to this eye, so danger is a bright yellow, far a deep blue.
        [C(0x2B2E33), C(0xD8D8D0), C(0x3A78C8), C(0xF4F4EE), C(0xFFD500), C(0x1A1C20), C(0x3060B0), C(0x9AA8FF), C(0xFFE860)],
        // Deuteranopia: blue against orange and yellow.
        [C(0x2B2E33), C(0xD8D8D0), C(0x2E80D0), C(0xF4F4EE), C(0xFFB000), C(0x1A1C20), C(0x2F6CB8), C(0xB0A0FF), C(0xFFD060)],
        // Tritanopia: blue and yellow merge; red against cyan.
        [C(0x2B2E33), C(0xD8D8D0), C(0xD04060), C(0xF4F4EE), C(0x40E8F0), C(0x1A1C20), C(0xB03050), C(0xF08090), C(0x70F8FF)],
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

namespace Vela.Levels;

public static partial class LevelBuilder
{
    private static readonly Color32 SIGN_BLUE = new(28, 84, 168, 255);
    private static readonly Color32 SIGN_WHITE = new(240, 242, 246, 255);

    /// <summary>How far outside the lot's edge the sign stands, metres: clear of the fence and the kerb.</summary>
    private const float SIGN_OUTSIDE = 0.9f;

    /// <summary>How far ahead of the start the sign stands, metres.</summary>
    private const float SIGN_AHEAD = 6f;

    /// <summary>
    /// A blue "P" sign on a post outside the lot, beside the way in, facing the lot as a car park's
    /// entrance sign does. Drawn only and outside the ground, so it never meets a car.
    /// </summary>
    private static void AddEntranceSign(MeshBuilder b, LevelFile level)
    {
        float hw = level.Ground.Width * 0.5f, hl = level.Ground.Length * 0.5f;
        GroundPoint fwd = level.Start.Forward;
        // Beside the way in, a little ahead, where the chase view sees it: on the nearer of the two
        // edges that run along the start's heading.
        GroundPoint s = level.Start.Position + fwd * SIGN_AHEAD;
        bool alongZ = MathF.Abs(fwd.Z) >= MathF.Abs(fwd.X);
        int edge = alongZ ? (hw - s.X <= hw + s.X ? 0 : 1) : (hl - s.Z <= hl + s.Z ? 2 : 3);
        GroundPoint at = edge switch
        {
            0 => new GroundPoint(hw + SIGN_OUTSIDE, Math.Clamp(s.Z, -hl, hl)),
            1 => new GroundPoint(-hw - SIGN_OUTSIDE, Math.Clamp(s.Z, -hl, hl)),
            2 => new GroundPoint(Math.Clamp(s.X, -hw, hw), hl + SIGN_OUTSIDE),
            _ => new GroundPoint(Math.Clamp(s.X, -hw, hw), -hl - SIGN_OUTSIDE),
        };
        // The panel runs along the edge, its length towards the right hand of a driver in the lot
        // looking out at it, so the letter reads the right way round from there.
        float rotation = edge switch { 0 => 180f, 1 => 0f, 2 => 90f, _ => 270f };
        var post = new GroundRect(at, rotation, 0.08f, 0.08f);
        AddFootprintBox(b, post, 0f, 2.6f, Style.POLE);
        var panel = new GroundRect(at, rotation, 0.05f, 0.72f);
        AddFootprintBox(b, panel, 1.9f, 2.62f, SIGN_BLUE);
        // The letter, proud of both faces: a stem, and a bowl of three bars on its right.
        var letter = panel with { Width = 0.07f };
        AddFootprintBox(b, (letter with { Length = 0.09f }).Offset(0f, -0.13f), 2.0f, 2.52f, SIGN_WHITE);
        AddFootprintBox(b, (letter with { Length = 0.26f }).Offset(0f, 0f), 2.44f, 2.52f, SIGN_WHITE);
        AddFootprintBox(b, (letter with { Length = 0.26f }).Offset(0f, 0f), 2.22f, 2.30f, SIGN_WHITE);
        AddFootprintBox(b, (letter with { Length = 0.08f }).Offset(0f, 0.1f), 2.22f, 2.52f, SIGN_WHITE);
    }
}

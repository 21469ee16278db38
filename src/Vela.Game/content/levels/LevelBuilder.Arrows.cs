namespace Vela.Levels;

public static partial class LevelBuilder
{
    /// <summary>Distances ahead of the start, metres, where a direction arrow may be painted on the aisle.</summary>
    private static readonly float[] ArrowDistances = [7f, 15f];

    private const float ARROW_LENGTH = 2.6f;
    private const float ARROW_STROKE = 0.2f;

    /// <summary>Clear ground kept round an arrow, metres: it never touches a bay, marking, car or anything solid.</summary>
    private const float ARROW_CLEARANCE = 0.8f;

    /// <summary>
    /// White arrows on the aisle ahead of the start, pointing the way in, as car parks paint them.
    /// Drawn into the paint mesh (no extra draw); an arrow that would fall on a bay, a marking, an
    /// end point, a parked car, an obstacle or off the lot is left out.
    /// </summary>
    private static void AddAisleArrows(MeshBuilder b, LevelFile level)
    {
        GroundPlacement start = level.Start;
        float hw = level.Ground.Width * 0.5f, hl = level.Ground.Length * 0.5f;
        foreach (float d in ArrowDistances)
        {
            var area = new GroundRect(start.Position + start.Forward * d, start.Rotation, 1.4f, ARROW_LENGTH);
            if (ArrowFits(level, area.Inflate(ARROW_CLEARANCE), hw, hl))
            {
                AddArrow(b, area);
            }
        }
    }

    private static bool ArrowFits(LevelFile level, GroundRect r, float hw, float hl)
    {
        if (!r.IsInside(hw, hl))
        {
            return false;
        }
        foreach (LevelBay bay in level.Bays)
        {
            if (r.Overlaps(bay.Rect))
            {
                return false;
            }
        }
        foreach (LevelMarking m in level.Markings)
        {
            if (r.Overlaps(GroundRect.FromSegment(m.From, m.To, m.Width)))
            {
                return false;
            }
        }
        foreach (LevelEndPoint e in level.EndPoints)
        {
            if (r.Overlaps(e.Rect))
            {
                return false;
            }
        }
        foreach (LevelParkedCar car in level.ParkedCars)
        {
            // Larger than any parked car, whichever way it stands.
            if (r.Overlaps(new GroundRect(car.Position, car.Rotation, 2.6f, 7f)))
            {
                return false;
            }
        }
        foreach (LevelObstacle o in level.FixedObstacles())
        {
            if (r.Overlaps(o.Footprint))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>A shaft and a chevron head in the rectangle's frame, the head towards its far end.</summary>
    private static void AddArrow(MeshBuilder b, GroundRect r)
    {
        float half = ARROW_LENGTH * 0.5f;
        float shaft = ARROW_LENGTH - 0.5f;
        Line(b, r, new Vector2(0f, -half + shaft * 0.5f), new Vector2(ARROW_STROKE, shaft));
        GroundPoint tip = r.Center + r.Along * half;
        foreach (float side in new[] { 35f, -35f })
        {
            var arm = new GroundRect(tip, r.Rotation + side, ARROW_STROKE, 0.9f);
            arm = arm.Offset(0f, -0.45f);
            b.AddBox(new Vector3(0f, PAINT_TOP - PAINT_DEPTH * 0.5f, 0f), new Vector3(arm.Width, PAINT_DEPTH, arm.Length), Style.LINE_PAINT, Frame(arm));
        }
    }
}

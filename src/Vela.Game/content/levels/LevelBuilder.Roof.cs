namespace Vela.Levels;

public static partial class LevelBuilder
{
    /// <summary>Height of an indoor car park's ceiling, metres: above the chase view, so the camera stays under it.</summary>
    public const float CEILING = 4.6f;

    /// <summary>A level on a garage floor is indoors: it gets a ceiling and no town round it.</summary>
    internal static bool IsIndoors(LevelFile level) => level.Ground.Surface == LevelSurface.GARAGE_FLOOR;

    private static readonly Color32 CeilingColour = new(150, 152, 150, 255);
    private static readonly Color32 BeamColour = new(128, 130, 128, 255);
    private static readonly Color32 TubeColour = new(236, 244, 255, 255);

    /// <summary>
    /// The slab over an indoor level, its beams, the strip lights and the walls carried up to it.
    /// The slab's faces look down only: a camera that rises above it (the orbit view) sees through
    /// it to the car instead of a lid. Drawn only; the walls' colliders are the file's.
    /// </summary>
    private static void AddCeiling(MeshBuilder scenery, MeshBuilder glow, LevelFile level)
    {
        float w = level.Ground.Width, l = level.Ground.Length;
        Matrix4x4 faceDown = Matrix4x4.CreateRotationZ(MathF.PI);
        scenery.AddPlane(Vector3.Zero, new Vector2(w, l), CeilingColour, 1, faceDown * Matrix4x4.CreateTranslation(0f, CEILING, 0f));
        // Beams across the short side every 8 m, and a tube light between each pair.
        bool alongX = w >= l;
        float span = alongX ? w : l, across = alongX ? l : w;
        int beams = Math.Max(1, (int)(span / 8f));
        for (int i = 0; i <= beams; i++)
        {
            float at = -span * 0.5f + span * i / beams;
            Vector3 c = alongX ? new Vector3(at, CEILING - 0.25f, 0f) : new Vector3(0f, CEILING - 0.25f, at);
            Vector3 size = alongX ? new Vector3(0.4f, 0.5f, across) : new Vector3(across, 0.5f, 0.4f);
            scenery.AddBox(c, size, BeamColour);
            if (i == beams)
            {
                continue;
            }
            float mid = at + span * 0.5f / beams;
            for (float side = -across * 0.25f; side <= across * 0.25f + 0.01f; side += across * 0.5f)
            {
                Vector3 tube = alongX ? new Vector3(mid, CEILING - 0.06f, side) : new Vector3(side, CEILING - 0.06f, mid);
                glow.AddBox(tube, alongX ? new Vector3(1.6f, 0.06f, 0.14f) : new Vector3(0.14f, 0.06f, 1.6f), TubeColour);
            }
        }
        foreach (LevelSegment s in level.Walls)
        {
            if (s.Height < CEILING)
            {
                Color32 c = s.Color ?? Style.WALL;
                AddFootprintBox(scenery, s.Footprint, s.Height, CEILING, Shade(c, 0.92f));
            }
        }
        foreach (LevelBox p in level.Pillars)
        {
            if (p.Height >= 2.5f && p.Height < CEILING)
            {
                Color32 c = p.Color ?? Style.PILLAR;
                AddFootprintBox(scenery, p.Footprint, p.Height, CEILING, c);
            }
        }
    }
}

namespace Vela.Levels;

/// <summary>
/// A level's picture for the garage and the lobby, painted from its file as a map seen from above (on
/// a window host <see cref="LevelPreviews"/> later draws the real level over it):
/// the lot, its bays and obstacles, the parked cars, the end points in stage colours and the start.
/// Window-free and deterministic, so it is the same on every host.
/// </summary>
public static class LevelPreviewPainter
{
    public const int WIDTH = 320;
    public const int HEIGHT = 200;

    /// <summary>Share of the picture's width or height the ground fills.</summary>
    public const float FILL = 0.94f;

    private static readonly Color32 Outside = new(46, 60, 44, 255);
    private static readonly Color32 Line = new(230, 230, 222, 255);
    private static readonly Color32 Solid = new(176, 174, 168, 255);
    private static readonly Color32 Leaf = new(58, 120, 52, 255);
    private static readonly Color32 Cone = new(240, 110, 30, 255);
    private static readonly Color32 Goal = new(255, 210, 50, 255);
    private static readonly Color32 Start = new(250, 250, 250, 255);
    private static readonly Color32 NightTint = new(120, 130, 170, 255);

    public static Sprite Paint(LevelFile level, int index)
    {
        var tex = new Texture(WIDTH, HEIGHT) { Name = "preview " + LevelFiles.LocationName(level.FileName) };
        var map = new Map(tex, level);
        tex.Fill(Outside);
        map.Rect(new GroundRect(new GroundPoint(0f, 0f), 0f, level.Ground.Width, level.Ground.Length), SurfaceColor(level.Ground.Surface));
        foreach (LevelArea a in level.Areas)
        {
            map.Rect(a.Rect, SurfaceColor(a.Surface));
        }
        foreach (LevelBay bay in level.Bays)
        {
            map.Outline(bay.Rect, Line, 1);
        }
        foreach (LevelMarking m in level.Markings)
        {
            map.Rect(GroundRect.FromSegment(m.From, m.To, MathF.Max(m.Width, map.MetresPerPixel)), m.Color);
        }
        foreach (LevelObstacle o in level.FixedObstacles())
        {
            map.Rect(o.IsCone ? o.Footprint.Inflate(map.MetresPerPixel * 0.5f) : o.Footprint, o.IsCone ? Cone : Solid);
        }
        foreach (LevelBox b in level.Buildings)
        {
            map.Rect(b.Footprint, b.Color ?? new Color32(204, 198, 186, 255));
        }
        foreach (LevelTree t in level.Trees)
        {
            map.Disc(t.Position, t.CrownRadius, Leaf);
        }
        for (int i = 0; i < level.ParkedCars.Count; i++)
        {
            LevelParkedCar p = level.ParkedCars[i];
            CarSheet? sheet = LevelBuilder.ParkedModel(p, index, i);
            float length = sheet?.Length ?? 4.5f, width = sheet?.Width ?? 1.85f;
            Color32 paint = level.AvailableCarColors.Count > 0 ? level.AvailableCarColors[i % level.AvailableCarColors.Count] : new Color32(120, 120, 130, 255);
            map.Rect(new GroundRect(p.Position, p.Rotation, width, length), paint);
        }
        Marks(map, level);
        if (level.LevelScene == LevelScene.GAME_DARK)
        {
            for (int k = 0; k < tex.Pixels.Length; k++)
            {
                Color32 c = tex.Pixels[k];
                tex.Pixels[k] = new Color32((byte)(c.r * NightTint.r / 255), (byte)(c.g * NightTint.g / 255), (byte)(c.b * NightTint.b / 255), 255);
            }
        }
        tex.Apply();
        return new Sprite(tex) { Name = tex.Name };
    }

    /// <summary>Marks the stages and the start over a picture of the level drawn from above with the same framing.</summary>
    public static void Overlay(LevelFile level, Texture picture)
    {
        Marks(new Map(picture, level), level);
        picture.Apply();
    }

    /// <summary>The end points (the first in gold, later stages in blue) and the start arrow.</summary>
    private static void Marks(Map map, LevelFile level)
    {
        for (int i = level.EndPoints.Count - 1; i >= 0; i--)
        {
            map.Outline(level.EndPoints[i].Rect, i == 0 ? Goal : new Color32(140, 190, 255, 255), 2);
        }
        map.Arrow(level.Start, Start);
    }

    private static Color32 SurfaceColor(LevelSurface s) => s switch
    {
        LevelSurface.ASPHALT => new Color32(80, 82, 86, 255),
        LevelSurface.CONCRETE => new Color32(150, 150, 144, 255),
        LevelSurface.GARAGE_FLOOR => new Color32(116, 122, 128, 255),
        _ => new Color32(86, 136, 64, 255),
    };

    /// <summary>World metres on the texture: x to the right, z up, the ground fitted with a small margin.</summary>
    private sealed class Map
    {
        private readonly Texture tex;
        private readonly float scale;

        public Map(Texture tex, LevelFile level)
        {
            this.tex = tex;
            scale = MathF.Min(tex.Width * FILL / level.Ground.Width, tex.Height * FILL / level.Ground.Length);
        }

        public float MetresPerPixel => 1f / scale;

        private (float X, float Y) ToPixel(GroundPoint p) => (tex.Width * 0.5f + p.X * scale, tex.Height * 0.5f - p.Z * scale);

        private GroundPoint ToGround(int px, int py) => new((px + 0.5f - tex.Width * 0.5f) / scale, (tex.Height * 0.5f - py - 0.5f) / scale);

        public void Rect(GroundRect r, Color32 c)
        {
            Fill(r, c, (local, hw, hl) => MathF.Abs(local.X) <= hw && MathF.Abs(local.Z) <= hl);
        }

        public void Outline(GroundRect r, Color32 c, int pixels)
        {
            float t = pixels / scale;
            Fill(r.Inflate(t * 0.5f), c, (local, hw, hl) => MathF.Abs(local.X) <= hw && MathF.Abs(local.Z) <= hl
                && (MathF.Abs(local.X) >= hw - t || MathF.Abs(local.Z) >= hl - t));
        }

        public void Disc(GroundPoint centre, float radius, Color32 c)
        {
            Fill(new GroundRect(centre, 0f, radius * 2f, radius * 2f), c, (local, _, _) => local.X * local.X + local.Z * local.Z <= radius * radius);
        }

        /// <summary>A triangle at the start point pointing the way the car faces.</summary>
        public void Arrow(GroundPlacement start, Color32 c)
        {
            float size = MathF.Max(2.4f, 6f / scale);
            var r = new GroundRect(start.Position, start.Rotation, size, size * 1.2f);
            Fill(r, c, (local, hw, hl) =>
            {
                float along = (local.Z + hl) / (2f * hl);
                return along >= 0f && along <= 1f && MathF.Abs(local.X) <= hw * (1f - along);
            });
        }

        private void Fill(GroundRect r, Color32 c, Func<GroundPoint, float, float, bool> inside)
        {
            float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
            foreach (GroundPoint corner in r.Corners())
            {
                (float x, float y) = ToPixel(corner);
                minX = MathF.Min(minX, x);
                maxX = MathF.Max(maxX, x);
                minY = MathF.Min(minY, y);
                maxY = MathF.Max(maxY, y);
            }
            int x0 = Math.Max(0, (int)MathF.Floor(minX)), x1 = Math.Min(tex.Width - 1, (int)MathF.Ceiling(maxX));
            int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(tex.Height - 1, (int)MathF.Ceiling(maxY));
            float hw = r.Width * 0.5f, hl = r.Length * 0.5f;
            // Things thinner than a pixel still show.
            float pad = 0.5f / scale;
            for (int py = y0; py <= y1; py++)
            {
                for (int px = x0; px <= x1; px++)
                {
                    GroundPoint local = r.ToLocal(ToGround(px, py));
                    if (inside(local, MathF.Max(hw, pad), MathF.Max(hl, pad)))
                    {
                        tex.SetPixel(px, py, c);
                    }
                }
            }
        }
    }
}

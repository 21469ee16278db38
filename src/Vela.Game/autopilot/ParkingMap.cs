using Vela.Levels;

namespace Vela.Autopilot;

/// <summary>
/// The solid things of a level as seen from above, with a coarse lookup so that testing a car pose
/// touches only the few boxes near it. One map serves one car at one safety margin; building it
/// costs one pass over the boxes for each lookup cell.
/// </summary>
public sealed class ParkingMap
{
    /// <summary>Side of a lookup cell, metres.</summary>
    private const float LOOKUP_CELL = 1f;

    /// <summary>Room kept between the heights of a car part and of a box, metres.</summary>
    public const float HEIGHT_MARGIN = 0.1f;

    private readonly ObstacleBox[] boxes;
    private readonly int columns;
    private readonly int rows;
    private readonly int[] cellStart;
    private readonly int[] cellItems;
    private readonly float[] radii;

    public ParkingMap(IReadOnlyList<ObstacleBox> boxes, float minX, float minZ, float maxX, float maxZ, CarBody car, float margin)
    {
        this.boxes = boxes.ToArray();
        MinX = minX;
        MinZ = minZ;
        MaxX = maxX;
        MaxZ = maxZ;
        Car = car;
        Margin = margin;
        columns = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / LOOKUP_CELL));
        rows = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / LOOKUP_CELL));
        // A rear axle anywhere in a cell reaches no further than this from the cell's middle.
        float reach = car.Reach + margin + LOOKUP_CELL * 0.7072f;
        cellStart = new int[columns * rows + 1];
        var items = new List<int>();
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                cellStart[r * columns + c] = items.Count;
                var middle = new Vector2(minX + (c + 0.5f) * LOOKUP_CELL, minZ + (r + 0.5f) * LOOKUP_CELL);
                for (int i = 0; i < this.boxes.Length; i++)
                {
                    if (this.boxes[i].DistanceTo(middle) < reach)
                    {
                        items.Add(i);
                    }
                }
            }
        }
        cellStart[^1] = items.Count;
        radii = new float[this.boxes.Length];
        for (int i = 0; i < radii.Length; i++)
        {
            radii[i] = MathF.Sqrt(this.boxes[i].HalfX * this.boxes[i].HalfX + this.boxes[i].HalfZ * this.boxes[i].HalfZ);
        }
        cellItems = items.ToArray();
    }

    public float MinX { get; }
    public float MinZ { get; }
    public float MaxX { get; }
    public float MaxZ { get; }
    public CarBody Car { get; }

    /// <summary>Room kept round the car's outline, metres.</summary>
    public float Margin { get; }

    public IReadOnlyList<ObstacleBox> Boxes => boxes;

    /// <summary>
    /// Reads the level under <paramref name="level"/> as it stands: every active solid box the car's
    /// obstacle trigger can touch (parked cars, walls, kerbs, trees' trunks ...), lower than the
    /// car's top, and the drawn ground's edges.
    /// </summary>
    public static (List<ObstacleBox> Boxes, float MinX, float MinZ, float MaxX, float MaxZ) ReadLevel(SceneObject level, float carHeight)
    {
        var list = new List<ObstacleBox>();
        float minX = -30f, minZ = -30f, maxX = 30f, maxZ = 30f;
        foreach (BoxCollider box in level.GetComponentsInChildren<BoxCollider>())
        {
            if (box.isTrigger || !box.IsActiveAndEnabled)
            {
                continue;
            }
            box.GetWorldBox(out Vector3 centre, out Quaternion rotation, out Vector3 half);
            Matrix4x4 m = Matrix4x4.CreateFromQuaternion(rotation);
            var ax = new Vector3(m.M11, m.M12, m.M13);
            var ay = new Vector3(m.M21, m.M22, m.M23);
            var az = new Vector3(m.M31, m.M32, m.M33);
            int layer = box.SceneObject.Layer;
            if (layer == PhysicsLayers.GROUND)
            {
                float hx = MathF.Abs(ax.X) * half.X + MathF.Abs(ay.X) * half.Y + MathF.Abs(az.X) * half.Z - LevelBuilder.GROUND_MARGIN;
                float hz = MathF.Abs(ax.Z) * half.X + MathF.Abs(ay.Z) * half.Y + MathF.Abs(az.Z) * half.Z - LevelBuilder.GROUND_MARGIN;
                if (hx > 1f && hz > 1f)
                {
                    (minX, maxX, minZ, maxZ) = (centre.X - hx, centre.X + hx, centre.Z - hz, centre.Z + hz);
                }
                continue;
            }
            if (layer != PhysicsLayers.OBSTACLE && layer != PhysicsLayers.DEFAULT)
            {
                continue;
            }
            float ey = MathF.Abs(ax.Y) * half.X + MathF.Abs(ay.Y) * half.Y + MathF.Abs(az.Y) * half.Z;
            if (centre.Y - ey > carHeight || centre.Y + ey < 0.02f)
            {
                continue;
            }
            if (MathF.Abs(ay.Y) > 0.999f)
            {
                var axis = Vector2.Normalize(new Vector2(ax.X, ax.Z));
                list.Add(new ObstacleBox(new Vector2(centre.X, centre.Z), axis, half.X, half.Z, box.SceneObject.Name, centre.Y - ey, centre.Y + ey));
            }
            else
            {
                float ex = MathF.Abs(ax.X) * half.X + MathF.Abs(ay.X) * half.Y + MathF.Abs(az.X) * half.Z;
                float ez = MathF.Abs(ax.Z) * half.X + MathF.Abs(ay.Z) * half.Y + MathF.Abs(az.Z) * half.Z;
                list.Add(ObstacleBox.Axial(centre.X, centre.Z, ex, ez, box.SceneObject.Name) with { Bottom = centre.Y - ey, Top = centre.Y + ey });
            }
        }
        return (list, minX, minZ, maxX, maxZ);
    }

    /// <summary>Whether the car with its rear axle at <paramref name="pose"/> comes within the margin of anything, or leaves the ground.</summary>
    public bool Collides(GroundPose pose) => FirstHit(pose) >= 0 || OffGround(pose);

    /// <summary>The index of a box the car at <paramref name="pose"/> would touch, or −1.</summary>
    public int FirstHit(GroundPose pose)
    {
        int c = (int)MathF.Floor((pose.X - MinX) / LOOKUP_CELL);
        int r = (int)MathF.Floor((pose.Z - MinZ) / LOOKUP_CELL);
        if (c < 0 || c >= columns || r < 0 || r >= rows)
        {
            return -1;
        }
        Vector2 f = pose.Forward;
        Vector2 right = pose.Right;
        int cell = r * columns + c;
        Vector2 middle = pose.Position + f * Car.MiddleAhead;
        float reach = Car.MiddleReach + Margin;
        BodyPart[] parts = Car.Parts;
        bool[] covered = Car.Covered;
        for (int k = cellStart[cell]; k < cellStart[cell + 1]; k++)
        {
            ref readonly ObstacleBox box = ref boxes[cellItems[k]];
            float apart = reach + radii[cellItems[k]];
            if (Vector2.DistanceSquared(box.Centre, middle) > apart * apart)
            {
                continue;
            }
            for (int p = 0; p < parts.Length; p++)
            {
                BodyPart part = parts[p];
                // The body dips on its springs when braking and turning: heights count with some room.
                if (part.Bottom - HEIGHT_MARGIN >= box.Top || part.Top + HEIGHT_MARGIN <= box.Bottom || (covered[p] && box.Top > parts[0].Bottom - HEIGHT_MARGIN))
                {
                    continue;
                }
                Vector2 centre = pose.Position + right * part.X + f * part.Z;
                if (Overlap(centre, right, f, part.HalfX + Margin, part.HalfZ + Margin, box))
                {
                    return cellItems[k];
                }
            }
        }
        return -1;
    }

    private bool OffGround(GroundPose pose)
    {
        BodyPart body = Car.Parts[0];
        Vector2 centre = pose.Position + pose.Right * body.X + pose.Forward * body.Z;
        float ex = body.HalfX * MathF.Abs(pose.Right.X) + body.HalfZ * MathF.Abs(pose.Forward.X);
        float ez = body.HalfX * MathF.Abs(pose.Right.Y) + body.HalfZ * MathF.Abs(pose.Forward.Y);
        return centre.X - ex < MinX || centre.X + ex > MaxX || centre.Y - ez < MinZ || centre.Y + ez > MaxZ;
    }

    /// <summary>Separating-axis test of a car rectangle against a box.</summary>
    private static bool Overlap(Vector2 centre, Vector2 right, Vector2 forward, float hx, float hz, in ObstacleBox box)
    {
        Vector2 d = box.Centre - centre;
        if (MathF.Abs(Vector2.Dot(d, right)) > hx + box.Radius(right))
        {
            return false;
        }
        if (MathF.Abs(Vector2.Dot(d, forward)) > hz + box.Radius(forward))
        {
            return false;
        }
        Vector2 bx = box.AxisX;
        if (MathF.Abs(Vector2.Dot(d, bx)) > box.HalfX + hx * MathF.Abs(Vector2.Dot(right, bx)) + hz * MathF.Abs(Vector2.Dot(forward, bx)))
        {
            return false;
        }
        Vector2 bz = box.AxisZ;
        return MathF.Abs(Vector2.Dot(d, bz)) <= box.HalfZ + hx * MathF.Abs(Vector2.Dot(right, bz)) + hz * MathF.Abs(Vector2.Dot(forward, bz));
    }
}

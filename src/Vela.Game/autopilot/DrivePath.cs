namespace Vela.Autopilot;

/// <summary>
/// A planned drive, sampled about every <see cref="SPACING"/> metres: the rear axle's pose, the
/// curvature there and the way the car moves (+1 ahead, −1 backwards). A new piece begins at each
/// change of direction; the tracker stops the car at each piece's end and shifts.
/// </summary>
public sealed class DrivePath
{
    public const float SPACING = 0.1f;

    private GroundPose[] poses = new GroundPose[256];
    private float[] curvatures = new float[256];
    private sbyte[] directions = new sbyte[256];
    private float[] travelled = new float[256];
    private float[] speedCaps = new float[256];
    private readonly List<int> pieceStarts = new();

    public int Count { get; private set; }

    public GroundPose Pose(int i) => poses[i];

    public float Curvature(int i) => curvatures[i];

    public int Direction(int i) => directions[i];

    /// <summary>Distance along the drive from its start to point <paramref name="i"/>, metres (always growing).</summary>
    public float Travelled(int i) => travelled[i];

    /// <summary>The fastest the car should pass point <paramref name="i"/>, m/s (infinite where nothing is close).</summary>
    public float SpeedCap(int i) => speedCaps[i];

    public void SetSpeedCap(int i, float cap) => speedCaps[i] = cap;

    public int PieceCount => pieceStarts.Count;

    /// <summary>First point of piece <paramref name="piece"/>.</summary>
    public int PieceStart(int piece) => pieceStarts[piece];

    /// <summary>Last point of piece <paramref name="piece"/>.</summary>
    public int PieceEnd(int piece) => piece + 1 < pieceStarts.Count ? pieceStarts[piece + 1] - 1 : Count - 1;

    public GroundPose End => poses[Count - 1];

    public float Length => Count > 0 ? travelled[Count - 1] : 0f;

    public void Clear()
    {
        Count = 0;
        pieceStarts.Clear();
    }

    /// <summary>Starts the drive at <paramref name="start"/>.</summary>
    public void Begin(GroundPose start)
    {
        Clear();
        Append(start, 0f, 0, 0f);
    }

    /// <summary>Drives on from the last point: <paramref name="length"/> metres (signed) at <paramref name="curvature"/>.</summary>
    public void Extend(float curvature, float length)
    {
        if (MathF.Abs(length) < 1e-4f)
        {
            return;
        }
        int dir = length > 0f ? 1 : -1;
        GroundPose from = poses[Count - 1];
        if (pieceStarts.Count == 0)
        {
            directions[0] = (sbyte)dir;
            curvatures[0] = curvature;
            pieceStarts.Add(0);
        }
        else if (directions[Count - 1] != dir)
        {
            // The car stands still here and shifts: the point ends one piece and, repeated, starts the next.
            Append(from, curvature, dir, travelled[Count - 1]);
            pieceStarts.Add(Count - 1);
        }
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(length) / SPACING));
        float step = length / steps;
        float s = travelled[Count - 1];
        for (int i = 1; i <= steps; i++)
        {
            Append(from.Drive(curvature, step * i), curvature, dir, s + MathF.Abs(step) * i);
        }
    }

    private void Append(GroundPose p, float curvature, int dir, float s)
    {
        if (Count == poses.Length)
        {
            Array.Resize(ref poses, Count * 2);
            Array.Resize(ref curvatures, Count * 2);
            Array.Resize(ref directions, Count * 2);
            Array.Resize(ref travelled, Count * 2);
            Array.Resize(ref speedCaps, Count * 2);
        }
        poses[Count] = p;
        curvatures[Count] = curvature;
        directions[Count] = (sbyte)dir;
        travelled[Count] = s;
        speedCaps[Count] = float.PositiveInfinity;
        Count++;
    }
}

using System.Text;

namespace Vela;

/// <summary>
/// One attempt as the driver inputs of each fixed step, with what is needed to run it again: the
/// level (index and file), the car, the game version and the seed of the shared random numbers.
/// Stored as a small binary file: a header, then per step one byte saying which inputs changed and
/// the changed values, then an end mark with the step count, so a cut file is told from a whole one.
/// </summary>
public sealed class AttemptRecording
{
    /// <summary>The first bytes of every recording.</summary>
    public static readonly byte[] MAGIC = "VELAREC"u8.ToArray();

    public const byte FORMAT = 1;

    /// <summary>An attempt keeps at most 30 minutes of steps.</summary>
    public const int MAX_STEPS = 30 * 60 * 50;

    private const uint END_MARK = 0x454E4421;

    public enum Outcome : byte
    {
        NONE = 0,
        PARKED = 1,
        FAILED = 2,
    }

    public string GameVersion { get; set; } = Vela.Engine.Platform.Application.Version;

    public int LevelIndex { get; set; }

    /// <summary>The level's file name, so a recording of a level since removed or replaced is refused.</summary>
    public string LevelFile { get; set; } = string.Empty;

    public string CarName { get; set; } = string.Empty;

    public int Seed { get; set; }

    public Outcome Result { get; set; }

    /// <summary>The car's pose after the last step, as <see cref="PoseHash"/> gives it; 0 while unknown.</summary>
    public ulong EndPoseHash { get; set; }

    /// <summary>The aids were on in this attempt.</summary>
    public bool AidsOn { get; set; }

    public List<StepInputs> Steps { get; } = [];

    /// <summary>The recording was cut at <see cref="MAX_STEPS"/>.</summary>
    public bool Capped { get; private set; }

    /// <summary>Seconds of driving the recording holds.</summary>
    public float Seconds => Steps.Count * Clock.FIXED_STEP;

    /// <summary>Marks the recording as cut at the cap (its steps were gathered elsewhere).</summary>
    public void MarkCapped() => Capped = true;

    /// <summary>Adds one step; false (and nothing added) once the cap is reached.</summary>
    public bool Add(in StepInputs step)
    {
        if (Steps.Count >= MAX_STEPS)
        {
            Capped = true;
            return false;
        }
        Steps.Add(step);
        return true;
    }

    /// <summary>A hash of a pose's exact bits (position and rotation), for comparing a replay's end with the original.</summary>
    public static ulong PoseHash(Vector3 p, Quaternion q)
    {
        ulong h = 14695981039346656037UL;
        foreach (float f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W])
        {
            h = (h ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211UL;
        }
        return h;
    }

    public void Write(Stream stream)
    {
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        w.Write(MAGIC);
        w.Write(FORMAT);
        w.Write(GameVersion);
        w.Write(LevelIndex);
        w.Write(LevelFile);
        w.Write(CarName);
        w.Write(Seed);
        w.Write((byte)Result);
        w.Write(EndPoseHash);
        w.Write(AidsOn);
        w.Write(Steps.Count);
        StepInputs last = StepInputs.Initial;
        foreach (StepInputs s in Steps)
        {
            byte changed = 0;
            changed |= Bits(s.Steer, last.Steer) ? (byte)0 : (byte)1;
            changed |= Bits(s.Throttle, last.Throttle) ? (byte)0 : (byte)2;
            changed |= Bits(s.Brake, last.Brake) ? (byte)0 : (byte)4;
            changed |= Bits(s.Handbrake, last.Handbrake) ? (byte)0 : (byte)8;
            changed |= Bits(s.SpeedLimit, last.SpeedLimit) ? (byte)0 : (byte)16;
            changed |= s.Gear == last.Gear ? (byte)0 : (byte)32;
            changed |= s.Creep == last.Creep ? (byte)0 : (byte)64;
            changed |= s.View == last.View ? (byte)0 : (byte)128;
            w.Write(changed);
            if ((changed & 1) != 0) w.Write(s.Steer);
            if ((changed & 2) != 0) w.Write(s.Throttle);
            if ((changed & 4) != 0) w.Write(s.Brake);
            if ((changed & 8) != 0) w.Write(s.Handbrake);
            if ((changed & 16) != 0) w.Write(s.SpeedLimit);
            if ((changed & 32) != 0) w.Write(s.Gear);
            if ((changed & 64) != 0) w.Write(s.Creep);
            if ((changed & 128) != 0) w.Write(s.View);
            last = s;
        }
        w.Write(END_MARK);
        w.Write(Steps.Count);
    }

    public byte[] ToBytes()
    {
        using var m = new MemoryStream();
        Write(m);
        return m.ToArray();
    }

    /// <summary>The file starts as a recording does (it may still be cut or from another version).</summary>
    public static bool LooksLikeRecording(string path)
    {
        try
        {
            using FileStream f = File.OpenRead(path);
            Span<byte> head = stackalloc byte[MAGIC.Length];
            return f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length && head.SequenceEqual(MAGIC);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public static AttemptRecording? Load(string path, out string? error)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot read the recording '{path}': {e.Message}";
            return null;
        }
        return Read(bytes, out error);
    }

    /// <summary>
    /// Reads a recording made by this game version; null and the reason for anything else: not a
    /// recording, a cut one, another version, a step count over the cap. Level checks are the caller's.
    /// </summary>
    public static AttemptRecording? Read(byte[] bytes, out string? error)
    {
        error = null;
        if (bytes.Length < MAGIC.Length || !bytes.AsSpan(0, MAGIC.Length).SequenceEqual(MAGIC))
        {
            error = "this is not a recording of an attempt";
            return null;
        }
        using var r = new BinaryReader(new MemoryStream(bytes, MAGIC.Length, bytes.Length - MAGIC.Length), Encoding.UTF8);
        try
        {
            byte format = r.ReadByte();
            if (format != FORMAT)
            {
                error = $"the recording has format {format}; this game reads format {FORMAT}";
                return null;
            }
            var rec = new AttemptRecording { GameVersion = r.ReadString() };
            string ours = Vela.Engine.Platform.Application.Version;
            if (rec.GameVersion != ours)
            {
                error = $"the recording was made with version {rec.GameVersion}; this is version {ours}, whose driving may differ";
                return null;
            }
            rec.LevelIndex = r.ReadInt32();
            rec.LevelFile = r.ReadString();
            rec.CarName = r.ReadString();
            rec.Seed = r.ReadInt32();
            rec.Result = (Outcome)r.ReadByte();
            rec.EndPoseHash = r.ReadUInt64();
            rec.AidsOn = r.ReadBoolean();
            int count = r.ReadInt32();
            if (count < 0 || count > MAX_STEPS)
            {
                error = $"the recording claims {count} steps; an attempt holds at most {MAX_STEPS}";
                return null;
            }
            StepInputs s = StepInputs.Initial;
            rec.Steps.Capacity = count;
            for (int i = 0; i < count; i++)
            {
                byte changed = r.ReadByte();
                if ((changed & 1) != 0) s.Steer = Finite(r.ReadSingle());
                if ((changed & 2) != 0) s.Throttle = Finite(r.ReadSingle());
                if ((changed & 4) != 0) s.Brake = Finite(r.ReadSingle());
                if ((changed & 8) != 0) s.Handbrake = Finite(r.ReadSingle());
                if ((changed & 16) != 0) s.SpeedLimit = r.ReadSingle();
                if ((changed & 32) != 0) s.Gear = Gear(r.ReadByte());
                if ((changed & 64) != 0) s.Creep = r.ReadBoolean();
                if ((changed & 128) != 0) s.View = r.ReadByte();
                rec.Steps.Add(s);
            }
            if (r.ReadUInt32() != END_MARK || r.ReadInt32() != count)
            {
                error = "the recording is damaged: its end mark is missing";
                return null;
            }
            if (r.BaseStream.Position != r.BaseStream.Length)
            {
                error = "the recording is damaged: there is more after its end";
                return null;
            }
            return rec;
        }
        catch (EndOfStreamException)
        {
            error = "the recording is cut short";
            return null;
        }
        catch (FormatException e)
        {
            error = $"the recording is damaged: {e.Message}";
            return null;
        }
    }

    /// <summary>A shipped level at the recorded place with the recorded file name; otherwise why not.</summary>
    public string? CheckLevel(IReadOnlyList<string> levelFiles)
    {
        if (LevelIndex < 0 || LevelIndex >= levelFiles.Count || levelFiles[LevelIndex] != LevelFile)
        {
            return $"the recording is of level '{LevelFile}' (number {LevelIndex + 1}), which this game no longer has";
        }
        return null;
    }

    private static bool Bits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static float Finite(float v) => float.IsFinite(v) ? v : throw new FormatException("an input is not a number");

    private static byte Gear(byte g) => g <= (byte)VehicleMobileInput.Transmission.D ? g : throw new FormatException($"gear {g} does not exist");
}

using Vela.Net;
using Vela.Network;

namespace Vela;

/// <summary>
/// A car's lap-race progress: the next gate, laps, the distance along the circuit the ranking reads,
/// its race time, position and state. The owner's device advances it (gates in order, a lap at the
/// start and finish gate, finished after <see cref="totalLaps"/>) and sends it with the car's ticks;
/// the master client settles each finished car's time and place for everyone.
/// </summary>
public class CarRaceControl : Behaviour, IComparable<CarRaceControl>, IViewSerializable
{
    public Checkpoint? currentWaypoint;

    public int lapsCompleted;

    public int totalLaps = 2;

    public float distanceTraveled;

    public float raceTime;

    public int currentPosition = 5;

    public int waypointsPassed;

    public RaceState state = RaceState.COUNTDOWN;

    /// <summary>The length of one lap, metres (set at the start from the gates).</summary>
    public float lapLength;

    private NetworkView? view;

    public bool WrongWay => false;

    public NetworkView? View => view.IsAlive() ? view : view = GetComponent<NetworkView>();

    /// <summary>The player who drives it (0 outside a room).</summary>
    public int OwnerActorNumber => View?.OwnerActorNumber ?? 0;

    public bool IsOwn => View == null || View.IsMine;

    /// <summary>The owner's nickname, or "" once they left.</summary>
    public string OwnerName => NetworkSession.CurrentOrNull?.Client.CurrentRoom?.GetPlayer(OwnerActorNumber)?.Nickname ?? string.Empty;

    protected override void OnFrame()
    {
        switch (state)
        {
            case RaceState.RACING:
                raceTime += Clock.DeltaTime;
                if (IsOwn)
                {
                    UpdateDistance();
                }
                break;
            case RaceState.FINISHED:
                NetworkSession? s = NetworkSession.CurrentOrNull;
                if (s != null && s.Client.IsMasterClient && View is { IsBound: true } v)
                {
                    v.SendRemoteCall(nameof(CorrectedTimeAndPosition), Vela.Net.Protocol.RemoteCallTarget.ALL, raceTime, currentPosition);
                }
                else if (s == null || !s.Client.InRoom)
                {
                    CorrectedTimeAndPosition(raceTime, currentPosition);
                }
                break;
        }
    }

    /// <summary>A gate's trigger met this car: only the owner's device counts, only the gate it is heading for.</summary>
    public void OnCheckpoint(Checkpoint checkpoint)
    {
        if (state != RaceState.RACING || checkpoint != currentWaypoint || !IsOwn)
        {
            return;
        }
        waypointsPassed++;
        if (checkpoint.isStartFinish)
        {
            lapsCompleted++;
        }
        currentWaypoint = checkpoint.next;
        UpdateDistance();
        if (lapsCompleted >= totalLaps)
        {
            state = RaceState.FINISHED;
        }
    }

    /// <summary>Laps done, gates passed and the way to the next gate, in metres from the start line.</summary>
    public void UpdateDistance()
    {
        if (!currentWaypoint.IsAlive())
        {
            return;
        }
        Checkpoint next = currentWaypoint!;
        float toNext = Vector3.Distance(Transform.Position, next.Transform.Position);
        // Gates passed this lap count in full; the way to the next one counts what is already behind.
        float lapsBefore = lapsCompleted * lapLength;
        float done = lapsBefore + next.distanceFromStart - toNext;
        float floor = lapsBefore + next.distanceFromStart - next.segmentLength;
        distanceTraveled = MathF.Max(done, floor);
    }

    /// <summary>Finished cars first; two finished ones by place (a tie ranks this one after); the others by distance, further first.</summary>
    public int CompareTo(CarRaceControl? other)
    {
        if (other == null)
        {
            return -1;
        }
        bool mine = state == RaceState.FINISHED;
        bool theirs = other.state == RaceState.FINISHED;
        if (mine && !theirs)
        {
            return -1;
        }
        if (theirs && !mine)
        {
            return 1;
        }
        if (mine)
        {
            return currentPosition < other.currentPosition ? -1 : 1;
        }
        return other.distanceTraveled.CompareTo(distanceTraveled);
    }

    /// <summary>The master client's final word on this car: its time and place, and it stops.</summary>
    [RemoteCallable]
    public void CorrectedTimeAndPosition(float time, int position, RemoteCallContext context)
    {
        if (!LapRaceTrust.FromMaster(context))
        {
            LapRaceTrust.Drop("corrected:" + context.SenderActorNumber, $"CorrectedTimeAndPosition from #{context.SenderActorNumber} dropped: only the master client settles a car");
            return;
        }
        CorrectedTimeAndPosition(time, position);
    }

    public void CorrectedTimeAndPosition(float time, int position)
    {
        currentPosition = position;
        raceTime = time;
        state = RaceState.FINISHED;
        lapsCompleted -= 1;
        Enabled = false;
    }

    // The owner's progress goes with the car's ticks: 4 + 1 + 1 + 1 bytes for most races.
    public void WriteView(ViewStreamWriter writer)
    {
        writer.WriteFloat(distanceTraveled);
        writer.WriteInt(lapsCompleted);
        writer.WriteInt(waypointsPassed);
        writer.WriteByte((byte)state);
    }

    public void ReadView(ViewStreamReader reader, ViewTickInfo info)
    {
        float distance = reader.ReadFloat();
        int laps = reader.ReadInt();
        int passed = reader.ReadInt();
        byte raceState = reader.ReadByte();
        if (reader.Overrun || !float.IsFinite(distance) || raceState > (byte)RaceState.FINISHED || laps < 0 || laps > 1000 || passed < 0)
        {
            return;
        }
        // Settled cars keep the master client's word; a copy waits for the start like the owner.
        if (state == RaceState.FINISHED || !Enabled || state == RaceState.COUNTDOWN)
        {
            return;
        }
        distanceTraveled = distance;
        lapsCompleted = laps;
        waypointsPassed = passed;
        if ((RaceState)raceState == RaceState.FINISHED)
        {
            state = RaceState.FINISHED;
        }
    }
}

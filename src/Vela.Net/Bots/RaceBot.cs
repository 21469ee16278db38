using System.Numerics;
using Vela.Net.Protocol;

namespace Vela.Net.Bots;

/// <summary>
/// A headless player that races like the game's networked car: it joins a room of two at random
/// (or creates one), instantiates its car, sends the car's 52-byte tick (steering, throttle minus
/// brake, handbrake, position, rotation, velocity) at the client's send rate, and a remote call
/// once a second. It drives on a circle chosen by its seed, so a run can be repeated.
/// Call <see cref="Update"/> once a frame.
/// </summary>
public sealed class RaceBot : IDisposable
{
    public const string CAR_PATH = "Cars/Bot";
    public const int TICK_BYTES = 52;

    private readonly double radius;
    private readonly double speed;
    private readonly Vector3 center;
    private readonly double startTime;
    private readonly double callPhase;
    private NetworkObjectInfo? car;
    private double nextCall;
    private int createAttempts;
    private double retryJoinAt = double.PositiveInfinity;
    private double retryCreateAt = double.PositiveInfinity;

    public RaceBot(string nickname, string gameVersion, int seed, RoomClientOptions? options = null, Action<NetLogLevel, string>? log = null)
    {
        var random = new Random(seed);
        radius = 20 + random.NextDouble() * 30;
        speed = 8 + random.NextDouble() * 8;
        center = new Vector3((float)(random.NextDouble() * 200 - 100), 0, (float)(random.NextDouble() * 200 - 100));
        // Players do not act in step: each bot's calls start at its own point of the second.
        callPhase = random.NextDouble();
        startTime = LocalClock.Now;
        Client = new RoomClient(gameVersion, log, options) { Nickname = nickname, UserId = nickname };
        Client.Connected += OnConnected;
        Client.JoinRandomFailed += (_, _) => CreateRoom();
        Client.JoinRoomFailed += (code, _) =>
        {
            // The partner has not made the room yet: ask again shortly (later when asking too often).
            if (code is RoomErrorCode.ROOM_NOT_FOUND or RoomErrorCode.RATE_LIMITED)
            {
                retryJoinAt = LocalClock.Now + (code == RoomErrorCode.RATE_LIMITED ? 1.0 : 0.25);
            }
        };
        Client.CreateRoomFailed += (code, _) =>
        {
            if (code == RoomErrorCode.RATE_LIMITED && RoomName != null)
            {
                retryCreateAt = LocalClock.Now + 1.0;
            }
            else if (code == RoomErrorCode.ROOM_NAME_TAKEN && createAttempts < 5)
            {
                CreateRoom();
            }
        };
        Client.JoinedRoom += OnJoinedRoom;
        Client.LeftRoom += () => car = null;
        Client.SerializationReceived += OnTick;
        Client.RemoteCallReceived += call =>
        {
            if (!call.IsLocal)
            {
                CallsReceived++;
            }
        };
    }

    public RoomClient Client { get; }

    /// <summary>
    /// A fixed room instead of matchmaking: the bot with <see cref="CreatesRoom"/> makes it, the other
    /// joins it by name (a harness pairs bots this way so none is left alone).
    /// </summary>
    public string? RoomName { get; set; }

    public bool CreatesRoom { get; set; }

    /// <summary>Seconds between two remote calls.</summary>
    public double CallInterval { get; set; } = 1.0;

    /// <summary>
    /// When set, a tick starts with the send time from this clock (a double in place of steering and
    /// throttle, so the tick stays 52 bytes) and <see cref="TickLatency"/> reports each arrival's age.
    /// </summary>
    public Func<double>? TickClock { get; set; }

    /// <summary>Seconds from send to arrival of each received tick, when <see cref="TickClock"/> is set.</summary>
    public Action<double>? TickLatency { get; set; }

    public int TicksReceived { get; private set; }

    public int CallsReceived { get; private set; }

    public int CallsSent { get; private set; }

    /// <summary>In a room with its car made.</summary>
    public bool IsRacing => car != null && Client.InRoom;

    public bool Start(string host, int port) => Client.Connect(host, port);

    /// <summary>Poll, drive, flush: one frame.</summary>
    public void Update()
    {
        Client.Poll();
        if (LocalClock.Now >= retryJoinAt && Client.State == ClientState.CONNECTED)
        {
            retryJoinAt = double.PositiveInfinity;
            Client.JoinRoom(RoomName!);
        }
        if (LocalClock.Now >= retryCreateAt && Client.State == ClientState.CONNECTED)
        {
            retryCreateAt = double.PositiveInfinity;
            Client.CreateRoom(RoomName!, new RoomOptions { MaxPlayers = 2 });
        }
        if (IsRacing)
        {
            double now = LocalClock.Now;
            if (now >= nextCall)
            {
                nextCall = now + CallInterval;
                if (Client.SendRemoteCall(car!.FirstViewId, "ReceiveColor", RemoteCallTarget.ALL, 0.2f, 0.4f, 0.8f, Client.Nickname))
                {
                    CallsSent++;
                }
            }
        }
        Client.Flush();
    }

    public void Dispose() => Client.Dispose();

    private void OnConnected()
    {
        if (RoomName == null)
        {
            Client.JoinRandomRoom(expectedMaxPlayers: 2);
        }
        else if (CreatesRoom)
        {
            Client.CreateRoom(RoomName, new RoomOptions { MaxPlayers = 2 });
        }
        else
        {
            Client.JoinRoom(RoomName);
        }
    }

    private void CreateRoom()
    {
        createAttempts++;
        Client.CreateRoom(createAttempts == 1 ? Client.Nickname : $"{Client.Nickname}.{createAttempts}", new RoomOptions { MaxPlayers = 2 });
    }

    private void OnJoinedRoom()
    {
        var (position, rotation, _) = Pose(LocalClock.Now - startTime);
        car = Client.Instantiate(CAR_PATH, position, rotation);
        if (car != null)
        {
            Client.RegisterViewWriter(car.FirstViewId, WriteTick);
            nextCall = LocalClock.Now + CallInterval * callPhase;
        }
    }

    private void WriteTick(ViewStreamWriter writer)
    {
        var (position, rotation, velocity) = Pose(LocalClock.Now - startTime);
        if (TickClock != null)
        {
            writer.WriteDouble(TickClock());
        }
        else
        {
            writer.WriteFloat(0.1f);
            writer.WriteFloat(0.7f);
        }
        writer.WriteFloat(0f);
        writer.WriteVector3(position);
        writer.WriteQuaternion(rotation);
        writer.WriteVector3(velocity);
    }

    private void OnTick(int viewId, int sender, ViewStreamReader reader)
    {
        TicksReceived++;
        if (TickClock != null && TickLatency != null && reader.Length == TICK_BYTES)
        {
            TickLatency(TickClock() - reader.ReadDouble());
        }
    }

    private (Vector3 Position, Quaternion Rotation, Vector3 Velocity) Pose(double t)
    {
        double angle = t * speed / radius;
        var position = center + new Vector3((float)(Math.Cos(angle) * radius), 0, (float)(Math.Sin(angle) * radius));
        var velocity = new Vector3((float)(-Math.Sin(angle) * speed), 0, (float)(Math.Cos(angle) * speed));
        var rotation = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), (float)-angle);
        return (position, rotation, velocity);
    }
}

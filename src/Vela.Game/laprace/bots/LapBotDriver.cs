using Vela.Autopilot;
using Vela.Engine.Core;
using Vela.Engine.Vehicles;

namespace Vela.LapBots;

/// <summary>
/// A bot at the wheel of the race's own car: from GO (after its skill's reaction pause) it follows
/// the racing line by pure pursuit at the line's speed (its skill's share of it), through the same
/// driver input the keys feed; it fires the selected weapon at an enemy ahead in range (a mine at
/// one close behind), picks a weapon with rounds when the selected one is empty, and backs off a
/// barrier when it is stuck.
/// </summary>
public sealed class LapBotDriver : Behaviour
{
    /// <summary>Slower than this (m/s) for <see cref="STUCK_SECONDS"/> while it means to go counts as stuck.</summary>
    public const float STUCK_SPEED = 1.5f;
    public const float STUCK_SECONDS = 1.5f;
    public const float REVERSE_SECONDS = 1.4f;

    /// <summary>A shot goes at an enemy this far ahead (metres) and about this wide either side at that range.</summary>
    public const float FIRE_RANGE = 45f;
    public const float FIRE_MIN = 4f;
    public const float FIRE_HALF_WIDTH = 2.5f;

    /// <summary>A mine is laid for an enemy this close behind.</summary>
    public const float MINE_RANGE = 18f;

    public NetRaceManager? race;

    public AutopilotSkill skill = AutopilotSkill.Hard;

    private readonly AutopilotInputMode mode = new();
    private InputMode? playerMode;
    private VehicleMobileInput? input;
    private RacingLine? line;
    private int nearest = -1;
    private float waited;
    private float slowFor;
    private float reverseLeft;
    private float reverseSteer;
    private float sightFor;
    private float mistakeLeft;
    private float mistakeSteer;
    private float nextMistakeCheck;
    private Rng rng = new(1);
    private float wheelbase = 2.6f;

    /// <summary>Times it backed off after getting stuck.</summary>
    public int Recoveries { get; private set; }

    public RacingLine? Line => line;

    /// <summary>Puts a bot of <paramref name="skill"/> at the wheel of <paramref name="race"/>'s local car.</summary>
    public static LapBotDriver Join(NetRaceManager race, AutopilotSkill skill)
    {
        LapBotDriver bot = race.SceneObject.GetComponent<LapBotDriver>() ?? race.SceneObject.AddComponent<LapBotDriver>();
        bot.race = race;
        bot.skill = skill;
        bot.rng = new Rng(skill.Seed);
        return bot;
    }

    protected override void OnDisabled() => LeaveSeat();

    protected override void OnFrame()
    {
        if (!race.IsAlive() || !race!.localCar.IsAlive())
        {
            return;
        }
        CarRaceControl car = race.localCar!;
        if (car.state == RaceState.FINISHED || !car.Enabled)
        {
            LeaveSeat();
            return;
        }
        if (race.state != RaceState.RACING || car.state != RaceState.RACING)
        {
            return;
        }
        waited += Clock.DeltaTime;
        if (waited < skill.ReactionSeconds || !TakeSeat())
        {
            return;
        }
        line ??= BuildLine(car);
        if (line == null)
        {
            return;
        }
        Drive(car, Clock.DeltaTime);
        UseWeapons(car, Clock.DeltaTime);
    }

    private bool TakeSeat()
    {
        input ??= race!.Session.Input;
        if (!input.IsAlive())
        {
            return false;
        }
        if (input!.currentInput != mode)
        {
            playerMode = input.currentInput;
            input.currentInput = mode;
            mode.Release();
            if (race!.localCar!.GetComponent<VehiclePhysics>() is { } physics && CarBody.Of(physics.SceneObject) is { } body)
            {
                wheelbase = body.Wheelbase;
            }
        }
        return true;
    }

    private void LeaveSeat()
    {
        if (input.IsAlive() && input!.currentInput == mode)
        {
            mode.Release();
            input.currentInput = playerMode;
        }
    }

    private static RacingLine? BuildLine(CarRaceControl car)
    {
        Checkpoint? first = SceneObject.Find(Checkpoint.FIRST_NAME)?.GetComponent<Checkpoint>();
        var pickups = new List<Vector2>();
        foreach (CollectableSpawn p in SceneObject.FindAllOfType<CollectableSpawn>())
        {
            pickups.Add(RacingLine.Ground(p.Transform.Position));
        }
        Circuit? circuit = null;
        foreach (Circuit c in Circuit.ALL)
        {
            if (c.SceneName == Scenes.Active.Name)
            {
                circuit = c;
            }
        }
        float width = first?.GetComponent<BoxCollider>() is { } gate ? MathF.Max(4f, gate.size.X - 2f) : 10f;
        RacingLine? built = RacingLine.Build(first, pickups, circuit?.Line, width);
        if (built == null)
        {
            Log.Warning("The lap bot finds no closed chain of gates to race round");
        }
        return built;
    }

    private void Drive(CarRaceControl car, float dt)
    {
        RacingLine l = line!;
        Transform t = car.Transform;
        Vector2 pos = RacingLine.Ground(t.Position);
        Vector2 forward = Vector2.Normalize(RacingLine.Ground(t.Forward) + new Vector2(0f, 1e-6f));
        Vector2 right = new(forward.Y, -forward.X);
        VehiclePhysics? physics = car.GetComponent<VehiclePhysics>();
        RigidBody? rb = car.GetComponent<RigidBody>();
        float speed = rb != null ? Vector3.Dot(rb.Velocity, t.Forward) : 0f;
        nearest = l.Nearest(pos, nearest);

        float lookAhead = 5f + 0.45f * MathF.Abs(speed);
        Vector2 aim = l.Point(nearest + (int)(lookAhead / RacingLine.STEP));
        Vector2 d = aim - pos;
        float ahead = Vector2.Dot(d, forward);
        float side = Vector2.Dot(d, right);
        float curvature = ahead > 0f ? 2f * side / MathF.Max(d.LengthSquared(), 0.04f) : MathF.Sign(side) * 10f;
        float maxSteer = (physics?.SteerLockAt(speed) ?? 35f) * Mathf.DEG_TO_RAD;
        float steer = Math.Clamp(MathF.Atan(curvature * wheelbase) / MathF.Max(maxSteer, 0.05f), -1f, 1f);

        float top = (physics?.maxSpeedForward ?? 20f) * skill.SpeedShare;
        float target = MathF.Min(top, MinSpeedAhead(l, nearest, MathF.Max(speed, 0f)) * (0.6f + 0.4f * skill.SpeedShare));

        if (reverseLeft > 0f)
        {
            reverseLeft -= dt;
            Gear((int)VehicleMobileInput.Transmission.R);
            Apply(reverseSteer, 0.8f, 0f);
            if (reverseLeft <= 0f)
            {
                Gear((int)VehicleMobileInput.Transmission.D);
                slowFor = 0f;
            }
            return;
        }
        Gear((int)VehicleMobileInput.Transmission.D);
        slowFor = speed < STUCK_SPEED ? slowFor + dt : 0f;
        if (slowFor > STUCK_SECONDS)
        {
            // Backing off with the wheel the other way brings the nose round towards the line.
            Recoveries++;
            reverseLeft = REVERSE_SECONDS;
            reverseSteer = -MathF.Sign(side == 0f ? 1f : side);
            slowFor = 0f;
            return;
        }
        steer = Math.Clamp(steer + Mistake(dt), -1f, 1f);
        if (speed < target)
        {
            Apply(steer, Math.Clamp(0.35f + (target - speed) * 0.25f, 0f, 1f), 0f);
        }
        else
        {
            Apply(steer, 0f, speed > target + 1f ? Math.Clamp((speed - target) * 0.3f, 0f, 1f) : 0f);
        }
    }

    /// <summary>The slowest the line asks for over the stretch the car needs to brake in.</summary>
    private static float MinSpeedAhead(RacingLine l, int from, float speed)
    {
        int span = 2 + (int)(speed * 0.4f / RacingLine.STEP);
        float min = float.MaxValue;
        for (int i = 0; i <= span; i++)
        {
            min = MathF.Min(min, l.SpeedAt(from + i));
        }
        return min;
    }

    /// <summary>Now and then a less able bot lets the wheel wander for a moment.</summary>
    private float Mistake(float dt)
    {
        if (mistakeLeft > 0f)
        {
            mistakeLeft -= dt;
            return mistakeSteer;
        }
        nextMistakeCheck -= dt;
        if (nextMistakeCheck <= 0f)
        {
            nextMistakeCheck = 3f;
            if (rng.Value < skill.MistakeChance)
            {
                mistakeLeft = 0.4f;
                mistakeSteer = (rng.Value < 0.5f ? -1f : 1f) * AutopilotSkill.MISTAKE_STEER;
            }
        }
        return 0f;
    }

    private void UseWeapons(CarRaceControl car, float dt)
    {
        WeaponManager? weapons = car.GetComponent<WeaponManager>();
        if (weapons == null || !weapons.Enabled || weapons.weaponSelected is not { } selected)
        {
            return;
        }
        if (selected.currentAmmo <= 0)
        {
            foreach (Weapon w in weapons.weapons)
            {
                if (w.currentAmmo > 0)
                {
                    weapons.RequestCycle();
                    break;
                }
            }
            return;
        }
        bool laid = selected.bullet?.type == BulletType.Fixed;
        sightFor = EnemyInSight(car, laid) ? sightFor + dt : 0f;
        if (selected.Ready && sightFor >= skill.ReactionSeconds * 0.5f)
        {
            weapons.RequestFire();
        }
    }

    /// <summary>An enemy car ahead within range and about in line (or, for a mine, close behind).</summary>
    public static bool EnemyInSight(CarRaceControl car, bool behind)
    {
        Transform t = car.Transform;
        Vector2 pos = RacingLine.Ground(t.Position);
        Vector2 forward = Vector2.Normalize(RacingLine.Ground(t.Forward) + new Vector2(0f, 1e-6f));
        Vector2 right = new(forward.Y, -forward.X);
        NetRaceManager? race = NetRaceManager.instance;
        if (race == null)
        {
            return false;
        }
        foreach (CarRaceControl other in race.carControllers)
        {
            if (other == car || !other.IsAlive() || other.state == RaceState.FINISHED)
            {
                continue;
            }
            Vector2 d = RacingLine.Ground(other.Transform.Position) - pos;
            float ahead = Vector2.Dot(d, forward);
            float side = MathF.Abs(Vector2.Dot(d, right));
            if (behind ? ahead < -FIRE_MIN && ahead > -MINE_RANGE && side < FIRE_HALF_WIDTH
                       : ahead > FIRE_MIN && ahead < FIRE_RANGE && side < FIRE_HALF_WIDTH + ahead * 0.05f)
            {
                return true;
            }
        }
        return false;
    }

    private void Gear(int gear)
    {
        if (race!.Session.Gear != gear)
        {
            race.Session.SetGear(gear);
        }
    }

    private void Apply(float steer, float throttle, float brake)
    {
        mode.steer = steer;
        mode.throttle = throttle;
        mode.brake = brake;
        mode.handbrake = 0f;
    }
}

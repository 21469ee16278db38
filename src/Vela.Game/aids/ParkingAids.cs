namespace Vela;

/// <summary>
/// The parking aids of one driving session: the sensors (read every fixed step from the car's
/// contact outline), the HUD strip, the beeps and the guide lines follow the session's car and gear.
/// They only read the session; the parked test and the contact rule never see them.
/// </summary>
public class ParkingAids : Behaviour
{
    public DrivingSession? session;

    public SensorStrip? strip;

    public GuideLines? guides;

    private SceneObject? car;
    private LevelController? level;
    private BoxCollider? outline;
    private int levelIndex = -1;
    private bool sensorsOn;
    private bool guidesOn;
    private MarkingPalette.Kind painted = (MarkingPalette.Kind)(-1);
    private ContactMarker? paintedMarker;

    public ParkingSensors Sensors { get; } = new();

    /// <summary>The sensors are on for this level and have a car to read.</summary>
    public bool SensorsActive => sensorsOn && outline != null && !outline.IsDestroyed;

    /// <summary>The guide lines are on for this level.</summary>
    public bool GuidesActive => guidesOn && car.IsAlive();

    /// <summary>True while this attempt had any aid on; the result panel tells so.</summary>
    public bool UsedThisAttempt { get; private set; }

    public int Gear => session?.Gear ?? (int)VehicleMobileInput.Transmission.P;

    public bool DrivingShown => session is { DrivingScreenShown: true };

    public SceneObject? Car => car;

    /// <summary>The level the session plays, for the per-level defaults; set by the mode.</summary>
    public int LevelIndex
    {
        get => levelIndex;
        set
        {
            levelIndex = value;
            Reread();
        }
    }

    /// <summary>Reads the switches again (after the options changed, or a new level).</summary>
    public void Reread()
    {
        sensorsOn = AidSettings.SensorsOn(Math.Max(levelIndex, 0));
        guidesOn = AidSettings.GuidesOn(Math.Max(levelIndex, 0));
        UsedThisAttempt |= sensorsOn || guidesOn;
        if (!sensorsOn)
        {
            Sensors.Clear();
        }
    }

    /// <summary>A new attempt starts: the note on the result panel starts again.</summary>
    public void NewAttempt() => UsedThisAttempt = sensorsOn || guidesOn;

    protected override void OnFixedStep()
    {
        Follow();
        if (SensorsActive)
        {
            Sensors.Sense(outline!);
        }
    }

    protected override void OnFrame()
    {
        Follow();
        Paint();
        if (strip.IsAlive())
        {
            strip!.Show(SensorsActive && DrivingShown ? Sensors : null, AidSettings.Palette);
        }
        if (guides.IsAlive())
        {
            guides!.Follow(this);
        }
    }

    /// <summary>Gathers the obstacles again (something was added to the level).</summary>
    public void Recollect()
    {
        car = null;
        level = null;
        Follow();
    }

    /// <summary>Picks up a new car or level: its outline and the obstacles it can meet.</summary>
    private void Follow()
    {
        if (session == null)
        {
            return;
        }
        SceneObject? nowCar = session.Car.IsAlive() ? session.Car : null;
        LevelController? nowLevel = session.Level.IsAlive() ? session.Level : null;
        if (nowCar == car && nowLevel == level)
        {
            return;
        }
        car = nowCar;
        level = nowLevel;
        outline = session.CarContacts?.centerCollider as BoxCollider;
        Sensors.Collect(car, nowLevel?.SceneObject);
        if (nowLevel != null && nowLevel.GetComponent<LevelInfo>() is { } info && info.index != levelIndex)
        {
            LevelIndex = info.index;
        }
        NewAttempt();
        painted = (MarkingPalette.Kind)(-1);
    }

    /// <summary>The chosen palette on the bays, the stage pills and the contact marker; again when the level or the palette changes.</summary>
    private void Paint()
    {
        if (session == null)
        {
            return;
        }
        MarkingPalette.Kind kind = AidSettings.Palette;
        if (kind != painted && level.IsAlive())
        {
            painted = kind;
            LevelController l = level!;
            l.inactiveEndPointColor = MarkingPalette.Of(kind, MarkingPalette.State.TARGET_BAY);
            l.activeEndPointColor = MarkingPalette.Of(kind, MarkingPalette.State.REACHED_BAY);
            l.unavailableEndPointColor = MarkingPalette.Of(kind, MarkingPalette.State.BAY);
            for (int i = 0; i < l.endPoints.Length; i++)
            {
                if (l.endPoints[i] is { } point && point.IsAlive() && point.GetComponent<BasicColorChanger>() is { } changer)
                {
                    changer.SetColor(i > l.CurrentStageIndex ? l.unavailableEndPointColor : l.inactiveEndPointColor);
                }
            }
            if (kind != MarkingPalette.Kind.STANDARD)
            {
                // The standard pills are the HUD's own; the others follow the palette.
                session.stageOpenColor = MarkingPalette.Of(kind, MarkingPalette.State.STAGE_OPEN);
                session.stageReachedColor = MarkingPalette.Of(kind, MarkingPalette.State.STAGE_REACHED);
                session.PaintStages();
            }
            paintedMarker = null;
        }
        if (session.ContactPoint != null && !paintedMarker.IsAlive() && session.levelParent.IsAlive()
            && session.levelParent!.SceneObject.GetComponentInChildren<ContactMarker>() is { } marker)
        {
            paintedMarker = marker;
            foreach (MeshRenderer r in marker.SceneObject.GetComponentsInChildren<MeshRenderer>())
            {
                if (r.sharedMaterial is { } m)
                {
                    m.color = MarkingPalette.Of(kind, MarkingPalette.State.CONTACT);
                }
            }
        }
    }

    /// <summary>The colour the contact marker was given, for tests; none before a contact.</summary>
    public Color? ContactColor => paintedMarker.IsAlive() && paintedMarker!.SceneObject.GetComponentInChildren<MeshRenderer>()?.sharedMaterial is { } m ? m.color : null;
}

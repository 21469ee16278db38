using System.Globalization;
using Vela.Net.Protocol;
using Vela.Network;

namespace Vela;

/// <summary>
/// The local car's HUD texts (speed in mph, lap of all laps, place, race messages) and the car's
/// icon for the player panels, read from the owner's "car" number. Also sends and hears the colour
/// message ("ReceiveColor").
/// </summary>
public class CarGUI : Behaviour
{
    /// <summary>Miles per hour in one metre per second.</summary>
    public const float MPH_PER_METRE_PER_SECOND = 2.2369363f;

    public const string ICON_PREFIX = "icon";

    public Text? speedGUI;

    public Text? positionGUI;

    public Text? lapGUI;

    public Text? messagesGUI;

    public Sprite? carIcon;

    public RigidBody? m_rigidbody;

    public CarRaceControl? carRaceControl;

    private NetworkView? view;

    // The texts change a few times a second; each is rebuilt only when its number changes.
    private int shownSpeed = int.MinValue;
    private int shownLap = int.MinValue;
    private int shownLaps = int.MinValue;
    private int shownPosition = int.MinValue;

    protected override void OnFirstFrame()
    {
        m_rigidbody = GetComponent<RigidBody>();
        carRaceControl = GetComponent<CarRaceControl>();
        view = GetComponent<NetworkView>();
    }

    protected override void OnFrame()
    {
        if (speedGUI.IsAlive() && m_rigidbody != null)
        {
            int mph = SpeedMph(m_rigidbody.Speed);
            if (mph != shownSpeed)
            {
                shownSpeed = mph;
                speedGUI!.Value = mph.ToString(CultureInfo.InvariantCulture);
            }
        }
        if (carRaceControl == null)
        {
            return;
        }
        if (lapGUI.IsAlive() && (carRaceControl.lapsCompleted + 1 != shownLap || carRaceControl.totalLaps != shownLaps))
        {
            shownLap = carRaceControl.lapsCompleted + 1;
            shownLaps = carRaceControl.totalLaps;
            lapGUI!.Value = LapText(carRaceControl.lapsCompleted, carRaceControl.totalLaps);
        }
        if (positionGUI.IsAlive() && carRaceControl.currentPosition != shownPosition)
        {
            shownPosition = carRaceControl.currentPosition;
            positionGUI!.Value = shownPosition.ToString(CultureInfo.InvariantCulture);
        }
        if (messagesGUI.IsAlive() && carRaceControl.waypointsPassed > 0 && carRaceControl.state != RaceState.FINISHED && messagesGUI!.Value.Length > 0)
        {
            messagesGUI.Value = string.Empty;
        }
    }

    /// <summary>Metres per second to whole miles per hour, truncated (10 m/s is 22 mph).</summary>
    public static int SpeedMph(float metresPerSecond) => (int)(metresPerSecond * MPH_PER_METRE_PER_SECOND);

    /// <summary>"1/2" on the first of two laps.</summary>
    public static string LapText(int lapsCompleted, int totalLaps) =>
        (lapsCompleted + 1).ToString(CultureInfo.InvariantCulture) + "/" + totalLaps.ToString(CultureInfo.InvariantCulture);

    /// <summary>The icon of the owner's car ("icon" and the owner's "car" number), read once.</summary>
    public Sprite? GetIcon()
    {
        if (carIcon == null)
        {
            // Asked of other players' cars too, whose HUD part never runs.
            view = view.IsAlive() ? view : GetComponent<NetworkView>();
            int number = LapRaceProperties.CarNumberOf(view.IsAlive() && view!.IsBound ? view.OwnerActorNumber : 0);
            carIcon = ResourceStore.Load<Sprite>(ICON_PREFIX + number.ToString(CultureInfo.InvariantCulture));
        }
        return carIcon;
    }

    public void SendColor(Color color)
    {
        string name = NetworkSession.CurrentOrNull?.Client.Nickname ?? string.Empty;
        if (view.IsAlive() && view!.IsBound)
        {
            view.SendRemoteCall(nameof(ReceiveColor), RemoteCallTarget.ALL, color.r, color.g, color.b, name);
        }
        else
        {
            ReceiveColor(color.r, color.g, color.b, name);
        }
    }

    [RemoteCallable]
    public void ReceiveColor(float r, float g, float b, string name)
    {
        Log.Debug("Received color for: " + name);
        var color = new Color(r, g, b, 1f);
        Log.Debug("Color: " + color);
    }
}

/*
 * Steps a lap race from PRE_START through COUNTDOWN and RACING to FINISHED, one check per frame in
 * OnFrame. The remote calls only record what arrived (a count of loaded players, a start time),
 * and the frame update acts on it. StartRace gathers the tagged cars into carControllers, which
 * Rank sorts and numbers and Fill then reads to place each car on a panel row. Rank therefore has
 * to run before Fill, and a car missing from that list appears on no panel.
 */
using System.Globalization;
using Vela.Net;
using Vela.Net.Protocol;
using Vela.Network;

namespace Vela;

/// <summary>
/// Runs a lap race: each client creates its own car ("Car" and its "car" number) at its "spawn"
/// point, confirms with "ConfirmLoad", and the master client sends "StartCountdown" with a start
/// time 4 s ahead on the service's clock. The cars race the laps through the gates; the panels rank
/// them and the end panel shows the order with times. Driving goes through the shared
/// <see cref="DrivingSession"/>. Its scene object carries the network view for the race's calls.
/// </summary>
public partial class NetRaceManager : NetworkBehaviour
{
    /// <summary>
    /// Upper limit on the wait in PRE_START, so a confirmation that never comes cannot hold the
    /// race back for good.
    /// </summary>
    public const float CONFIRM_WAIT_SECONDS = 5f;
    public const float COUNTDOWN_SECONDS = 4f;
    public const float GO_SECONDS = 3f;
    public const string GO_TEXT = "GO!";

    public static NetRaceManager? instance;

    public GameCameraController? cameraControl;

    public Text? lapGUI;
    public Text? positionGUI;
    public Text? speedGUI;
    public Text? messagesGUI;

    public Image? weaponImageGUI;
    public Text? weaponTextGUI;

    public UiRect? playersPanel;
    public UiRect? endRacePanel;

    /// <summary>
    /// Both lists are replaced in OnFirstFrame by the rows found under the panels, so entries set
    /// earlier do not last.
    /// </summary>
    public List<CarPanelGUI> carPanelGUIs = [];
    public List<CarPanelGUI> endRaceGUIs = [];

    public int loadedPlayers;

    public CarRaceControl? localCar;

    public List<CarRaceControl> carControllers = [];

    /// <summary>
    /// Seconds since this manager began updating until StartRace sets it to 0, then seconds of
    /// racing. The confirm wait reads it in the first sense, the GO message in the second.
    /// </summary>
    public float raceTime;

    /// <summary>
    /// A moment on the service's clock, so compare it with NetworkTime and not with raceTime.
    /// </summary>
    public double startTimestamp;

    public RaceState state = RaceState.PRE_START;

    public Transform[] spawnPoints = [];

    /// <summary>The controls templates and their parent, handed to the session.</summary>
    public SceneObject?[] controlTemplates = new SceneObject?[5];
    public Transform? controlsParent;

    private NetworkView? view;
    /// <summary>
    /// Starts at a value no countdown reaches, so the first count is written to the HUD.
    /// </summary>
    private int shownCount = int.MinValue;
    private bool driveNextFrame;

    /// <summary>The driving this race runs on.</summary>
    public DrivingSession Session { get; } = new();

    private static RoomClient Client => NetworkSession.Current.Client;

    /// <summary>
    /// Looks the component up again whenever the cached one is missing or destroyed.
    /// </summary>
    private NetworkView? View => view.IsAlive() ? view : view = GetComponent<NetworkView>();

    protected override void OnFirstFrame()
    {
        instance = this;
        Log.Info("Created car");
        CreateLocalCar();
        // Every client keeps its own count, so whichever one is master can compare it with the
        // number of players.
        View?.SendRemoteCall(nameof(ConfirmLoad), RemoteCallTarget.ALL);
        endRaceGUIs = RowsOf(endRacePanel);
        carPanelGUIs = RowsOf(playersPanel);
    }

    protected override void OnDestroyed()
    {
        // Clears the reference only if it is still this manager's, so a successor that has already
        // registered is kept.
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void OnFrame()
    {
        raceTime += Clock.DeltaTime;
        Rank();
        switch (state)
        {
            case RaceState.PRE_START:
                // This can hold on several frames before the call takes effect; StartCountdown
                // accepts only the first one, so repeats do not move the start time.
                if (Client.IsMasterClient && Client.InRoom && (raceTime >= CONFIRM_WAIT_SECONDS || loadedPlayers == Client.Players.Count))
                {
                    View?.SendRemoteCall(nameof(StartCountdown), RemoteCallTarget.ALL, NetworkSession.Current.NetworkTime + COUNTDOWN_SECONDS);
                }
                break;
            case RaceState.COUNTDOWN:
                double now = NetworkSession.Current.NetworkTime;
                // The cast drops the fraction and 1 is added: 3.2 s left shows 4, and 0.4 s left
                // shows 1.
                ShowCount((int)(startTimestamp - now) + 1);
                if (now >= startTimestamp)
                {
                    StartRace();
                }
                break;
            case RaceState.RACING:
                PutInDrive();
                SetMessage(raceTime <= GO_SECONDS ? GO_TEXT : string.Empty);
                break;
            case RaceState.FINISHED:
                Fill(endRaceGUIs);
                break;
        }
        // The local car alone ends the race here, whatever the others are doing. The last
        // condition makes this run once; the end panel's rows are then refilled each frame, so
        // later finishers still move into place.
        if (localCar.IsAlive() && localCar!.state == RaceState.FINISHED && state != RaceState.FINISHED)
        {
            state = RaceState.FINISHED;
            SetShown(endRacePanel, true);
            StopDriving();
        }
        Fill(carPanelGUIs);
    }

    [RemoteCallable]
    public void ConfirmLoad() => loadedPlayers++;

    [RemoteCallable]
    public void StartCountdown(double startTimestamp, RemoteCallContext context)
    {
        if (!LapRaceTrust.FromMaster(context))
        {
            LapRaceTrust.Drop("countdown:" + context.SenderActorNumber, $"StartCountdown from #{context.SenderActorNumber} dropped: only the master client starts the race");
            return;
        }
        // NaN or positive infinity would never satisfy the start test in OnFrame and would leave
        // the race in COUNTDOWN.
        if (state != RaceState.PRE_START || !double.IsFinite(startTimestamp))
        {
            return;
        }
        Log.Info("Countdown");
        state = RaceState.COUNTDOWN;
        this.startTimestamp = startTimestamp;
    }

    public void StartRace()
    {
        Log.Info("Start");
        state = RaceState.RACING;
        Checkpoint? first = SceneObject.Find(Checkpoint.FIRST_NAME)?.GetComponent<Checkpoint>();
        float lap = Checkpoint.MeasureCircuit(first);
        foreach (SceneObject car in SceneObject.FindAllWithTag(LapRaceLayers.PLAYER_TAG))
        {
            if (car.GetComponent<CarRaceControl>() is not { } control)
            {
                continue;
            }
            // Keeps a car from being listed twice, which would give it two ranks.
            if (!carControllers.Contains(control))
            {
                carControllers.Add(control);
            }
            // Input is enabled on every car, but only the local car is made controlable further
            // down.
            if (car.GetComponent<CarInput>() is { } input)
            {
                input.Enabled = true;
            }
            control.currentWaypoint = first;
            control.lapLength = lap;
            control.state = RaceState.RACING;
        }
        if (localCar.IsAlive())
        {
            if (localCar!.GetComponent<CarInput>() is { } input)
            {
                input.controlable = true;
            }
            if (localCar.GetComponent<WeaponManager>() is { } weapons)
            {
                weapons.Enabled = true;
            }
        }
        raceTime = 0f;
        StartDriving();
    }

    /// <summary>Leaves the room and goes back to the lap-race lobby.</summary>
    public void ResetToMenu()
    {
        if (Client.InRoom)
        {
            Client.LeaveRoom();
        }
        Scenes.LoadAsync(LapRaceResources.MENU_SCENE);
    }

    public override void OnPlayerDeparted(RoomPlayer player)
    {
        Log.Info(player.Nickname + " disconnected...");
        // Stops at the first match from the end, so one departure removes at most one car.
        for (int i = carControllers.Count - 1; i >= 0; i--)
        {
            CarRaceControl car = carControllers[i];
            if (!car.IsAlive() || Client.CurrentRoom?.GetPlayer(car.OwnerActorNumber) == null)
            {
                carControllers.RemoveAt(i);
                break;
            }
        }
    }

    /// <summary>Sorts the cars (insertion sort: a handful of cars, no allocation) and numbers them 1, 2, 3 ...</summary>
    public void Rank()
    {
        List<CarRaceControl> cars = carControllers;
        for (int i = cars.Count - 1; i >= 0; i--)
        {
            // Destroyed cars must go before the sort, which calls CompareTo on each entry.
            if (!cars[i].IsAlive())
            {
                cars.RemoveAt(i);
            }
        }
        for (int i = 1; i < cars.Count; i++)
        {
            CarRaceControl c = cars[i];
            int j = i - 1;
            // Strictly greater, so cars that compare equal keep their order and do not swap rows
            // from frame to frame.
            while (j >= 0 && cars[j].CompareTo(c) > 0)
            {
                cars[j + 1] = cars[j];
                j--;
            }
            cars[j + 1] = c;
        }
        for (int i = 0; i < cars.Count; i++)
        {
            cars[i].currentPosition = i + 1;
        }
    }

    /// <summary>Row number <c>currentPosition</c> − 1 shows each car; rows past the cars show none.</summary>
    public void Fill(List<CarPanelGUI> rows)
    {
        // With 2 cars and 6 rows, rows 2 to 5 are emptied.
        for (int r = carControllers.Count; r < rows.Count; r++)
        {
            rows[r].SetCar(null);
        }
        foreach (CarRaceControl car in carControllers)
        {
            int row = car.currentPosition - 1;
            // Cars added by StartRace reach that frame's Fill before Rank has numbered them; a
            // position outside the rows is skipped.
            if (row >= 0 && row < rows.Count)
            {
                rows[row].SetCar(car);
            }
        }
    }

    private void ShowCount(int count)
    {
        // Comparing the number first avoids building a string every frame.
        if (count != shownCount)
        {
            shownCount = count;
            SetMessage(count.ToString(CultureInfo.InvariantCulture));
        }
    }

    private void SetMessage(string text)
    {
        if (messagesGUI.IsAlive() && !string.Equals(messagesGUI!.Value, text, StringComparison.Ordinal))
        {
            messagesGUI.Value = text;
        }
    }

    /// <summary>
    /// A missing panel gives an empty list, which Fill passes over without effect.
    /// </summary>
    private static List<CarPanelGUI> RowsOf(UiRect? panel)
    {
        var rows = new List<CarPanelGUI>();
        if (panel.IsAlive())
        {
            // The rows in hierarchy order (a panel's card may hold them a level down).
            rows.AddRange(panel!.SceneObject.GetComponentsInChildren<CarPanelGUI>(true));
        }
        return rows;
    }

    internal static void SetShown(Component? c, bool value)
    {
        if (c.IsAlive())
        {
            c!.SceneObject.SetActive(value);
        }
    }
}

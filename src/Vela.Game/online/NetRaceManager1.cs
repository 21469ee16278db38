using System.Collections;
using System.Globalization;
using Vela.Network;
using Vela.Engine.UI;
using Vela.Net;
using Vela.Net.Protocol;

namespace Vela;

/// <summary>
/// Runs the online parking race: every client loads the same level and its own networked car,
/// confirms with "ConfirmLoad", the master client sends "StartCountdown" with a start time on the
/// service's clock, and the first to park in P at the last end point wins; touching an obstacle
/// loses. The result goes into the player's profile (RP, XP and level, wins or losses) and the
/// snapshot is published again. Its scene object carries the network view for the race's calls.
/// </summary>
public partial class NetRaceManager1 : NetworkBehaviour
{
    /// <summary>The master client starts the countdown this long after its scene started, even without every confirmation.</summary>
    public const float CONFIRM_WAIT_SECONDS = 5f;

    public Text? countDownText;
    public float raceTime;
    public double startTimestamp;
    public Text? timerText;
    public float countdownSeconds = 3f;
    public float winRatingAmount = 100f;
    public float opponentLooseRatingAmount = 50f;
    public float looseRatingAmount = -100f;
    public float opponentWinRatingAmount = -50f;
    public Text? ratingText;
    public string looseRatingFormat = "You loss {0} RP";
    public Color looseRatingTextColor = Color.red;
    public string earnRatingFormat = "Earned {0} RP";
    public Color earnRatingTextColor = Color.green;
    public int winXPAmount = 100;
    public int opponentLooseXPAmount = 50;
    public int looseXPAmount = 25;
    public int opponentWinXPAmount = 50;
    public Text? levelUpText;
    public string levelUpFormat = "Level {0} reached!";
    public Text? xpText;
    public string earnXPFormat = "+ {0} XP";
    public Color earnXPTextColor = Color.green;
    public SceneObject? preloaderPanel;
    public Text? preloaderText;
    public string waitingPlayertText = "Waiting for opponents...";
    public SceneObject? gameContainer;
    public GameController.GameStateSettings completeLevelSettings = new();
    public GameController.GameStateSettings failedLevelSettings = new();
    public Transform? levelContainer;
    public Text? levelTimeText;
    public Color[] availableCarColors = [];
    public Transform? indicatorsContainer;
    public SceneObject? indicatorPrefab;
    public Color reachedColor = Color.green;
    public Color inactiveColor = Color.grey;
    public SceneObject? accelerometerPrefab;
    public SceneObject? arrowsRightPrefab;
    public SceneObject? arrowsLeftPrefab;
    public SceneObject? visualWheelRightPrefab;
    public SceneObject? visualWheelLeftPrefab;
    public GameController.Transmission transmissionConfig = new();
    public Transform? inputContainer;
    public int CurrentLevelIndex;
    public GameCameraController? cameraController;
    public VehicleMobileInput? mobileInput;
    public LevelController? levelController;
    public CollidersDetector? currentCarCollider;
    public float levelTime;
    public int loadedPlayers;
    public RaceState state = RaceState.PRE_START;
    public bool leave;

    /// <summary>Says in plain words why the race ended early (the opponent left, the connection went); may be absent.</summary>
    public Text? infoText;

    /// <summary>The local player's networked car.</summary>
    public SceneObject? currentCar;

    private NetworkView? view;
    private bool startRoutineStarted;

    /// <summary>The room's race id when this race began (the master raises it as it sends the room here).</summary>
    private int raceId;

    /// <summary>The players this race is against: the others in the room when the scene started.</summary>
    private readonly HashSet<int> opponents = [];

    /// <summary>A result went into the profile: the race gives no other.</summary>
    private bool settled;

    private bool droppedLogged;

    /// <summary>The race id this race runs under.</summary>
    public int RaceId => raceId;

    /// <summary>A result has been applied to the profile for this race.</summary>
    public bool Settled => settled;

    /// <summary>The driving this race's rules run on.</summary>
    public DrivingSession Session { get; } = new();

    private static RoomClient Client => NetworkSession.Current.Client;

    private NetworkView? View => view.IsAlive() ? view : view = GetComponent<NetworkView>();

    protected override void OnFirstFrame()
    {
        if (!LoadLevel())
        {
            Log.Error("ERROR when loading level");
            LoadScene((int)VelaScene.MULTIPLAYER);
            return;
        }
        if (!Client.InRoom)
        {
            // Nobody to race: this scene is only entered from a room.
            Log.Warning("The online race needs a room; back to the lobby");
            LoadScene((int)VelaScene.MULTIPLAYER);
            return;
        }
        raceId = RoomProperty.RaceId(Client.CurrentRoom);
        foreach (RoomPlayer player in Client.Players)
        {
            if (!player.IsLocal)
            {
                opponents.Add(player.ActorNumber);
            }
        }
        InitializeIndicators();
        InitializeInput();
        TimeFormat.PrepareRaceTimer();
        CreateCar();
        SetCurrenttransmissionType(0f);

        View?.SendRemoteCall(nameof(ConfirmLoad), RemoteCallTarget.ALL);

        ShowPreloader(waitingPlayertText);
        SetShown(gameContainer, false);
        failedLevelSettings.SetActive(false);
        completeLevelSettings.SetActive(false);
        SetEnabled(ratingText, false);
        SetEnabled(xpText, false);
        SetEnabled(levelUpText, false);
        UpdatePlayerProperties();
    }

    protected override void OnFrame()
    {
        if (leave)
        {
            return;
        }
        raceTime += Clock.DeltaTime;
        switch (state)
        {
            case RaceState.PRE_START:
                if (Client.IsMasterClient)
                {
                    CheckCountdown();
                }
                break;
            case RaceState.COUNTDOWN:
                double now = NetworkSession.Current.NetworkTime;
                if (now < startTimestamp)
                {
                    SetText(countDownText, ((int)(startTimestamp - now) + 1).ToString(CultureInfo.InvariantCulture));
                }
                else if (!startRoutineStarted)
                {
                    startRoutineStarted = true;
                    StartRoutine(StartRaceAsync());
                }
                break;
            case RaceState.RACING:
                SetText(timerText, FormatRaceTime(raceTime));
                if (!settled && Session.CheckContact() && !failedLevelSettings.Active)
                {
                    StopGameFail(false);
                    SetText(infoText, FailureReasonLabel.Sentence(Session.TouchedWhat));
                    View?.SendRemoteCall(nameof(StopGameWin), RemoteCallTarget.OTHERS, true);
                }
                break;
        }
    }

    /// <summary>"59.99" below a minute, "1:15.5" from a minute on.</summary>
    public static string FormatRaceTime(float t) => TimeFormat.RaceTimer(t);

    public void CheckCountdown()
    {
        if (!Client.InRoom)
        {
            return;
        }
        if (raceTime >= CONFIRM_WAIT_SECONDS || loadedPlayers == Client.Players.Count)
        {
            // A call to all runs here at once, so the state leaves PRE_START in this frame.
            View?.SendRemoteCall(nameof(StartCountdown), RemoteCallTarget.ALL, NetworkSession.Current.NetworkTime + countdownSeconds);
        }
    }

    [RemoteCallable]
    public void ConfirmLoad() => loadedPlayers++;

    /// <summary>Shows the game and counts down to <paramref name="startTimestamp"/> (network time, seconds). The countdown starts once.</summary>
    [RemoteCallable]
    public void StartCountdown(double startTimestamp)
    {
        if (state != RaceState.PRE_START || !double.IsFinite(startTimestamp))
        {
            Log.Warning($"StartCountdown ignored in {state}");
            return;
        }
        HidePreloader();
        SetShown(gameContainer, true);
        state = RaceState.COUNTDOWN;
        this.startTimestamp = startTimestamp;
    }

    public IEnumerator StartRaceAsync()
    {
        SetText(countDownText, "GO!");
        yield return Wait.Seconds(1f);
        raceTime = 0f;
        state = RaceState.RACING;
        SetText(countDownText, string.Empty);
        SetInputEnabled(true);
    }

    /// <summary>The level's handler: stages count only when parked; the level's call with the stage count is the finish.</summary>
    public void OnPointReached(int index)
    {
        if (state == RaceState.FINISHED || Session.JudgeBay(index) != BayVerdict.LEVEL)
        {
            return;
        }
        state = RaceState.FINISHED;
        if (levelTimeText.IsAlive())
        {
            levelTime = Session.LevelSeconds;
            levelTimeText!.Value = GameController.FormatLevelTime(levelTime);
        }
        StopGameWin(false);
        View?.SendRemoteCall(nameof(StopGameFail), RemoteCallTarget.OTHERS, true);
    }

    /// <summary>Selects gear <paramref name="value"/> (truncated): the driver input, the gear display, the camera and the reversing lamps follow.</summary>
    public void SetCurrenttransmissionType(float value) => Session.SetGear((int)value);

    public void SetInputEnabled(bool value)
    {
        if (mobileInput.IsAlive())
        {
            mobileInput!.SceneObject.SetActive(value);
        }
        if (transmissionConfig.transmissionSlider.IsAlive())
        {
            transmissionConfig.transmissionSlider!.SceneObject.SetActive(value);
        }
    }

    public void ShowPreloader(string text)
    {
        SetShown(preloaderPanel, true);
        SetText(preloaderText, text);
    }

    public void HidePreloader() => SetShown(preloaderPanel, false);

    public void LoadScene(int index) => SceneLoader.LoadScene(index, true, true);

    public void UpdatePlayerProperties() => PlayerSnapshot.Publish(false);

    private static void SetShown(SceneObject? obj, bool value) => DrivingSession.SetShown(obj, value);

    private static void SetText(Text? text, string value)
    {
        if (text.IsAlive())
        {
            text!.Value = value;
        }
    }

    private static void SetEnabled(Behaviour? b, bool value)
    {
        if (b.IsAlive())
        {
            b!.Enabled = value;
        }
    }
}

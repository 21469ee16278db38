/*
 * Runs the room screen from the room's shared properties. Each device writes its own car and start
 * place through Publish and reads everyone's back in RefreshRoom, which the lobby's room callbacks
 * call after each change. The circuit travels as a room property that the master client writes.
 * ReadyToStart judges the same published values both to show the start button and, again, inside
 * StartRace. The Show methods and SetText only copy local state to the screen.
 */
using System.Globalization;
using System.Text;
using Vela.Net;
using Vela.Network;

namespace Vela;

// The room view: players with their cars and places, the car pick, the circuit and the start.
public partial class LapRaceLobby
{
    /// <summary>A player's start place: its rank among the room's players by actor number (join order).</summary>
    public static int SpawnFor(IReadOnlyList<RoomPlayer> players, int actor)
    {
        // Counts the lower actor numbers, so the order of the list does not matter. With actors 2,
        // 5 and 7, actor 5 gets place 1; once actor 2 leaves, the same call gives 0, which is why
        // Publish computes it afresh each time.
        int rank = 0;
        foreach (RoomPlayer p in players)
        {
            if (p.ActorNumber < actor)
            {
                rank++;
            }
        }
        return rank;
    }

    /// <summary>Every player has a "car" and a "spawn", and no two share a start place.</summary>
    public static bool ReadyToStart(IReadOnlyList<RoomPlayer> players, out string why)
    {
        why = string.Empty;
        if (players.Count < MIN_PLAYERS)
        {
            why = "Waiting for at least two players...";
            return false;
        }
        // Places can clash for a moment, because each device publishes its own after someone
        // leaves. Add returns false for a place already taken, so the start waits until the values
        // settle.
        var places = new HashSet<int>();
        foreach (RoomPlayer p in players)
        {
            // The fallback -1 fails the checks below, so a player who has published nothing yet
            // holds up the start.
            int spawn = LapRaceProperties.Read(p, MultiplayerConstants.PROPERTY_SPAWN, -1);
            int car = LapRaceProperties.Read(p, MultiplayerConstants.PROPERTY_CAR, -1);
            if (car < 1 || spawn < 0 || spawn >= MAX_PLAYERS || !places.Add(spawn))
            {
                why = "Waiting for " + p.Nickname + "...";
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Wraps within 1 to the car count: with 3 cars, 1 goes to 2 and 3 goes to 1. Max avoids a
    /// remainder by zero when there are no cars; PickCar then refuses the 1 that results.
    /// </summary>
    public void NextCar() => PickCar(carNumber % Math.Max(1, LapRaceContent.CarCount) + 1);

    public void PreviousCar() => PickCar(carNumber <= 1 ? LapRaceContent.CarCount : carNumber - 1);

    public void PickCar(int number)
    {
        if (number < 1 || number > LapRaceContent.CarCount)
        {
            Log.Warning($"There is no lap-race car {number}");
            return;
        }
        carNumber = number;
        ShowCar();
        // Outside a room this sends nothing; the choice stays in carNumber and goes out when
        // RefreshRoom runs on entering one.
        Publish();
    }

    public void NextCircuit() => PickCircuit((circuitIndex + 1) % Circuit.ALL.Length);

    public void PickCircuit(int index)
    {
        // Players other than the master change circuitIndex only through OnRoomPropertiesChanged,
        // so their screens follow the room's value.
        if (!Client.IsMasterClient || index < 0 || index >= Circuit.ALL.Length)
        {
            return;
        }
        circuitIndex = index;
        ShowCircuit();
        if (Client.InRoom)
        {
            Client.SetRoomProperties(new Dictionary<string, object?> { [CIRCUIT_PROPERTY] = index });
        }
    }

    /// <summary>The master client's start: the room closes and every player loads the circuit's scene.</summary>
    public void StartRace()
    {
        if (!Client.IsMasterClient || !Client.InRoom)
        {
            Log.Warning("Only the room's master starts the lap race");
            return;
        }
        // Checked again here although the button is hidden until ready, since the method is public
        // and the players may have changed.
        if (!ReadyToStart(Client.Players, out string why))
        {
            Status(why);
            return;
        }
        // HandleRoom opens the room again when the master comes back to this scene with the room
        // still closed.
        Client.SetRoomOpen(false);
        Client.LoadScene(Circuit.ALL[circuitIndex].SceneName);
    }

    public void Back()
    {
        // Goes back one level per call: out of the room, then off the server, then to the main
        // menu.
        if (Client.InRoom)
        {
            Client.LeaveRoom();
        }
        else if (Client.IsConnected)
        {
            Client.Disconnect();
        }
        else
        {
            SceneLoader.LoadScene(VelaScene.MAIN_MENU, true, true);
        }
    }

    private void Publish()
    {
        if (!Client.InRoom)
        {
            return;
        }
        int spawn = SpawnFor(Client.Players, Client.LocalActorNumber);
        RoomPlayer me = Client.LocalPlayer;
        // Ends a loop: setting properties leads to OnPlayerPropertiesChanged, then RefreshRoom,
        // then here again. Without this comparison each round would send another update.
        if (LapRaceProperties.Read(me, MultiplayerConstants.PROPERTY_CAR, -1) == carNumber
            && LapRaceProperties.Read(me, MultiplayerConstants.PROPERTY_SPAWN, -1) == spawn)
        {
            return;
        }
        Client.SetPlayerProperties(new Dictionary<string, object?>
        {
            [MultiplayerConstants.PROPERTY_CAR] = carNumber,
            [MultiplayerConstants.PROPERTY_SPAWN] = spawn,
        });
    }

    public void RefreshRoom()
    {
        if (!Client.InRoom)
        {
            return;
        }
        // Comes first because a player leaving can shift this player's rank, and the new place
        // must reach the others.
        Publish();
        var sb = new StringBuilder();
        foreach (RoomPlayer p in Client.Players.OrderBy(p => p.ActorNumber))
        {
            int car = LapRaceProperties.Read(p, MultiplayerConstants.PROPERTY_CAR, 0);
            int spawn = LapRaceProperties.Read(p, MultiplayerConstants.PROPERTY_SPAWN, -1);
            // Places count from 0 but are shown from 1, so place 0 reads "1"; an unpublished one
            // reads "-".
            sb.Append(spawn >= 0 ? (spawn + 1).ToString(CultureInfo.InvariantCulture) : "-").Append(".  ").Append(p.Nickname);
            if (p.IsMasterClient)
            {
                sb.Append(" (host)");
            }
            sb.Append("  -  ").Append(CarDisplayName(car)).Append('\n');
        }
        Room room = Client.CurrentRoom!;
        sb.Append(string.Format(CultureInfo.InvariantCulture, "{0}/{1} players", room.PlayerCount, room.MaxPlayers));
        SetText(playersText, sb.ToString());
        bool master = Client.IsMasterClient;
        DrivingSession.SetShown(circuitButtons, master);
        bool ready = ReadyToStart(Client.Players, out string why);
        DrivingSession.SetShown(startButton, master && ready);
        SetText(startHint, master ? (ready ? "Everyone is in: start when you like." : why) : "The host starts the race.");
    }

    /// <summary>
    /// Car numbers start at 1 and the sheets at 0, so car 1 is Sheets[0]. The 0 that RefreshRoom
    /// reads for an unset car gives "?".
    /// </summary>
    public static string CarDisplayName(int number) =>
        number >= 1 && number <= CarCatalogue.Sheets.Count ? CarCatalogue.Sheets[number - 1].DisplayName : "?";

    private void ShowCar()
    {
        SetText(carNameText, CarDisplayName(carNumber));
        if (carIconImage.IsAlive())
        {
            carIconImage!.Sprite = ResourceStore.Load<Sprite>(CarGUI.ICON_PREFIX + carNumber.ToString(CultureInfo.InvariantCulture));
        }
    }

    private void ShowMaxPlayers() => SetText(maxPlayersText, maxPlayers.ToString(CultureInfo.InvariantCulture) + " players");

    private void ShowCircuit() => SetText(circuitText, Circuit.ALL[circuitIndex].DisplayName);

    private void ShowOnly(SceneObject? panel)
    {
        DrivingSession.SetShown(nicknamePanel, panel == nicknamePanel);
        DrivingSession.SetShown(lobbyPanel, panel == lobbyPanel);
        DrivingSession.SetShown(roomPanel, panel == roomPanel);
    }

    private void Status(string message)
    {
        SetText(statusText, message);
        // An empty message clears the line on screen without logging anything.
        if (message.Length > 0)
        {
            Log.Info("Lap-race lobby: " + message);
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text.IsAlive())
        {
            text!.Value = value;
        }
    }
}

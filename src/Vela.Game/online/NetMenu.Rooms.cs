/*
 * Keeps the lobby's room list, makes and joins rooms, and runs the room view up to the start of
 * the race. A request clears the status and raises the overlay, and the client's callbacks later
 * lower it and refresh the view, or say what failed. UpdateRoom redraws the cards and buttons from
 * the client's player list and master flag. The track travels as the remote call UpdateTrack and
 * as a room property, which a guest reads on joining. CallLoadRace, on the master, ends it by
 * sending LoadRace to everyone in the room.
 */
using System.Globalization;
using Vela.Net;
using Vela.Net.Protocol;
using Vela.Network;

namespace Vela;

// The room list, creating and joining, the room view with its cards, the ready state, the track and the start.
public partial class NetMenu
{
    public override void OnRoomListChanged(IReadOnlyList<RoomInfo> rooms)
    {
        Log.Info("Update room list");
        if (lobbyContent.IsAlive())
        {
            // The children are copied to an array first, so destroying entries cannot disturb the
            // enumeration.
            foreach (Transform child in lobbyContent!.Children.ToArray())
            {
                SceneObject.Destroy(child.SceneObject);
            }
        }
        foreach (RoomInfo room in rooms)
        {
            // A room that CallLoadRace has closed gets no entry, so a race under way is not
            // offered to newcomers.
            if (!room.IsOpen || room.PlayerCount == 0 || buttonPrefab == null || !lobbyContent.IsAlive())
            {
                continue;
            }
            SceneObject entry = SceneObject.Instantiate(buttonPrefab, lobbyContent, false);
            if (entry.GetComponentInChildren<Text>(true) is { } label)
            {
                label.Value = CreateRoomName(room.Name.Trim(), 0, room.PlayerCount, room.MaxPlayers);
            }
            // Joined by the name as the service gave it, blanks included.
            string name = room.Name;
            if (entry.GetComponentInChildren<Button>(true) is { } button)
            {
                button.OnClick.AddListener(() => JoinRoom(name));
            }
        }
        SetShown(emptyRoomsText, rooms.Count == 0);
    }

    /// <summary>"Player1 | 1/2": the room's name, its players and its maximum; the track is not shown.</summary>
    public string CreateRoomName(string name, int track, int players, int maxPlayers) =>
        string.Format(CultureInfo.InvariantCulture, "{0} | {1}/{2}", name, players, maxPlayers);

    public void CreateGame() => CreateGame(Client.Nickname);

    /// <summary>
    /// Only sends the request: OnRoomMade or OnRoomCreateFailed brings the outcome, and the overlay
    /// stays up until then unless the back action hides it.
    /// </summary>
    public void CreateGame(string name)
    {
        var options = new RoomOptions
        {
            MaxPlayers = MaxPlayers,
            EmptyRoomTtlMs = 0,
            CleanupCacheOnLeave = true,
        };
        ShowStatus(string.Empty);
        Client.CreateRoom(name, options, lobby);
        ShowPreloaderWithText(creatingText);
    }

    public void QuickGame()
    {
        ShowStatus(string.Empty);
        ShowPreloaderWithText(findingRoomText);
        Client.JoinRandomRoom(MaxPlayers, null, lobby);
    }

    public void JoinRoom(string name)
    {
        ShowStatus(string.Empty);
        ShowPreloaderWithText(joiningRoomText);
        Client.JoinRoom(name);
    }

    public override void OnRoomCreateFailed(short code, string message)
    {
        Log.Info("Create fail");
        HidePreloader();
        // Counts retries, not attempts: with a maximum of 10, the first try and ten retries may
        // fail before the player is told. A retry is built from the nickname, so a bot room "Ann
        // vs bot" comes back as "Ann" plus the time.
        if (code == RoomErrorCode.ROOM_NAME_TAKEN && nameRetries < maxNameRetries)
        {
            nameRetries++;
            CreateGame(RetryRoomName(Client.Nickname, Clock.Time));
            return;
        }
        // Reset on giving up, so the player's next attempt has its full number of retries again.
        nameRetries = 0;
        ShowStatus(code == RoomErrorCode.ROOM_NAME_TAKEN
            ? "A game with that name already exists; try again in a moment."
            : $"Could not create a game: {message}.");
    }

    /// <summary>
    /// The name tried when the nickname is taken: the nickname and the game time in seconds
    /// ("Player112.34567"), the nickname cut so the whole stays within the service's 32 characters.
    /// </summary>
    public static string RetryRoomName(string nickname, float gameTime)
    {
        string time = gameTime.ToString(CultureInfo.InvariantCulture);
        // Only name characters travel; a time that prints with an exponent keeps its digits.
        time = new string(time.Where(c => char.IsLetterOrDigit(c) || c == '.').ToArray());
        // Leaves room for at least one character of the nickname, however long the time prints.
        if (time.Length > MAX_ROOM_NAME_LENGTH - 1)
        {
            time = time[..(MAX_ROOM_NAME_LENGTH - 1)];
        }
        // At a limit of 32, the time "112.34567" takes 9 characters, so a longer nickname is cut
        // to its first 23.
        string head = nickname.Length > MAX_ROOM_NAME_LENGTH - time.Length ? nickname[..(MAX_ROOM_NAME_LENGTH - time.Length)] : nickname;
        return head + time;
    }

    public override void OnRandomJoinFailed(short code, string message)
    {
        HidePreloader();
        ShowStatus("No open game was found. Create one, or try again.");
    }

    /// <summary>The overlay stays until the back action; it says what went wrong.</summary>
    public override void OnRoomJoinFailed(short code, string message)
    {
        string text = ServerConnector.DescribeJoinFailure(code, message);
        // The back action may have hidden the overlay while the join was pending; the status line
        // then carries the message alone.
        if (preloaderPanel.IsAlive() && preloaderPanel!.ActiveSelf && preloaderMessage.IsAlive())
        {
            preloaderMessage!.Value = text;
        }
        ShowStatus(text);
    }

    /// <summary>
    /// The bot is sent for only now because it needs the name the room finally got, which may be a
    /// retry name. The switch from lobby to room panel is made in HandleRoomJoined.
    /// </summary>
    public override void OnRoomMade()
    {
        nameRetries = 0;
        HidePreloader();
        UpdateRoom();
        LaunchPendingBot();
    }

    public override void OnRoomEntered() => HandleRoomJoined();

    /// <summary>
    /// Reached on entering a room, and from HandleLobbyJoined when the player comes back from a
    /// race with the room still joined.
    /// </summary>
    private void HandleRoomJoined()
    {
        Log.Info("Join room");
        HidePreloader();
        SetShown(lobbyPanel, false);
        SetShown(roomPanel, true);
        // Cleared before the track is adopted: UpdateTrack publishes the player's properties
        // itself when ready is set, so this order leaves one publish, the one below.
        IsReady = false;
        AdoptRoomTrack();
        UpdatePlayerProperties();
        ServerConnector.ReopenWaitingRoom();
    }

    /// <summary>
    /// A guest takes the master's track from the room: "UpdateTrack" reaches only those already in
    /// the room's lobby scene, and one who came back from a race later would race another level.
    /// </summary>
    private void AdoptRoomTrack()
    {
        if (Client.IsMasterClient || Client.CurrentRoom is not { } room)
        {
            return;
        }
        // The property counts tracks from 1, as UpdateRoomProperties writes it: 3 means index 2,
        // and 0 gives -1 and is refused. The value arrives as a plain object, so it is converted
        // to int before use.
        if (room.Properties.TryGetValue(RoomProperty.TRACK_PROPERTY, out object? value)
            && RemoteCallArguments.TryConvert(value, typeof(int), out object? track)
            && (int)track! - 1 is int index && index >= 0 && index < availableLevels.Count && index != trackIndex)
        {
            UpdateTrack(index);
        }
    }

    public override void OnRoomExited()
    {
        SetShown(roomPanel, false);
        SetShown(lobbyPanel, true);
    }

    public override void OnPlayerArrived(RoomPlayer player)
    {
        UpdateRoom();
        View?.SendRemoteCall(nameof(UpdateTrack), RemoteCallTarget.OTHERS, trackIndex);
    }

    public override void OnPlayerDeparted(RoomPlayer player)
    {
        UpdateRoom();
        ServerConnector.ReopenWaitingRoom();
    }

    public override void OnRoomPropertiesChanged(IReadOnlyDictionary<string, object?> changed)
    {
        if (Client.InRoom)
        {
            UpdateRoom();
        }
    }

    public override void OnPlayerPropertiesChanged(RoomPlayer player, IReadOnlyDictionary<string, object?> changed)
    {
        if (changed.TryGetValue(PlayerProperty.PLAYER_READY_PROPERTY, out object? ready) && ready is bool value)
        {
            IsReady = value;
        }
        UpdateRoom();
    }

    public override void OnMasterChanged(RoomPlayer newMaster)
    {
        UpdateRoom();
        ServerConnector.ReopenWaitingRoom();
    }

    public void UpdateRoom()
    {
        Log.Info("Update room");
        hostHolder?.Clear();
        playerHolder?.Clear();
        foreach (RoomPlayer player in Client.Players)
        {
            // The card follows the master flag, not who is local, so a guest who becomes master
            // moves to the host card on the next update.
            FillPlayerData(player.IsMasterClient ? hostHolder : playerHolder, player);
        }
        UpdateTrackButtons();
        // Must follow the filling of the cards, because the guest's readiness is read from the
        // ready mark on the guest card.
        UpdatePlayButtons();
    }

    public void FillPlayerData(PlayerInfoHolder? holder, RoomPlayer player)
    {
        if (holder.IsAlive())
        {
            holder!.Fill(player, availableCars, unknownCarIcon);
        }
    }

    public void UpdateTrackButtons()
    {
        bool master = Client.IsMasterClient;
        // With three tracks, the master sees only "next" at index 0, both buttons at 1 and only
        // "previous" at 2.
        SetShown(nextLevelButton, master && trackIndex < availableLevels.Count - 1);
        SetShown(prevLevelButton, master && trackIndex > 0);
    }

    public void UpdatePlayButtons()
    {
        bool master = Client.IsMasterClient;
        bool guestReady = playerHolder.IsAlive() && playerHolder!.readyObject.IsAlive() && playerHolder.readyObject!.ActiveSelf;
        SetShown(startButton, master && guestReady);
        SetShown(readyButton, !master && !IsReady);
    }

    /// <summary>
    /// Ready is not a toggle: the button hides once it is set, and a change of track takes it back
    /// in UpdateTrack.
    /// </summary>
    public void ChangeReadyState()
    {
        IsReady = true;
        UpdatePlayerProperties();
        UpdatePlayButtons();
    }

    public void NextTrack()
    {
        // With no levels loaded the bound is -1, so nothing is sent.
        if (trackIndex < availableLevels.Count - 1)
        {
            trackIndex++;
            View?.SendRemoteCall(nameof(UpdateTrack), RemoteCallTarget.ALL, trackIndex);
        }
    }

    public void PreviousTrack()
    {
        if (trackIndex > 0)
        {
            trackIndex--;
            View?.SendRemoteCall(nameof(UpdateTrack), RemoteCallTarget.ALL, trackIndex);
        }
    }

    /// <summary>Shows track <paramref name="index"/>; a ready player becomes not ready. Also a remote call.</summary>
    [RemoteCallable]
    public void UpdateTrack(int index)
    {
        // The index may come from another client, and one out of range would throw at the preview
        // lookup below. With no levels the check is skipped, so the UpdateTrack(0) of LoadLevels
        // still passes and shows no preview.
        if (availableLevels.Count > 0 && (index < 0 || index >= availableLevels.Count))
        {
            Log.Warning($"UpdateTrack {index} ignored: there are {availableLevels.Count} tracks");
            return;
        }
        trackIndex = index;
        if (trackNumberText.IsAlive())
        {
            trackNumberText!.Value = (index + 1).ToString(CultureInfo.InvariantCulture);
        }
        if (trackSprite.IsAlive())
        {
            trackSprite!.Sprite = availableLevels.Count > 0 ? availableLevels[trackIndex].levelPreviewImage : null;
        }
        UpdateTrackButtons();
        // Ready was given for the earlier track, so it is withdrawn and published for the others
        // to see.
        if (IsReady)
        {
            IsReady = false;
            UpdatePlayerProperties();
            UpdatePlayButtons();
        }
        // Writes only on the master client while in a room, so a guest running this call does not
        // write the track back.
        UpdateRoomProperties();
    }

    /// <summary>The start button of the master client: closes the room and sends everyone to the race.</summary>
    public void CallLoadRace()
    {
        if (!Client.IsMasterClient)
        {
            Log.Warning("Only the host starts the race");
            return;
        }
        // The new race's id goes ahead of the call, so every client has it when its race scene starts.
        Client.SetRoomProperties(new Dictionary<string, object?> { [RoomProperty.RACE_PROPERTY] = RoomProperty.RaceId(Client.CurrentRoom) + 1 });
        Client.SetRoomOpen(false);
        View?.SendRemoteCall(nameof(LoadRace), RemoteCallTarget.ALL);
    }

    [RemoteCallable]
    public void LoadRace()
    {
        Log.Info("LoadRace");
        // Each client hands over its own trackIndex, so the guest's must already match the host's
        // through UpdateTrack or AdoptRoomTrack. It is stored before the load that leaves this
        // scene.
        SceneTransaction.Instance.Put(SceneTransaction.LOADING_LEVEL_TAG, trackIndex);
        SceneLoader.LoadScene(VelaScene.MULTIPLAYER_GAME, true, true);
    }
}

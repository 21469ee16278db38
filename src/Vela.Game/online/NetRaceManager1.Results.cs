using System.Globalization;
using Vela.Net;
using Vela.Net.Protocol;
using Vela.Network;

namespace Vela;

// Results, rating and XP, leaving and closing, and the other player's departure.
public partial class NetRaceManager1
{
    /// <summary>
    /// A win: true when the opponent's car collided, false when this player parked first or the
    /// opponent left the race. <paramref name="context"/> is the sender of a remote call; none for
    /// a result decided here.
    /// </summary>
    [RemoteCallable]
    public void StopGameWin(bool opponentLoose, RemoteCallContext? context = null)
    {
        if (!MaySettle(nameof(StopGameWin), claim: opponentLoose, context))
        {
            return;
        }
        EndRace(win: true);
        EarnXP(opponentLoose ? opponentLooseXPAmount : winXPAmount);
        ChangeRating(opponentLoose ? opponentLooseRatingAmount : winRatingAmount);
        PlayerInfo.OnlineWins += 1;
    }

    /// <summary>A loss: true when the opponent parked first, false when this player's car collided.</summary>
    [RemoteCallable]
    public void StopGameFail(bool opponentWin, RemoteCallContext? context = null)
    {
        if (context is { IsLocal: false } && !opponentWin)
        {
            // A collision of this car is seen here, never told by another.
            Drop(nameof(StopGameFail), "a loss by collision of this car sent by another player", context);
            return;
        }
        if (!MaySettle(nameof(StopGameFail), claim: true, context))
        {
            return;
        }
        EndRace(win: false);
        EarnXP(opponentWin ? opponentWinXPAmount : looseXPAmount);
        ChangeRating(opponentWin ? opponentWinRatingAmount : looseRatingAmount);
        PlayerInfo.OnlineLooses += 1;
    }

    /// <summary>
    /// One result a race, taken by the handler named for it: decided here, or sent by this race's
    /// opponent while the race runs. A <paramref name="claim"/> (the sender parked or collided)
    /// needs the countdown to have begun; giving up counts from the start.
    /// </summary>
    private bool MaySettle(string handler, bool claim, RemoteCallContext? context)
    {
        string? why = null;
        if (settled)
        {
            why = "a result for this race was already applied";
        }
        else if (leave)
        {
            why = "this player has left the race";
        }
        else if (context is { IsLocal: false })
        {
            if (!opponents.Contains(context.SenderActorNumber))
            {
                why = "the sender is not this race's opponent";
            }
            else if (state == RaceState.FINISHED || (claim && state == RaceState.PRE_START))
            {
                why = $"the race is not running ({state})";
            }
            else if (RoomProperty.RaceId(Client.CurrentRoom) != raceId)
            {
                why = "the room has moved on to another race";
            }
        }
        if (why != null)
        {
            Drop(handler, why, context);
            return false;
        }
        settled = true;
        return true;
    }

    /// <summary>A refused result: logged once a race, whatever follows.</summary>
    private void Drop(string handler, string why, RemoteCallContext? context)
    {
        if (droppedLogged)
        {
            return;
        }
        droppedLogged = true;
        string from = context is { IsLocal: false } ? $" from #{context.SenderActorNumber}" : "";
        Log.Warning($"Race {raceId}: {handler}{from} dropped: {why} (further drops in this race are not logged)");
    }

    private void EndRace(bool win)
    {
        if (AdsManager.Instance.IsAlive())
        {
            AdsManager.Instance!.ShowAds();
        }
        SetCurrenttransmissionType(0f);
        SetInputEnabled(false);
        // One result a race: a car left standing in the bay must not park after the race is decided.
        Session.Judging = false;
        Session.ShowResult(parked: win);
        if (cameraController.IsAlive())
        {
            cameraController!.Enabled = false;
        }
        SetEnabled(xpText, true);
        SetEnabled(levelUpText, true);
        // The rating message is shown with the result, beside the XP.
        SetEnabled(ratingText, true);
    }

    public void ChangeRating(float delta)
    {
        PlayerInfo.OnlineRating = Math.Max(0f, PlayerInfo.OnlineRating + delta);
        UpdatePlayerProperties();
        if (!ratingText.IsAlive())
        {
            return;
        }
        if (delta > 0f)
        {
            ratingText!.Value = string.Format(CultureInfo.InvariantCulture, earnRatingFormat, delta);
            ratingText.Color = earnRatingTextColor;
        }
        else
        {
            ratingText!.Value = string.Format(CultureInfo.InvariantCulture, looseRatingFormat, -delta);
            ratingText.Color = looseRatingTextColor;
        }
    }

    public void EarnXP(int amount)
    {
        int levelBefore = PlayerInfo.PlayerLevel;
        PlayerInfo.XP = PlayerInfo.XP + amount;
        if (levelUpText.IsAlive())
        {
            levelUpText!.Value = PlayerInfo.PlayerLevel > levelBefore
                ? string.Format(CultureInfo.InvariantCulture, levelUpFormat, PlayerInfo.PlayerLevel)
                : string.Empty;
        }
        if (xpText.IsAlive())
        {
            xpText!.Color = earnXPTextColor;
            xpText.Value = string.Format(CultureInfo.InvariantCulture, earnXPFormat, amount);
        }
    }

    /// <summary>Gives up the race: the opponent wins, this player takes a loss and the rating penalty, and leaves the room.</summary>
    public void LeaveGame()
    {
        if (leave)
        {
            return;
        }
        leave = true;
        // Once the race has its result, leaving costs nothing more and tells the opponent nothing.
        if (!settled)
        {
            settled = true;
            View?.SendRemoteCall(nameof(StopGameWin), RemoteCallTarget.OTHERS, false);
            PlayerInfo.OnlineLooses += 1;
            ChangeRating(looseRatingAmount);
        }
        if (Client.InRoom)
        {
            Client.LeaveRoom();
        }
        else
        {
            LoadScene((int)VelaScene.MULTIPLAYER);
        }
    }

    /// <summary>Back to the lobby scene without leaving the room: it shows the room view of the same, closed room.</summary>
    public void CloseGame() => LoadScene((int)VelaScene.MULTIPLAYER);

    public override void OnRoomExited() => LoadScene((int)VelaScene.MULTIPLAYER);

    /// <summary>The master's own change of the race id may come back after its race scene started: taken while waiting.</summary>
    public override void OnRoomPropertiesChanged(IReadOnlyDictionary<string, object?> changed)
    {
        if (state == RaceState.PRE_START && !settled && changed.ContainsKey(RoomProperty.RACE_PROPERTY))
        {
            raceId = RoomProperty.RaceId(Client.CurrentRoom);
        }
    }

    public override void OnPlayerDeparted(RoomPlayer player)
    {
        if (!opponents.Contains(player.ActorNumber))
        {
            return;
        }
        if (state != RaceState.FINISHED && !completeLevelSettings.Active && !failedLevelSettings.Active)
        {
            StopGameWin(true);
            SetText(infoText, $"{player.Nickname} left the race.");
        }
    }

    /// <summary>
    /// The connection went. No result is given for it (the other player's client applies the
    /// departure rule): back to the lobby, which tells why, unless a result is on screen.
    /// </summary>
    public override void OnServerDisconnected(DisconnectCause cause, string reason)
    {
        if (leave)
        {
            return;
        }
        string message = ServerConnector.DescribeDisconnect(cause, reason);
        if (completeLevelSettings.Active || failedLevelSettings.Active)
        {
            SetText(infoText, message);
            return;
        }
        leave = true;
        SetInputEnabled(false);
        ShowPreloader(message.Length > 0 ? message : "Disconnected.");
        LoadScene((int)VelaScene.MULTIPLAYER);
    }
}

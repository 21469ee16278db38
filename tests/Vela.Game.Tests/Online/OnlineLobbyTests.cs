/*
 * Plays the lobby screen against a running server and checks the panels, status texts and client
 * state a player ends up with, above all when something fails. xUnit builds a new instance for
 * each test, so the world field gives each test its own server, game and log, and Dispose takes
 * them down. A test presses a button or calls the lobby directly, then pumps the world until the
 * answer has come over the network. Values that the action itself must set are asserted before any
 * pumping. PeerPlayer objects act as the other players.
 */
using System.Net;
using System.Net.Sockets;
using Vela.Engine.Core;
using Vela.Net;
using Vela.Network;
using static Vela.Game.Tests.Online.OnlineWorld;

namespace Vela.Game.Tests.Online;

/// <summary>The lobby's own roads and what the player is told when the service fails.</summary>
public sealed class OnlineLobbyTests : IDisposable
{
    private readonly OnlineWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Binding to port 0 makes the system pick an unused UDP port, which is then read back from the
    /// socket. The socket closes on return, so the number can be handed to the embedded server or
    /// used as an address where nothing answers.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    [Fact]
    public void A_taken_room_name_is_tried_again_with_the_game_time()
    {
        // The other player must hold the name "Ann" before the game asks for it, since the game
        // names its room after the nickname and the clash is what sets off the retry.
        PeerPlayer other = world.Peer("Other");
        other.Connect(world.Server.Port);
        world.PumpUntil(() => other.Client.State == ClientState.CONNECTED, "the other player connects");
        Assert.True(other.Client.CreateRoom("Ann", new RoomOptions { MaxPlayers = 2 }, PeerPlayer.LOBBY));
        world.PumpUntil(() => other.Client.InRoom, "a room called Ann exists");

        world.EnterLobby("Ann");
        Press("CreateGame");
        world.PumpUntil(() => Client.InRoom && Shown(Lobby.roomPanel), "Ann gets a room under another name");
        // One logged failure shows that the plain nickname was tried first and that the second
        // name was accepted.
        Assert.Equal(1, world.Log.Count("Create fail"));
        Assert.StartsWith("Ann", Client.CurrentRoom!.Name);
        Assert.NotEqual("Ann", Client.CurrentRoom.Name);
        // The suffix is plain digits with an optional point, for example Ann12.34. A decimal comma
        // or an exponent would fail here.
        Assert.Matches(@"^Ann\d+(\.\d+)?$", Client.CurrentRoom.Name);
        Assert.False(Shown(Lobby.preloaderPanel));
    }

    [Fact]
    public void The_back_action_hides_the_overlay_first_then_leaves_the_room_then_disconnects_then_goes_to_the_menu()
    {
        world.EnterLobby("Ann");
        Press("CreateGame");
        world.PumpUntil(() => Client.InRoom && Shown(Lobby.roomPanel), "in a room");

        Lobby.ShowPreloaderWithText("Working...");
        Lobby.OnBackPressed();
        Assert.False(Shown(Lobby.preloaderPanel));
        // A leave request would need some frames to take effect, so the check that Ann is still in
        // the room waits for a few.
        world.Frames(5);
        Assert.True(Client.InRoom);

        Lobby.OnBackPressed();
        // Leaving the room also drops the lobby membership. Waiting for InLobby makes sure the
        // next back press is handled in the lobby, where it disconnects, and not halfway through
        // rejoining.
        world.PumpUntil(() => !Client.InRoom && Shown(Lobby.lobbyPanel) && Client.InLobby, "the room is left and the lobby joined again");
        Assert.False(Shown(Lobby.roomPanel));

        Lobby.OnBackPressed();
        world.PumpUntil(() => Client.State == ClientState.DISCONNECTED && Shown(Lobby.nicknamePanel), "disconnected, back at the prompt");
        Assert.False(Shown(Lobby.lobbyPanel));
        // Leaving on purpose is not an error to show.
        Assert.Equal(string.Empty, Lobby.statusText!.Value);

        Lobby.OnBackPressed();
        world.PumpUntil(() => Scenes.Active.Number == (int)VelaScene.MAIN_MENU, "the main menu");
    }

    [Fact]
    public void Quick_game_without_an_open_room_stays_in_the_lobby_and_says_so()
    {
        world.EnterLobby("Ann");
        Press("QuickGame");
        // Read before any pumping, so the press itself has to put up the message.
        Assert.Equal("Finding game...", Lobby.preloaderMessage!.Value);
        world.PumpUntil(() => !Shown(Lobby.preloaderPanel), "the search ends");
        Assert.False(Client.InRoom);
        Assert.True(Shown(Lobby.lobbyPanel));
        Assert.Equal("No open game was found. Create one, or try again.", Lobby.statusText!.Value);
        Assert.True(Shown(Lobby.emptyRoomsText));
    }

    [Fact]
    public void Without_a_server_address_the_game_serves_the_local_players_itself()
    {
        // The address and port are static settings read when the game connects, so they must be
        // set before EnterLobby. A null address selects the embedded server.
        ServerConnector.ServerAddress = null;
        int port = FreeUdpPort();
        ServerConnector.LocalPort = port;
        world.EnterLobby("Ann");
        Assert.NotNull(ServerConnector.EmbeddedServer);
        Assert.Equal(port, ServerConnector.EmbeddedServer!.Port);
        Assert.Equal(port, NetworkSession.Current.Port);
        Assert.True(world.Log.Contains($"Started a local game server on 127.0.0.1:{port}"));

        // A second window on the machine finds it and the two meet.
        PeerPlayer bob = world.Peer("Bob");
        bob.Connect(port);
        world.PumpUntil(() => bob.Client.State == ClientState.CONNECTED, "Bob reaches the local server");
        Press("CreateGame");
        world.PumpUntil(() => Client.InRoom, "Ann's room");
        // Nobody else holds the name on this new server, so Ann's room carries her plain nickname.
        Assert.True(bob.Client.JoinRoom("Ann"));
        world.PumpUntil(() => Client.Players.Count == 2, "Bob joins on the local server");
    }

    [Fact]
    public void An_unreachable_server_and_another_game_version_are_said_plainly()
    {
        int nobody = FreeUdpPort();
        ServerConnector.ServerAddress = $"127.0.0.1:{nobody}";
        ServerConnector.ConnectAttempts = 1;
        // The scene is loaded and the nickname entered step by step, because this connection is
        // meant to fail at the prompt.
        Assert.True(Scenes.Load((int)VelaScene.MULTIPLAYER));
        world.Frames(1);
        Lobby.edtNickname!.Value = "Ann";
        Lobby.EnteredNickname();
        world.PumpUntil(() => Lobby.statusText!.Value.Length > 0, "the connection fails");
        Assert.Equal($"Could not reach the game server at 127.0.0.1:{nobody}. Check the address, or try again later.", Lobby.statusText!.Value);
        Assert.True(Shown(Lobby.nicknamePanel));
        Assert.False(Shown(Lobby.preloaderPanel));

        ServerConnector.ServerAddress = $"127.0.0.1:{world.Server.Port}";
        NetworkSession.Current.GameVersion = "0.9.0";
        Lobby.EnteredNickname();
        // Waiting for any text would not do here: the status line may still hold the message of
        // the first failure. The same lobby is used again without a reload, so a failed connection
        // has to leave the prompt usable.
        world.PumpUntil(() => Lobby.statusText!.Value.Contains("another version"), "the server refuses the version");
        Assert.StartsWith($"The game server at 127.0.0.1:{world.Server.Port} runs another version of the game", Lobby.statusText!.Value);

        // A nickname the service would refuse is caught before connecting.
        Lobby.edtNickname.Value = "Ann!";
        Lobby.EnteredNickname();
        // Nothing is pumped after EnteredNickname, so the rule must be applied inside that call.
        Assert.Equal(ServerConnector.NicknameRule, Lobby.statusText.Value);
        Assert.Equal(ClientState.DISCONNECTED, Client.State);
    }

    [Fact]
    public void Losing_the_server_mid_race_goes_back_to_the_lobby_with_the_reason_and_no_result()
    {
        // Starting values above zero make a wrongly booked result visible: a loss would lower the
        // 200 and a win would raise the 2.
        PlayerInfo.OnlineRating = 200f;
        PlayerInfo.OnlineWins = 2;
        world.EnterLobby("Ann");
        Press("CreateGame");
        world.PumpUntil(() => Client.InRoom, "Ann's room");
        PeerPlayer bob = world.Peer("Bob");
        bob.Connect(world.Server.Port);
        world.PumpUntil(() => bob.Client.State == ClientState.CONNECTED, "Bob connects");
        // Published before the join, so Bob enters the room already marked as ready.
        bob.Publish(ready: true);
        Assert.True(bob.Client.JoinRoom("Ann"));
        world.PumpUntil(() => Shown(Lobby.startButton), "Bob is ready");
        Press("Start");
        NetRaceManager1 race = world.WaitForRace();
        // Bob's confirmation is the second of two, and the countdown waits for both.
        bob.Call(OnlineViewIds.PARKING_RACE, "ConfirmLoad", Vela.Net.Protocol.RemoteCallTarget.ALL);
        world.PumpUntil(() => race.state == RaceState.COUNTDOWN, "the countdown runs");

        world.Server.Stop("the server is going down for maintenance");
        // The scene number alone is not enough, as the new NetMenu must also have finished its own
        // setup before its panels are read.
        world.PumpUntil(() => Scenes.Active.Number == (int)VelaScene.MULTIPLAYER && SceneObject.FindAnyOfType<NetMenu>() is { init: true }, "back in the lobby scene");
        Assert.True(Shown(Lobby.nicknamePanel));
        // The lobby wraps the server's reason in a sentence and adds the full stop, which the text
        // given to Stop does not have.
        Assert.Equal("The game server closed: the server is going down for maintenance.", Lobby.statusText!.Value);
        Assert.Equal(200f, PlayerInfo.OnlineRating);
        Assert.Equal(2, PlayerInfo.OnlineWins);
        Assert.Equal(0, PlayerInfo.OnlineLooses);
        Assert.Equal(0, PlayerInfo.XP);
    }

    [Fact]
    public void Joining_a_full_room_keeps_the_overlay_and_says_why()
    {
        PeerPlayer bob = world.Peer("Bob");
        PeerPlayer cid = world.Peer("Cid");
        bob.Connect(world.Server.Port);
        cid.Connect(world.Server.Port);
        world.PumpUntil(() => bob.Client.State == ClientState.CONNECTED && cid.Client.State == ClientState.CONNECTED, "Bob and Cid connect");
        Assert.True(bob.Client.CreateRoom("Bob", new RoomOptions { MaxPlayers = 2 }, PeerPlayer.LOBBY));
        world.PumpUntil(() => bob.Client.InRoom, "Bob's room");
        Assert.True(cid.Client.JoinRoom("Bob"));
        // Two of two places are taken before Ann tries, so her join can only be refused.
        world.PumpUntil(() => bob.Client.Players.Count == 2, "Cid fills it");

        world.EnterLobby("Ann");
        Lobby.JoinRoom("Bob");
        world.PumpUntil(() => Lobby.preloaderMessage!.Value == "That game is full.", "the join is refused");
        Assert.True(Shown(Lobby.preloaderPanel));
        Assert.True(Shown(Lobby.lobbyPanel));
        Lobby.OnBackPressed();
        Assert.False(Shown(Lobby.preloaderPanel));
        // The reason outlives the overlay: closing it leaves the same text on the status line.
        Assert.Equal("That game is full.", Lobby.statusText!.Value);
    }
}

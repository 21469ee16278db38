/*
 * Takes a lone host from the lobby to a won race on the real level catalogue, with OnlineWorld
 * pumping server and game so that each step waits for the state it needs.
 */
using Vela.Engine.Core;
using Vela.Engine.Mathematics;
using static Vela.Game.Tests.Online.OnlineWorld;

namespace Vela.Game.Tests.Online;

/// <summary>The race on the shipped level catalogue, not the test tracks: the lobby lists them and the first bay can be won.</summary>
public sealed class OnlineShippedTrackTests : IDisposable
{
    private readonly OnlineWorld world = new(realLevels: true);

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_master_alone_parks_in_the_first_levels_bay_and_wins()
    {
        world.EnterLobby("Ann");
        Assert.Equal(VelaResources.Locations.GetAll().Length, Lobby.availableLevels.Count);
        Assert.NotNull(Lobby.trackSprite!.Sprite);
        Press("CreateGame");
        world.PumpUntil(() => Client.InRoom, "Ann's room");
        Lobby.LoadRace();
        NetRaceManager1 race = world.WaitForRace();
        world.WaitForRacing(race);

        Transform point = race.levelController!.CurrentEndPointDetector!.Transform;
        // The end point's right axis is the heading the car must face, so LookRotation turns the
        // car's forward along it; the bay's own axis is used because its heading depends on the
        // level.
        Place(race.currentCar!, point.Position, Rotations.LookRotation(point.Right));
        world.PumpUntil(() => race.state == RaceState.FINISHED, "Ann parks in the bay");
        Assert.True(race.completeLevelSettings.Active);
        Assert.Equal(1, PlayerInfo.OnlineWins);
        Assert.Equal(100f, PlayerInfo.OnlineRating);
    }
}

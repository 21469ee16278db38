namespace Vela.Net.Directory.Grains;

/// <summary>In memory; the holder claims its rooms again every few seconds, so a lost activation comes back.</summary>
internal sealed class RoomEntryGrain(IGrainFactory grains) : Grain, IRoomEntryGrain
{
    private readonly LiveServers live = new(grains);
    private DirectoryRoom? room;

    public async Task<DirectoryRoom?> Claim(DirectoryRoom claim)
    {
        if (room != null && room.ServerId != claim.ServerId && (await live.Get()).Contains(room.ServerId))
        {
            return room;
        }
        room = claim;
        return null;
    }

    public Task Release(string serverId)
    {
        if (room?.ServerId == serverId)
        {
            // No early deactivation: a player moving servers may claim the name again at once.
            room = null;
        }
        return Task.CompletedTask;
    }

    public async Task<DirectoryRoom?> Get()
    {
        if (room == null)
        {
            return null;
        }
        return (await live.Get()).Contains(room.ServerId) ? room : null;
    }
}

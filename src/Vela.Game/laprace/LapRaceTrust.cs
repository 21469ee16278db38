using Vela.Network;

namespace Vela;

/// <summary>
/// Who may send the lap race's remote calls. The server lets every player of the room call on
/// bullets and pick-ups (the hit is decided on the hit car's device), so each receiver checks the
/// sender here; a call that fails is dropped with one log line per cause.
/// </summary>
public static class LapRaceTrust
{
    private static readonly HashSet<string> logged = new(StringComparer.Ordinal);

    static LapRaceTrust()
    {
        EngineReset.Register(() => logged.Clear());
    }

    /// <summary>Calls dropped since start (the tests read it).</summary>
    public static int Dropped { get; private set; }

    public static void Drop(string cause, string line)
    {
        Dropped++;
        if (logged.Count < 200 && logged.Add(cause))
        {
            Log.Warning(line);
        }
    }

    /// <summary>The master client of the room sent it (or it ran here, on the master).</summary>
    public static bool FromMaster(RemoteCallContext context)
    {
        NetworkSession? s = NetworkSession.CurrentOrNull;
        if (s == null || !s.Client.InRoom)
        {
            return context.IsLocal;
        }
        if (context.IsLocal)
        {
            return s.Client.IsMasterClient;
        }
        return s.Client.CurrentRoom?.MasterActorNumber == context.SenderActorNumber;
    }

    /// <summary>The car of player <paramref name="actor"/> in this scene, or null.</summary>
    public static SceneObject? CarOf(int actor)
    {
        foreach (CarRaceControl car in SceneObject.FindAllOfType<CarRaceControl>())
        {
            if (car.OwnerActorNumber == actor)
            {
                return car.SceneObject;
            }
        }
        return null;
    }
}

using Vela.Network;

namespace Vela;

public static partial class Utils
{
    /// <summary>
    /// Switches off (does not remove) the online parts of a car instance on <paramref name="obj"/>
    /// itself: its network view, <see cref="NetworkCar"/> and <see cref="MultiplayerSpawnController"/>.
    /// The single-player game does this to the car it places, since the templates are shared.
    /// </summary>
    public static void DisableMultiplayerComponents(SceneObject? obj)
    {
        if (!obj.IsAlive())
        {
            Log.Warning("DisableMultiplayerComponents: no object");
            return;
        }
        foreach (Behaviour b in obj!.GetComponents<Behaviour>())
        {
            if (b is NetworkView or NetworkCar or MultiplayerSpawnController)
            {
                b.Enabled = false;
            }
        }
    }
}

using Vela.Network;

namespace Vela;

/// <summary>
/// The online mode's content: the network parts of every car template, the opponent layer's
/// physics and the two online scenes. Registered after the car catalogue.
/// </summary>
public static class OnlineContent
{
    public static void Register()
    {
        RegisterNetworkedCars();
        ApplyOpponentLayer();
        OnlineScenes.Register();
    }

    /// <summary>
    /// Builds each car of the catalogue as before and adds its network view (observing
    /// <see cref="NetworkCar"/>), <see cref="NetworkCar"/> and <see cref="MultiplayerSpawnController"/>.
    /// The single-player game switches them off on its car (<see cref="Utils.DisableMultiplayerComponents"/>).
    /// </summary>
    public static void RegisterNetworkedCars()
    {
        foreach (CarSheet sheet in CarCatalogue.Sheets)
        {
            CarSheet s = sheet;
            ResourceStore.Register(s.ResourcePath, () => AddNetworkParts(CarBuilder.Build(s)));
        }
    }

    public static SceneObject AddNetworkParts(SceneObject car)
    {
        NetworkCar networkCar = car.GetComponent<NetworkCar>() ?? car.AddComponent<NetworkCar>();
        MultiplayerSpawnController spawn = car.GetComponent<MultiplayerSpawnController>() ?? car.AddComponent<MultiplayerSpawnController>();
        spawn.opponentLayer = PhysicsLayers.OPPONENT_CAR;
        spawn.opponentMaterial = OpponentLook.Material;
        NetworkView view = car.GetComponent<NetworkView>() ?? car.AddComponent<NetworkView>();
        view.observed = [networkCar];
        return car;
    }

    /// <summary>
    /// Both cars start on the same start point of their own copy of the level, so the opponent's car
    /// rests on the ground and touches nothing else: no obstacle verdict, no bay trigger, no push.
    /// </summary>
    public static void ApplyOpponentLayer()
    {
        for (int layer = 0; layer < LayerMatrix.LAYER_COUNT; layer++)
        {
            LayerMatrix.SetCollides(PhysicsLayers.OPPONENT_CAR, layer, layer == PhysicsLayers.GROUND);
            LayerMatrix.SetTriggerSees(layer, PhysicsLayers.OPPONENT_CAR, false);
            LayerMatrix.SetTriggerSees(PhysicsLayers.OPPONENT_CAR, layer, false);
        }
    }
}

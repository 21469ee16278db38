using Vela.Network;

namespace Vela;

/// <summary>
/// Gives the copies of other players' cars the opponent look: every scene object of the car, at any
/// depth, goes to <see cref="opponentLayer"/> and every mesh renderer in it shows
/// <see cref="opponentMaterial"/>. The owner's own car is left as it is.
/// </summary>
public class MultiplayerSpawnController : Behaviour, INetworkInstantiated
{
    public Material? opponentMaterial;
    public int opponentLayer;

    public void OnNetworkInstantiated(NetworkInstantiation info)
    {
        if (!Enabled || info.ByLocalPlayer)
        {
            return;
        }
        SetLayerAndMaterial(SceneObject, opponentLayer, opponentMaterial);
    }

    public static void SetLayerAndMaterial(SceneObject? obj, int newLayer, Material? material)
    {
        if (obj == null)
        {
            return;
        }
        obj.Layer = newLayer;
        if (obj.GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.sharedMaterial = material;
        }
        foreach (Transform child in obj.Transform.Children)
        {
            SetLayerAndMaterial(child.SceneObject, newLayer, material);
        }
    }
}

using Vela.Network;

namespace Vela;

/// <summary>
/// The car's hit detector, on its obstacle trigger: on the device that owns the car, a bullet of
/// another player hits it and a pick-up is collected by it. A player's own bullets never hit.
/// </summary>
public class Damage : Behaviour
{
    private NetworkView? view;

    private NetworkView? View => view.IsAlive() ? view : view = SceneObject.GetComponentInParent<NetworkView>(true);

    /// <summary>The car's root object.</summary>
    public SceneObject Car => View?.SceneObject ?? SceneObject;

    protected override void OnTriggerContact(Collider other)
    {
        NetworkView? v = View;
        if (v != null && !v.IsMine)
        {
            return;
        }
        SceneObject obj = other.SceneObject;
        if (obj.CompareTag(LapRaceLayers.BULLET_TAG))
        {
            Bullet? bullet = obj.GetComponentInParent<Bullet>();
            int carOwner = v?.OwnerActorNumber ?? 0;
            if (bullet != null && bullet.OwnerActorNumber != carOwner)
            {
                bullet.EventHit(Car);
            }
        }
        else if (obj.CompareTag(LapRaceLayers.COLLECTABLE_TAG))
        {
            obj.GetComponentInParent<CollectableEffect>()?.EventHit(Car);
        }
    }
}

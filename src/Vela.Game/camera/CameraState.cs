namespace Vela;

/// <summary>One view of the game camera. Only the controller's current state is updated.</summary>
[Serializable]
public abstract class CameraState
{
    public Transform? target;

    public bool enabled;

    /// <summary>The camera this state moves; the controller hands it over on every mode change.</summary>
    public Camera? Camera { protected get; set; }

    public virtual void SetEnabled(bool value) => enabled = value;

    public virtual void SetViewConfig(VehicleConfig? config)
    {
    }

    public virtual void Update()
    {
    }

    /// <summary>Places the camera when the state becomes current.</summary>
    public virtual void MoveCameraToStartPosition()
    {
    }

    /// <summary>The physics world the camera's rays are cast in: the followed car's scene.</summary>
    protected static PhysicsWorld? WorldOf(Transform target) => target.SceneObject.Scene is { } scene ? PhysicsWorld.Of(scene) : null;
}

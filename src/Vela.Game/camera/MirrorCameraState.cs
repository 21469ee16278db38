namespace Vela;

/// <summary>A view from a fixed point of the car; the base of the driver's seat.</summary>
[Serializable]
public abstract class MirrorCameraState : CameraState
{
    /// <summary>Where the main camera sits.</summary>
    public Transform? cameraPosition;

    public GameCameraController.CameraMode targetMode;

    public RequestChangeCamera? onRequestCameraChange;

    protected MirrorCameraState(GameCameraController.CameraMode targetMode)
    {
        this.targetMode = targetMode;
    }
}

using Vela.Engine.Tweening;

namespace Vela;

/// <summary>The driver's seat: the main camera at the driver's eye, three mirror cameras at the car's mirror poses.</summary>
[Serializable]
public class FirstPersonCameraState : MirrorCameraState
{
    public Camera? leftCamera;

    public Camera? rightCamera;

    public Camera? backCamera;

    public Transform? leftCameraPosition;

    public Transform? rightCameraPosition;

    public Transform? backCameraPosition;

    public FirstPersonCameraState()
        : base(GameCameraController.CameraMode.FP_Main)
    {
    }

    public override void SetViewConfig(VehicleConfig? config)
    {
        cameraPosition = config?.driverView;
        leftCameraPosition = config?.leftMirrorView;
        rightCameraPosition = config?.rightMirrorView;
        backCameraPosition = config?.backView;
    }

    /// <summary>The mirrors render only while the seat is the view.</summary>
    public override void SetEnabled(bool value)
    {
        enabled = value;
        SwitchCamera(leftCamera, value);
        SwitchCamera(rightCamera, value);
        SwitchCamera(backCamera, value);
    }

    public override void Update()
    {
        if (!enabled || !cameraPosition.IsAlive())
        {
            return;
        }
        Place(Camera, cameraPosition);
        Place(leftCamera, leftCameraPosition);
        Place(rightCamera, rightCameraPosition);
        Place(backCamera, backCameraPosition);
    }

    /// <summary>Any tween still moving the camera jumps to its end first, so the switch into the seat is instant.</summary>
    public override void MoveCameraToStartPosition()
    {
        if (Camera.IsAlive())
        {
            Tweener.CompleteAll(Camera!.Transform);
        }
        Update();
    }

    private static void SwitchCamera(Camera? camera, bool on)
    {
        if (camera.IsAlive())
        {
            camera!.Enabled = on;
        }
    }

    private static void Place(Camera? camera, Transform? pose)
    {
        if (camera.IsAlive() && pose.IsAlive())
        {
            camera!.Transform.SetPositionAndRotation(pose!.DrawnPosition, pose.DrawnRotation);
        }
    }
}

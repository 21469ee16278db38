namespace Vela;

/// <summary>
/// Moves the one camera of a driving scene around the player's car. Four views, each a small state
/// object: the driver's seat with three mirror cameras, a chase view, a second chase view for
/// reversing, and a free orbit turned and zoomed by gestures. The current state places the camera
/// every frame; the gear reported through <see cref="SetTransmissionType"/> swaps the chase views.
/// </summary>
public class GameCameraController : Behaviour
{
    /// <summary>The views, passed as integers by the game controllers and the view button.</summary>
    public enum CameraMode
    {
        FP_Main = 0,
        TP_Main = 1,
        TP_Back = 2,
        TP_Free = 3,
    }

    /// <summary>Degrees the orbit looks down at a contact from: steep, so the trees and cars round a bay do not hide it.</summary>
    public const float CONTACT_VIEW_PITCH = 70f;

    /// <summary>How far the orbit stands from the car for a contact, metres: close, so it stays over the lot.</summary>
    public const float CONTACT_VIEW_DISTANCE = 6f;

    public Camera? mainCamera;

    /// <summary>The car being followed. Written directly (as the lap race does), a state sees it at the next <see cref="ChangeCameraMode"/>.</summary>
    public Transform? target;

    public CameraMode cameraMode = CameraMode.FP_Main;

    public VehicleMobileInput.Transmission currentTransmissionType;

    public ThirdPersonCameraState thirdPerson = new();

    /// <summary>Same class as the chase view; the scene gives it its own offset and rotation.</summary>
    public ThirdPersonCameraState reverseThirdPerson = new();

    public ThirdPersonFreeCameraState freeThirdPerson = new();

    public FirstPersonCameraState firstPerson = new();

    private CameraState? currentState;

    /// <summary>The state placing the camera; null until the first mode change.</summary>
    public CameraState? CurrentState => currentState;

    protected override void OnEnabled()
    {
        // The mirror cameras go off here; no state is current yet, so the camera stays put.
        thirdPerson.SetEnabled(true);
        reverseThirdPerson.SetEnabled(false);
        freeThirdPerson.SetEnabled(false);
        firstPerson.SetEnabled(false);
    }

    // After every behaviour's frame, so the camera sees where the car is drawn this frame whoever moved it.
    protected override void OnAfterFrame() => currentState?.Update();

    /// <summary>Switches to a view (a <see cref="CameraMode"/> value); an unknown value is stored and restarts the current state.</summary>
    public void ChangeCameraMode(int mode)
    {
        cameraMode = (CameraMode)mode;
        currentState?.SetEnabled(false);
        currentState = cameraMode switch
        {
            CameraMode.FP_Main => firstPerson,
            CameraMode.TP_Main => thirdPerson,
            CameraMode.TP_Back => reverseThirdPerson,
            CameraMode.TP_Free => freeThirdPerson,
            _ => currentState,
        };
        if (Log.IsDebugEnabled)
        {
            Log.Debug($"GameCameraController : camera mode {cameraMode}");
        }
        if (currentState == null)
        {
            return;
        }
        currentState.target = target;
        currentState.Camera = mainCamera;
        currentState.SetEnabled(true);
        currentState.MoveCameraToStartPosition();
    }

    /// <summary>The view button: seat, then free orbit, then the chase view for the current gear, then the seat again.</summary>
    public void ChangeView()
    {
        switch (cameraMode)
        {
            case CameraMode.FP_Main:
                ChangeCameraMode((int)CameraMode.TP_Free);
                break;
            case CameraMode.TP_Free:
                ChangeCameraMode((int)(currentTransmissionType == VehicleMobileInput.Transmission.R ? CameraMode.TP_Back : CameraMode.TP_Main));
                break;
            case CameraMode.TP_Main:
            case CameraMode.TP_Back:
                ChangeCameraMode((int)CameraMode.FP_Main);
                break;
        }
    }

    /// <summary>Swings the free orbit round to the side of <paramref name="point"/>, looking at the car, so a mark there is in view.</summary>
    public void ShowPoint(Vector3 point)
    {
        ChangeCameraMode((int)CameraMode.TP_Free);
        if (!target.IsAlive())
        {
            return;
        }
        ThirdPersonFreeCameraState orbit = freeThirdPerson;
        // The orbit stands behind its heading: head from the point's side towards the car.
        Vector3 toCar = target!.Position - point;
        orbit.angleY = MathF.Atan2(toCar.X, toCar.Z) * Mathf.RAD_TO_DEG - orbit.cameraRotation.Y;
        orbit.angleX = Mathf.Clamp(CONTACT_VIEW_PITCH - orbit.cameraRotation.X, orbit.minVerticalAngle, orbit.maxVerticalAngle);
        orbit.orbitDistance = CONTACT_VIEW_DISTANCE;
    }

    /// <summary>Follows another car; the current state takes it at once, without restarting.</summary>
    public void SetTarget(Transform? target)
    {
        this.target = target;
        if (currentState != null)
        {
            currentState.target = target;
        }
    }

    /// <summary>Reports the gear (a <see cref="VehicleMobileInput.Transmission"/> value): R swaps the chase view for the reversing one and back.</summary>
    public void SetTransmissionType(int type)
    {
        currentTransmissionType = (VehicleMobileInput.Transmission)type;
        bool reverse = currentTransmissionType == VehicleMobileInput.Transmission.R;
        if (reverse && cameraMode == CameraMode.TP_Main)
        {
            ChangeCameraMode((int)CameraMode.TP_Back);
        }
        else if (!reverse && cameraMode == CameraMode.TP_Back)
        {
            ChangeCameraMode((int)CameraMode.TP_Main);
        }
    }

    /// <summary>Hands the car's view points to the states.</summary>
    public void SetConfig(VehicleConfig? config)
    {
        if (config == null)
        {
            Log.Debug("GameCameraController : no VehicleConfig on the car, the driver's seat has no view points");
        }
        thirdPerson.SetViewConfig(config);
        reverseThirdPerson.SetViewConfig(config);
        freeThirdPerson.SetViewConfig(config);
        firstPerson.SetViewConfig(config);
    }
}

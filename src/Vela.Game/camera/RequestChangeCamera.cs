namespace Vela;

/// <summary>Asks for another camera view; a hook for mirror states, not used by the game itself.</summary>
public delegate void RequestChangeCamera(GameCameraController.CameraMode mode);

namespace Vela;

/// <summary>
/// Keeps a driving-control template's on-screen widgets out of sight until a finger or the pointer
/// goes down on one of them (they take presses while unseen, so the first touch already works),
/// and fades them out again once the keys or the gamepad have driven for a few seconds with no
/// touch. Unscaled time, so a pause does not freeze a fade.
/// </summary>
public sealed class TouchControlsReveal : Behaviour
{
    public CanvasGroup? group;
    public VehicleMobileInput? input;

    /// <summary>Seconds of key or gamepad driving, with no touch, before the widgets fade out.</summary>
    public float hideAfterSeconds = 4f;

    public float fadeSeconds = 0.3f;

    private bool shown;

    // When the keys or the pad first drove after the last touch; negative while they have not.
    private float drivingSince = -1f;

    /// <summary>The widgets are on screen (or on their way there).</summary>
    public bool Shown => shown;

    protected override void OnEnabled()
    {
        shown = false;
        drivingSince = -1f;
        if (group.IsAlive())
        {
            group!.Alpha = 0f;
        }
    }

    protected override void OnFrame()
    {
        float now = Clock.UnscaledTime;
        if (TouchedHere())
        {
            shown = true;
            drivingSince = -1f;
        }
        else if (shown && !Pointer.Held() && Touches.Count == 0)
        {
            if (drivingSince < 0f && input.IsAlive() && DrivenByDevices(input!))
            {
                drivingSince = now;
            }
            if (drivingSince >= 0f && now - drivingSince >= hideAfterSeconds)
            {
                shown = false;
            }
        }
        if (group.IsAlive())
        {
            float step = fadeSeconds > 0f ? Clock.UnscaledDeltaTime / fadeSeconds : 1f;
            group!.Alpha = Mathf.MoveTowards(group.Alpha, shown ? 1f : 0f, step);
        }
    }

    private static bool DrivenByDevices(VehicleMobileInput i) =>
        i.ThrottleHeld || i.BrakeHeld || i.DeviceHandbrake > 0f || MathF.Abs(i.DeviceSteer) > 0.05f;

    /// <summary>A press or a new finger this frame on a widget of this template.</summary>
    private bool TouchedHere()
    {
        if (Pointer.Pressed() && !Pointer.PressIsSynthetic && IsMine(Pointer.Position))
        {
            return true;
        }
        IReadOnlyList<Touch> touches = Touches.All;
        for (int i = 0; i < touches.Count; i++)
        {
            Touch t = touches[i];
            if (t.Phase == TouchPhase.BEGAN && !t.Synthetic && IsMine(t.Position))
            {
                return true;
            }
        }
        return false;
    }

    private bool IsMine(Vector2 screen)
    {
        Graphic? hit = UiSystem.HitTest(screen);
        return hit != null && (hit.SceneObject == SceneObject || hit.Transform.IsChildOf(Transform));
    }
}

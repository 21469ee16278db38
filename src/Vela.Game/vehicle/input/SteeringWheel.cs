namespace Vela;

/// <summary>
/// An on-screen steering wheel the player grabs and turns round its centre, through more than one
/// full turn; let go, it spins back to the centre. Its graphic's object needs a canvas group and an
/// event trigger.
/// </summary>
public class SteeringWheel : Behaviour
{
    private static readonly Vector2 up = new(0f, 1f);

    public Image? steeringWheel;
    public float maxAngle = 500f;

    /// <summary>Return speed when released, degrees per frame.</summary>
    public float wheelFreeSpeed = 10f;

    /// <summary>Screen pixels.</summary>
    public float centerDeadZoneRadius = 5f;

    public float defaultAlpha = 0.5f;
    public float activeAlpha = 1f;
    public bool Interactable = true;
    public UiRect? wheelRect;
    public CanvasGroup? canvasGroup;

    /// <summary>Degrees; positive turns right (clockwise on screen).</summary>
    public float wheelAngle;

    public float wheelTempAngle;
    public float wheelNewAngle;
    public bool isHold;
    public Vector2 wheelCenter;
    public Vector2 touchPos;
    public EventTrigger? eventTrigger;

    /// <summary>
    /// Degrees the keys or the stick turn the car's wheels to, set by the key display: the graphic
    /// shows it while no finger holds the wheel. It is never read back as the wheel's own input.
    /// </summary>
    public float keyAngle;

    /// <summary>The angle as a fraction of <see cref="maxAngle"/>, to two decimals (halves to even).</summary>
    public float GetInput() =>
        maxAngle == 0f ? 0f : MathF.Round(wheelAngle / maxAngle * 100f, MidpointRounding.ToEven) / 100f;

    public int GetAngle() => (int)MathF.Floor(wheelAngle);

    public bool isPressed() => isHold;

    protected override void OnFirstFrame()
    {
        if (!steeringWheel.IsAlive())
        {
            Log.Warning($"SteeringWheel on '{Name}' has no wheel graphic");
            return;
        }
        wheelRect = steeringWheel!.Rect;
        canvasGroup = steeringWheel.GetComponent<CanvasGroup>();
        Vector2 p = wheelRect.Position;
        wheelCenter = new Vector2(p.X, p.Y);
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = defaultAlpha;
        }
        eventTrigger = steeringWheel.GetComponent<EventTrigger>();
        if (eventTrigger == null || canvasGroup == null)
        {
            Log.Warning($"SteeringWheel on '{Name}': the wheel graphic needs a canvas group and an event trigger");
        }
        eventTrigger?.Add(TriggerKind.POINTER_DOWN, OnPointerPressed);
        eventTrigger?.Add(TriggerKind.DRAG, OnPointerDragged);
        eventTrigger?.Add(TriggerKind.END_DRAG, OnPointerDragEnded);
    }

    private void OnPointerPressed(UiPointerEvent e)
    {
        e.Use();
        isHold = true;
        touchPos = e.Position;
        wheelTempAngle = DirectionAngle(touchPos);
    }

    private void OnPointerDragged(UiPointerEvent e)
    {
        e.Use();
        touchPos = e.Position;
    }

    private void OnPointerDragEnded(UiPointerEvent e) => isHold = false;

    /// <summary>Unsigned angle in degrees between the screen's up and the point's direction from the centre.</summary>
    private float DirectionAngle(Vector2 q)
    {
        Vector2 v = q - wheelCenter;
        float lengths = up.Length() * v.Length();
        if (lengths < 1e-15f)
        {
            return 0f;
        }
        return MathF.Acos(Math.Clamp(Vector2.Dot(up, v) / lengths, -1f, 1f)) * 57.29578f;
    }

    protected override void OnFrame()
    {
        if (Log.IsDebugEnabled)
        {
            Log.Debug(FormattableString.Invariant($"Current input value: {GetInput():F1}  Current angle value: {GetAngle()} Is Pressed: {isHold}"));
        }
        if (!isHold)
        {
            SetAlpha(defaultAlpha);
            if (wheelAngle != 0f)
            {
                if (MathF.Abs(wheelFreeSpeed) > MathF.Abs(wheelAngle))
                {
                    wheelAngle = 0f;
                }
                else if (wheelAngle > 0f)
                {
                    wheelAngle -= wheelFreeSpeed;
                }
                else
                {
                    wheelAngle += wheelFreeSpeed;
                }
            }
        }
        else if (Interactable)
        {
            SetAlpha(activeAlpha);
            wheelNewAngle = DirectionAngle(touchPos);
            if (Vector2.Distance(touchPos, wheelCenter) > centerDeadZoneRadius)
            {
                float change = wheelNewAngle - wheelTempAngle;
                if (touchPos.X > wheelCenter.X)
                {
                    wheelAngle += change;
                }
                else
                {
                    wheelAngle -= change;
                }
                wheelAngle = Math.Clamp(wheelAngle, -maxAngle, maxAngle);
            }
            wheelTempAngle = wheelNewAngle;
        }
        float shown = wheelAngle;
        if (!isHold && MathF.Abs(keyAngle) > MathF.Abs(wheelAngle))
        {
            shown = keyAngle;
            SetAlpha(activeAlpha);
        }
        if (steeringWheel.IsAlive())
        {
            steeringWheel!.Transform.LocalEulerAngles = new Vector3(0f, 0f, -shown);
        }
    }

    private void SetAlpha(float a)
    {
        if (canvasGroup.IsAlive())
        {
            canvasGroup!.Alpha = a;
        }
    }
}

namespace Vela;

/// <summary>
/// The button Enter (or gamepad A) presses on a panel when the focus is not on one of the panel's
/// own controls: a pointer player who reaches for the keyboard gets the highlighted button rather
/// than nothing. Works by putting the focus on it just before the UI's routing reads the key, so
/// the press goes through the ordinary path once.
/// </summary>
public sealed class DefaultButton : Behaviour
{
    public Button? button;

    private static readonly List<DefaultButton> live = [];
    private static readonly Router router = new();

    static DefaultButton()
    {
        EngineReset.Register(static () => live.Clear());
    }

    protected override void OnCreated() => EngineLoop.Current?.AddSystem(router);

    protected override void OnEnabled() => live.Add(this);

    protected override void OnDisabled() => live.Remove(this);

    private bool Wants()
    {
        if (!button.IsAlive() || !button!.IsActiveAndEnabled || !button.IsInteractable())
        {
            return false;
        }
        Selectable? focused = UiSystem.Focused;
        return focused == null || !focused.IsInteractable() || !focused.Transform.IsChildOf(Transform) && focused.SceneObject != SceneObject;
    }

    private sealed class Router : IFrameSystem
    {
        public int Order => UiSystem.ROUTING_ORDER - 5;

        public void Frame()
        {
            bool submit = Keys.Pressed(Key.ENTER) || Keys.Pressed(Key.KEYPAD_ENTER) || Gamepads.AnyPressed(GamepadButton.A);
            if (!submit || KeyCapture.Active || Vela.Engine.Ads.AdOverlay.Current != null)
            {
                return;
            }
            // The panel shown last is the one on top.
            for (int i = live.Count - 1; i >= 0; i--)
            {
                DefaultButton d = live[i];
                if (d.IsDestroyed || !d.IsActiveAndEnabled)
                {
                    continue;
                }
                if (d.Wants())
                {
                    UiSystem.Focus(d.button);
                }
                return;
            }
        }
    }
}

using System.Text;
using Vela.Engine.Core;
using Vela.Engine.Input;

namespace Vela.Engine.UI;

/// <summary>
/// A one-line text entry. A tap (or focus by keys) starts editing: typed characters go in at the
/// caret, Backspace / Delete remove, Left / Right / Home / End move the caret, Enter submits and
/// Escape stops editing. Control characters are never inserted and the text never grows past
/// <see cref="CharacterLimit"/> (0 = no limit); a longer value set from code is cut at the limit.
/// </summary>
public sealed class TextInput : Selectable, ITapReceiver
{
    [KeepOnClone] private string value = string.Empty;
    [KeepOnClone] private int characterLimit;
    [KeepOnClone] private Text? textComponent;
    [KeepOnClone] private Graphic? placeholder;
    [KeepOnClone] private UiEvent<string> onValueChanged = new();
    [KeepOnClone] private UiEvent<string> onSubmit = new();
    private int caret;

    public UiEvent<string> OnValueChanged => onValueChanged;

    /// <summary>Enter while editing, with the text.</summary>
    public UiEvent<string> OnSubmit => onSubmit;

    /// <summary>Where the text is shown.</summary>
    public Text? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            Show();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value;
            Show();
        }
    }

    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            Set(this.value, true);
        }
    }

    public string Value
    {
        get => value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(string v) => Set(v, false);

    public int CaretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, this.value.Length);
    }

    public bool IsEditing => IsFocused && IsInteractable();

    private void Set(string? v, bool notify)
    {
        v ??= string.Empty;
        if (characterLimit > 0 && v.Length > characterLimit)
        {
            v = v[..characterLimit];
        }
        bool changed = v != value;
        value = v;
        caret = Math.Clamp(caret, 0, value.Length);
        Show();
        if (changed && notify)
        {
            onValueChanged.Invoke(value);
        }
    }

    private void Show()
    {
        if (textComponent.IsAlive())
        {
            textComponent!.Value = value;
        }
        if (placeholder.IsAlive())
        {
            placeholder!.Enabled = value.Length == 0;
        }
    }

    public void OnTap(UiPointerEvent e)
    {
        if (IsInteractable())
        {
            UiSystem.Focus(this);
            caret = value.Length;
        }
    }

    protected internal override void OnConfirm()
    {
        if (IsInteractable())
        {
            caret = value.Length;
        }
    }

    protected internal override void OnCreated() => Show();

    /// <summary>Takes this frame's typing and editing keys; the UI calls it while the entry has focus.</summary>
    internal void Edit()
    {
        if (!IsInteractable())
        {
            return;
        }
        string typed = TextEntry.Typed;
        if (typed.Length > 0)
        {
            var sb = new StringBuilder(value);
            int at = caret;
            foreach (char c in typed)
            {
                if (char.IsControl(c) || (characterLimit > 0 && sb.Length >= characterLimit))
                {
                    continue;
                }
                sb.Insert(at++, c);
            }
            caret = at;
            Set(sb.ToString(), true);
        }
        if (UiSystem.PressedOrRepeat(Key.BACKSPACE) && caret > 0)
        {
            caret--;
            Set(value.Remove(caret, 1), true);
        }
        if (UiSystem.PressedOrRepeat(Key.DELETE) && caret < value.Length)
        {
            Set(value.Remove(caret, 1), true);
        }
        if (UiSystem.PressedOrRepeat(Key.LEFT))
        {
            CaretPosition = caret - 1;
        }
        if (UiSystem.PressedOrRepeat(Key.RIGHT))
        {
            CaretPosition = caret + 1;
        }
        if (Keys.Pressed(Key.HOME))
        {
            caret = 0;
        }
        if (Keys.Pressed(Key.END))
        {
            caret = value.Length;
        }
        if (Keys.Pressed(Key.ENTER) || Keys.Pressed(Key.KEYPAD_ENTER))
        {
            onSubmit.Invoke(value);
            if (UiSystem.Focused == this)
            {
                UiSystem.Focus(null);
            }
        }
        else if (Keys.Pressed(Key.ESCAPE))
        {
            UiSystem.Focus(null);
        }
    }
}

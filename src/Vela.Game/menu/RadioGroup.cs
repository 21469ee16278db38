namespace Vela;

/// <summary>
/// Turns the buttons below its object into a one-of-many choice: one item per child, in child
/// order. A click (or <see cref="SelectItem"/>) tints every item with <see cref="defaultColor"/>
/// and the chosen one with <see cref="selectedColor"/>, then tells the listener. The group keeps no
/// record of the choice beyond the colours.
/// </summary>
public class RadioGroup : Behaviour
{
    public delegate void SelectedItemChangedDelegate(int index);

    /// <summary>One item of a group: the child's button and image, taken when it is attached.</summary>
    public class RadioButton : Component
    {
        public Button? button;

        public Image? image;

        public void SetColor(Color color)
        {
            if (image.IsAlive())
            {
                image!.Color = color;
            }
        }

        protected override void OnCreated() => TakeParts();

        internal void TakeParts()
        {
            button ??= GetComponent<Button>();
            image ??= GetComponent<Image>();
        }
    }

    public Color defaultColor = Color.grey;

    public Color selectedColor = Color.white;

    /// <summary>The item chosen when the group is created; −1 for none. Not updated later.</summary>
    public int selectedItem = -1;

    public SelectedItemChangedDelegate? onSelectedItemChanged;

    public RadioButton[] radioButtons = [];

    /// <summary>Highlights item <paramref name="index"/> and notifies as a click would; out-of-range indexes are ignored.</summary>
    public void SelectItem(int index)
    {
        if (index >= 0 && index < radioButtons.Length)
        {
            OnSelectedItemChanged(index);
        }
    }

    protected override void OnCreated()
    {
        Transform t = Transform;
        radioButtons = new RadioButton[t.ChildCount];
        for (int k = 0; k < radioButtons.Length; k++)
        {
            SceneObject child = t.GetChild(k).SceneObject;
            RadioButton item = child.GetComponent<RadioButton>() ?? child.AddComponent<RadioButton>();
            item.TakeParts();
            radioButtons[k] = item;
            if (item.button.IsAlive())
            {
                int index = k;
                item.button!.OnClick.AddListener(() => OnSelectedItemChanged(index));
            }
        }
        if (selectedItem >= 0 && selectedItem < radioButtons.Length)
        {
            OnSelectedItemChanged(selectedItem);
        }
    }

    private void OnSelectedItemChanged(int index)
    {
        foreach (RadioButton item in radioButtons)
        {
            item.SetColor(defaultColor);
        }
        radioButtons[index].SetColor(selectedColor);
        onSelectedItemChanged?.Invoke(index);
    }
}

namespace Vela;

public partial class GameController
{
    /// <summary>One result screen (level complete, level failed, screenshot): its panel and the effect behind it.</summary>
    [Serializable]
    public class GameStateSettings
    {
        /// <summary>Enabled exactly while the state is shown; may be none.</summary>
        public Behaviour? backgroundEffect;

        public SceneObject? uiPanel;

        public bool Active { get; private set; }

        public void SetActive(bool value)
        {
            Active = value;
            if (backgroundEffect.IsAlive())
            {
                backgroundEffect!.Enabled = value;
            }
            if (uiPanel.IsAlive())
            {
                uiPanel!.SetActive(value);
            }
        }
    }

    /// <summary>The gear selector on screen: one label per gear (indexed by <see cref="VehicleMobileInput.Transmission"/>), the slider, and the tutorial hints handed to each level.</summary>
    [Serializable]
    public class Transmission
    {
        public Color defaultColor = Color.white;

        public Color selectedColor = Color.green;

        public Text[] transmissionIndicators = [];

        public Slider? transmissionSlider;

        public SceneObject? parkingHelpIndicator;

        public SceneObject? driveHelpIndicator;

        /// <summary>Highlights gear <paramref name="index"/> and moves the slider there; an index without a label changes nothing.</summary>
        public void SelectButton(int index)
        {
            if (index < 0 || transmissionIndicators == null || transmissionIndicators.Length == 0 || index >= transmissionIndicators.Length)
            {
                return;
            }
            foreach (Text? label in transmissionIndicators)
            {
                if (label.IsAlive())
                {
                    label!.Color = defaultColor;
                }
            }
            if (transmissionIndicators[index].IsAlive())
            {
                transmissionIndicators[index].Color = selectedColor;
            }
            // The slider reports its own changes to the controller; this one comes from the controller.
            if (transmissionSlider.IsAlive())
            {
                transmissionSlider!.SetValueWithoutNotify(index);
            }
        }
    }
}

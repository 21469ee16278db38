using Vela.Engine.UI;

namespace Vela;

/// <summary>
/// The HUD strip of the parking sensors: a small car seen from above with, ahead of and behind it,
/// <see cref="ParkingSensors.SECTIONS"/> columns of three bars each. A section lights more bars the
/// closer its obstacle is (the bar nearest the car, drawn thicker, only inside the tone distance),
/// so the count, not the colour alone, tells the distance. Hidden while the sensors are off.
/// </summary>
public class SensorStrip : Behaviour
{
    public const int BARS = 3;

    public SceneObject? panel;

    /// <summary>Bars by end (0 front, 1 rear), section (left to right) and bar (outermost first).</summary>
    public Image?[] bars = new Image?[2 * ParkingSensors.SECTIONS * BARS];

    private readonly int[] shown = new int[2 * ParkingSensors.SECTIONS];
    private MarkingPalette.Kind shownPalette = (MarkingPalette.Kind)(-1);

    /// <summary>How many bars a reading lights: 0 out of range, 1 far, 2 within about half the range, 3 inside the tone distance.</summary>
    public static int LevelFor(float distance, float range)
    {
        if (!(distance <= range))
        {
            return 0;
        }
        if (distance < SensorBeeps.TONE_DISTANCE)
        {
            return 3;
        }
        return distance <= range * 0.55f ? 2 : 1;
    }

    /// <summary>Paints the strip for <paramref name="sensors"/>, or hides it for none. Touches only what changed.</summary>
    public void Show(ParkingSensors? sensors, MarkingPalette.Kind palette)
    {
        DrivingSession.SetShown(panel, sensors != null);
        if (sensors == null)
        {
            return;
        }
        bool repaint = palette != shownPalette;
        shownPalette = palette;
        for (int end = 0; end < 2; end++)
        {
            float[] readings = end == 0 ? sensors.Front : sensors.Rear;
            float range = end == 0 ? ParkingSensors.FRONT_RANGE : ParkingSensors.REAR_RANGE;
            for (int s = 0; s < ParkingSensors.SECTIONS; s++)
            {
                int level = LevelFor(readings[s], range);
                int slot = end * ParkingSensors.SECTIONS + s;
                if (level == shown[slot] && !repaint)
                {
                    continue;
                }
                shown[slot] = level;
                for (int b = 0; b < BARS; b++)
                {
                    if (bars[slot * BARS + b] is { } bar)
                    {
                        bar.Color = b < level ? MarkingPalette.Strip(palette, level) : MarkingPalette.Strip(palette, 0);
                    }
                }
            }
        }
    }

    /// <summary>Lit bars of one end and section, for tests and pictures.</summary>
    public int Lit(bool front, int section) => shown[(front ? 0 : 1) * ParkingSensors.SECTIONS + section];

    /// <summary>Builds the strip at the left edge of <paramref name="parent"/>.</summary>
    public static SensorStrip Build(UiRect parent)
    {
        const float SECTION = 15f, GAP = 3f, BAR = 7f, NEAR_BAR = 10f, CAR_W = 46f, CAR_L = 84f;
        float width = ParkingSensors.SECTIONS * SECTION + (ParkingSensors.SECTIONS - 1) * GAP;
        Image card = UiFactory.Panel(parent, "Sensor Strip", HudStyle.CARD, 14f);
        card.Rect.Place(new Vector2(0f, 0.5f), new Vector2(16f, 40f), new Vector2(width + 36f, CAR_L + 2f * (2f * BAR + NEAR_BAR + 4f * GAP) + 40f));
        card.PointerTarget = false;
        SensorStrip strip = card.SceneObject.AddComponent<SensorStrip>();
        strip.panel = card.SceneObject;

        Image body = UiFactory.Panel(card, "Car", HudStyle.TEXT.WithAlpha(0.85f), 10f);
        body.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CAR_W, CAR_L));
        body.PointerTarget = false;
        Image glass = UiFactory.Panel(body, "Screen", HudStyle.CARD_SOLID, 4f);
        glass.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 14f), new Vector2(CAR_W - 12f, 16f));
        glass.PointerTarget = false;

        for (int end = 0; end < 2; end++)
        {
            float dir = end == 0 ? 1f : -1f;
            for (int s = 0; s < ParkingSensors.SECTIONS; s++)
            {
                float x = -width / 2f + SECTION / 2f + s * (SECTION + GAP);
                float y = CAR_L / 2f + GAP;
                // Built from the car outwards; stored outermost first.
                for (int b = BARS - 1; b >= 0; b--)
                {
                    float h = b == BARS - 1 ? NEAR_BAR : BAR;
                    Image bar = UiFactory.Panel(card, $"Bar {(end == 0 ? "F" : "R")}{s}{b}", MarkingPalette.Strip(MarkingPalette.Kind.STANDARD, 0), 2f);
                    bar.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(x, dir * (y + h / 2f)), new Vector2(SECTION, h));
                    bar.PointerTarget = false;
                    strip.bars[(end * ParkingSensors.SECTIONS + s) * BARS + b] = bar;
                    y += h + GAP;
                }
            }
        }
        card.SceneObject.SetActive(false);
        return strip;
    }
}

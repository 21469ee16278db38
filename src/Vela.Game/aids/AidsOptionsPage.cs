/*
 * Builds an options page with a row per parking aid, each control starting from the value in
 * AidSettings and writing changes straight back to it.
 */
namespace Vela;

/// <summary>The options panel's Aids tab: each parking aid on, off or left to the level, and the marking colours.</summary>
public static partial class MenuScenes
{
    public const string AIDS_TAB = "Aids";

    /// <summary>
    /// The order is tied to AidChoice and AidValue, and "five" repeats AidSettings.HELPED_LEVELS,
    /// so change them together.
    /// </summary>
    private static readonly string[] AidChoices = ["First five levels", "Always", "Never"];

    private static int AidChoice(bool? value) => value switch
    {
        null => 0,
        true => 1,
        false => 2,
    };

    /// <summary>
    /// Inverse of AidChoice. Index 0 gives null, which makes AidSettings delete the key, so the aid
    /// is on for level indexes 0 to 4 and off from 5.
    /// </summary>
    private static bool? AidValue(int choice) => choice switch
    {
        1 => true,
        2 => false,
        _ => null,
    };

    private static void AidsPage(UiRect page)
    {
        RowLabel(page, "Sensors", "Parking sensors", 0, "Distance strip and beeps, front and rear");
        ThemedDropdown(page, "Sensors", 0, AidChoices, AidChoice(AidSettings.Sensors)).OnValueChanged.AddListener(v => AidSettings.Sensors = AidValue(v));
        RowLabel(page, "Beeps", "Sensor beeps", 1, "Follow the effects volume");
        ThemedToggle(page, "Beeps", 1, AidSettings.Beeps, v => AidSettings.Beeps = v);
        RowLabel(page, "Guides", "Reversing guide lines", 2, "Rear camera in R, lines bent by the wheel");
        ThemedDropdown(page, "Guides", 2, AidChoices, AidChoice(AidSettings.Guides)).OnValueChanged.AddListener(v => AidSettings.Guides = AidValue(v));
        RowLabel(page, "Birds Eye", "View from above", 3, "An inset over the car; B toggles it");
        ThemedToggle(page, "Birds Eye", 3, AidSettings.BirdsEye, v => AidSettings.BirdsEye = v);
        RowLabel(page, "Palette", "Marking colours", 4, "Bays, contact marker and sensor strip");
        // The index is cast straight to Kind, so Names must keep the enum's order: picking index
        // 2, Deuteranopia, stores 2.
        ThemedDropdown(page, "Palette", 4, MarkingPalette.Names, (int)AidSettings.Palette).OnValueChanged.AddListener(v => AidSettings.Palette = (MarkingPalette.Kind)v);
    }
}

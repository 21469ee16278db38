using System.Globalization;

namespace Vela;

/// <summary>
/// The main menu's card of the player's car: its name, its icon and the progress. Filled after the
/// first frame, when the menu has settled which car stands on the display spot.
/// </summary>
public sealed class CarBadge : Behaviour
{
    public Text? carName;
    public RawImage? icon;
    public Text? progress;

    private string shown = "\0";
    private float sinceCheck = float.MaxValue;

    protected override void OnFrame()
    {
        // The profile is read from its file on every access: a look twice a second is plenty.
        sinceCheck += Clock.UnscaledDeltaTime;
        if (sinceCheck < 0.5f)
        {
            return;
        }
        sinceCheck = 0f;
        string name = PlayerInfo.CurrentCarName;
        if (name == shown)
        {
            return;
        }
        shown = name;
        CarSheet? sheet = CarCatalogue.Find(name);
        if (carName.IsAlive())
        {
            carName!.Value = name.Length == 0 ? "No car yet" : CarCatalogue.DisplayName(name);
        }
        if (icon.IsAlive())
        {
            icon!.Texture = sheet == null ? null : CarIcons.Of(sheet);
            icon.Enabled = sheet != null;
        }
        if (progress.IsAlive())
        {
            int done = PlayerInfo.LevelReached;
            progress!.Value = done == 1 ? "1 level completed" : done.ToString(CultureInfo.InvariantCulture) + " levels completed";
        }
    }
}

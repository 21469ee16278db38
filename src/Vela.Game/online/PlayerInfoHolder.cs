using System.Globalization;
using Vela.Net;

namespace Vela;

/// <summary>
/// A player card of the lobby: car icon, nickname, level, wins, losses, win rate and the ready
/// mark. Every element may be absent. The lobby fills it (<see cref="Fill"/>) from a player's
/// published snapshot and empties it with <see cref="Clear"/>.
/// </summary>
public class PlayerInfoHolder : Behaviour
{
    public SceneObject? mainPanel;
    public SceneObject? placeholderObject;
    public Image? CarIcon;
    public Text? NameText;
    public Text? levelText;
    public Text? wins;
    public Text? looses;
    public Text? winLooseRate;
    public SceneObject? readyObject;

    /// <summary>The look of an empty card.</summary>
    public void Clear()
    {
        if (placeholderObject.IsAlive() && mainPanel.IsAlive())
        {
            placeholderObject!.SetActive(true);
            mainPanel!.SetActive(false);
        }
        if (CarIcon.IsAlive())
        {
            CarIcon!.Sprite = null;
        }
        SetText(NameText, string.Empty);
        SetText(levelText, "0");
        SetText(wins, "0");
        SetText(looses, "0");
        SetText(winLooseRate, "0.0");
        if (readyObject.IsAlive())
        {
            readyObject!.SetActive(false);
        }
    }

    /// <summary>
    /// Fills the card from <paramref name="player"/>'s snapshot. A key that is missing or of another
    /// type counts as 0 (false for "ready"): every publisher sends the whole snapshot, so only a
    /// foreign client would send less.
    /// </summary>
    public void Fill(RoomPlayer player, IReadOnlyList<CarConfig> cars, Sprite? unknownCarIcon) =>
        Fill(player.Nickname, player.Properties, cars, unknownCarIcon);

    public void Fill(string nickname, IReadOnlyDictionary<string, object?> properties, IReadOnlyList<CarConfig> cars, Sprite? unknownCarIcon)
    {
        // Read in the snapshot's order; rating and colour are read and not shown.
        _ = ReadFloat(properties, PlayerProperty.RATING_PROPERTY);
        int winCount = ReadInt(properties, PlayerProperty.WINS_PROPERTY);
        int lossCount = ReadInt(properties, PlayerProperty.LOOSES_PROPERTY);
        int carIndex = ReadInt(properties, PlayerProperty.CAR_PROPERTY);
        _ = ReadInt(properties, PlayerProperty.CAR_COLOR_PROPERTY);
        bool ready = properties.TryGetValue(PlayerProperty.PLAYER_READY_PROPERTY, out object? r) && r is true;
        int level = ReadInt(properties, PlayerProperty.PLAYER_LEVEL_PROPERTY);

        if (placeholderObject.IsAlive())
        {
            placeholderObject!.SetActive(false);
        }
        if (mainPanel.IsAlive())
        {
            mainPanel!.SetActive(true);
        }
        if (CarIcon.IsAlive())
        {
            bool known = carIndex >= 0 && carIndex < cars.Count && cars[carIndex] != null;
            CarIcon!.Sprite = known ? cars[carIndex].CarIcon : unknownCarIcon;
        }
        SetText(NameText, nickname);
        SetText(levelText, level.ToString(CultureInfo.InvariantCulture));
        SetText(wins, winCount.ToString(CultureInfo.InvariantCulture));
        SetText(looses, lossCount.ToString(CultureInfo.InvariantCulture));
        if (readyObject.IsAlive())
        {
            readyObject!.SetActive(ready);
        }
        SetText(winLooseRate, FormatWinRate(winCount, lossCount));
    }

    /// <summary>"75.00%" for 3 wins and 1 loss; "0.00%" with no games.</summary>
    public static string FormatWinRate(int winCount, int lossCount)
    {
        // In long arithmetic so that tampered counts cannot overflow the sum.
        long games = (long)winCount + lossCount;
        float rate = games > 0 ? winCount / (float)games * 100f : 0f;
        return string.Format(CultureInfo.InvariantCulture, "{0:0.00}%", rate);
    }

    private static int ReadInt(IReadOnlyDictionary<string, object?> properties, string key) =>
        properties.TryGetValue(key, out object? v) && RemoteCallArguments.TryConvert(v, typeof(int), out object? i) ? (int)i! : 0;

    private static float ReadFloat(IReadOnlyDictionary<string, object?> properties, string key) =>
        properties.TryGetValue(key, out object? v) && RemoteCallArguments.TryConvert(v, typeof(float), out object? f) ? (float)f! : 0f;

    private static void SetText(Text? text, string value)
    {
        if (text.IsAlive())
        {
            text!.Value = value;
        }
    }
}

/*
 * Registers the lap race's scenes and holds the helpers that their builders share. Register ties
 * the lobby's name to BuildLobby and each circuit's scene name to a callback running BuildRace for
 * that circuit. The builders use Sun, Label and Action for the light, the texts and the HUD
 * buttons.
 */
using Vela.Network;

namespace Vela;

/// <summary>The lap race's scenes: the lobby "Menu" and one race scene per circuit.</summary>
public static partial class LapRaceScenes
{
    /// <summary>Scene view ids of the lap race (the parking duel has 1 and 2).</summary>
    public const int LOBBY_VIEW_ID = 11;
    public const int RACE_VIEW_ID = 12;

    private static readonly Color TEXT = Color.white;
    private static readonly Color DIM = new(1f, 1f, 1f, 0.6f);

    public static void Register()
    {
        Scenes.Register(-1, LapRaceResources.MENU_SCENE, BuildLobby);
        foreach (Circuit c in Circuit.ALL)
        {
            Circuit circuit = c;
            // Each callback captures its own circuit, so it builds the one whose scene name it was
            // registered under.
            Scenes.Register(-1, circuit.SceneName, scene => BuildRace(circuit));
        }
    }

    private static void Sun()
    {
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(50f, 30f, 0f);
        Light light = sun.AddComponent<Light>();
        light.type = LightType.DIRECTIONAL;
        light.intensity = 1.1f;
    }

    private static Text Label(Component parent, string name, string value, float size, Color color, TextAlign align, Vector2 anchor, Vector2 offset, Vector2 box)
    {
        Text t = UiFactory.Text(parent, name, value, size, color, align);
        t.Rect.Place(anchor, offset, box);
        // Labels are for display only and must not catch the pointer meant for what lies beneath.
        t.PointerTarget = false;
        return t;
    }

    private static Button Action(Component parent, string name, string label, System.Action onClick, Vector2 anchor, Vector2 offset, Vector2 size, bool primary = false)
    {
        Button b = HudStyle.Button(parent, name, label, onClick, primary, 24f);
        b.Rect.Place(anchor, offset, size);
        return b;
    }
}

/*
 * Writes the level's title, worded as on the level card, each time the component is enabled;
 * without a live label or game the text stays unchanged.
 */
namespace Vela;

/// <summary>Shows the current level's name on the level-complete panel.</summary>
public class LevelNameLabel : Behaviour
{
    public GameController? game;
    public Text? label;

    public void Setup(GameController controller, Text text)
    {
        game = controller;
        label = text;
    }

    protected override void OnEnabled()
    {
        if (label.IsAlive() && game.IsAlive())
        {
            label!.Value = GameHudStatus.TitleOf(game!.levelController, game.CurrentLevelIndex);
        }
    }
}

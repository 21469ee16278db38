using Vela.Engine.UI;

namespace Vela;

/// <summary>Puts the parking aids into a game scene: the behaviour beside the game controller, the strip and the lines on the driving screen.</summary>
public static class AidsHud
{
    public static ParkingAids Build(GameController game)
    {
        ParkingAids aids = game.SceneObject.AddComponent<ParkingAids>();
        aids.session = game.Session;
        game.Session.AttemptStarted += aids.NewAttempt;
        SensorBeeps beeps = game.SceneObject.AddComponent<SensorBeeps>();
        beeps.aids = aids;
        UiRect? screen = game.gameLevelContainer?.GetComponent<UiRect>();
        if (screen != null)
        {
            aids.strip = SensorStrip.Build(screen);
            aids.guides = GuideLines.Build(game.SceneObject, screen);
            BirdsEye.Build(game.SceneObject, screen, aids);
        }
        return aids;
    }
}

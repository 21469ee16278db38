namespace Vela;

/// <summary>Removes its scene object once <see cref="timeout"/> seconds of game time have gone.</summary>
public class SelfDestruct : Behaviour
{
    public float timeout = 3f;

    protected override void OnFrame()
    {
        timeout -= Clock.DeltaTime;
        if (timeout <= 0f)
        {
            SceneObject.Destroy(SceneObject);
        }
    }
}

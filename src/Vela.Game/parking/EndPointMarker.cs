namespace Vela;

/// <summary>The floating arrow over the current end point: bobs up and down and turns slowly, so it reads from any view.</summary>
public class EndPointMarker : Behaviour
{
    /// <summary>Where the arrow's tip floats by default: clear of the roof of the tallest car.</summary>
    public const float HEIGHT = 3.3f;

    /// <summary>Height of the arrow's tip above the end point, metres.</summary>
    public float height = HEIGHT;

    /// <summary>Half the bobbing travel, metres.</summary>
    public float bob = 0.25f;

    /// <summary>Bobs a second.</summary>
    public float bobRate = 0.8f;

    /// <summary>Degrees a second about the vertical.</summary>
    public float spinRate = 60f;

    protected override void OnFrame()
    {
        float t = Clock.Time;
        Vector3 p = Transform.LocalPosition;
        Transform.SetLocalPositionAndRotation(
            new Vector3(p.X, height + bob * MathF.Sin(t * bobRate * 2f * MathF.PI), p.Z),
            Rotations.Euler(0f, Mathf.Repeat(t * spinRate, 360f), 0f));
    }
}

namespace Vela;

/// <summary>
/// The splash: a full-screen overlay blended every frame towards <see cref="endColor"/> by a factor
/// that grows with the time since the application started, so it settles about 1 / <see cref="fadeSpeed"/>
/// seconds after launch. Once <see cref="showLogoDelay"/> has run out and the overlay is at least
/// faintly visible, it loads scene <see cref="nextlevelIndex"/> (once) through the scene loader.
/// </summary>
public class ScreenFader : Behaviour
{
    public float fadeSpeed = 1.5f;

    /// <summary>Seconds the splash lasts at least.</summary>
    public float showLogoDelay = 5f;

    /// <summary>The scene to load afterwards (a <see cref="VelaScene"/> number); −1 for none.</summary>
    public int nextlevelIndex = -1;

    public Color32 startColor = new(255, 255, 255, 0);

    public Color32 endColor = new(255, 255, 255, 255);

    public Image? image;

    /// <summary>True until the splash delay has run out.</summary>
    public bool up = true;

    private const float VISIBLE_ALPHA = 0.01f;

    // When the splash delay runs out, in scaled time; set when the fader is created.
    private float showLogoAt;

    protected override void OnCreated()
    {
        image = GetComponent<Image>();
        if (image != null)
        {
            image.Color = startColor;
        }
        showLogoAt = Clock.Time + showLogoDelay;
    }

    // After the frame's own step, as a waiting routine would resume: the scene changes one frame later.
    protected override void OnAfterFrame()
    {
        if (up && Clock.Time >= showLogoAt)
        {
            ShowLogo();
        }
    }

    private void ShowLogo() => up = false;

    protected override void OnFrame()
    {
        bool ready = !up;
        if (image == null)
        {
            return;
        }
        float t = Mathf.Clamp01(fadeSpeed * Clock.RealTimeSinceStartup);
        Color32 blended = Blend(image.Color, endColor, t);
        image.Color = blended;
        if (ready && blended.a / 255f >= VISIBLE_ALPHA && nextlevelIndex != -1)
        {
            SceneLoader.LoadScene(nextlevelIndex, true, true);
            Enabled = false;
        }
    }

    /// <summary>The 8-bit blend a + (b − a)·t of each channel, cut to a whole number.</summary>
    internal static Color32 Blend(Color32 a, Color32 b, float t) => new(
        (byte)(a.r + (b.r - a.r) * t),
        (byte)(a.g + (b.g - a.g) * t),
        (byte)(a.b + (b.b - a.b) * t),
        (byte)(a.a + (b.a - a.a) * t));
}

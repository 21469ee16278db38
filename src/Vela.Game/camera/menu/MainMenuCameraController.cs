using Vela.Engine.Tweening;

namespace Vela;

/// <summary>
/// The main menu's background show: plays its flights one after another in an endless loop, each
/// change hidden behind a fade of a full-screen image to black and back.
/// </summary>
public class MainMenuCameraController : Behaviour
{
    [Serializable]
    public class AnimationConfig
    {
        /// <summary>Distance before the end point at which the fade-out starts.</summary>
        public float startFadeOnPathDistance = 1f;

        public float fadeAnimationDurationSeconds = 1f;
    }

    public AnimationConfig animationConfig = new();

    public Image? fadeSprite;

    public MovingCameraController?[] movingCameras = [];

    public int currentIndex;

    public bool fadeStarted;

    protected override void OnFirstFrame()
    {
        if (movingCameras.Length == 0)
        {
            return;
        }
        if (fadeSprite.IsAlive())
        {
            SetAlpha(fadeSprite!, 1f);
        }
        ActivateCurrent();
    }

    private void ActivateCurrent()
    {
        FadeTo(0f);
        fadeStarted = false;
        MovingCameraController? flight = currentIndex >= 0 && currentIndex < movingCameras.Length ? movingCameras[currentIndex] : null;
        if (flight.IsAlive())
        {
            flight!.ActivateCamera(OnCameraInLastPosition, OnCameraPositionChange);
        }
    }

    private void OnCameraPositionChange(float currentDistance, float maxDistance)
    {
        if (currentDistance > maxDistance - animationConfig.startFadeOnPathDistance && !fadeStarted)
        {
            fadeStarted = true;
            FadeTo(1f);
        }
    }

    private void OnCameraInLastPosition(Camera camera)
    {
        currentIndex = (currentIndex + 1) % movingCameras.Length;
        ActivateCurrent();
    }

    private void FadeTo(float alpha)
    {
        if (!fadeSprite.IsAlive())
        {
            return;
        }
        Image image = fadeSprite!;
        // The newer fade takes over from wherever the older one had got to.
        Tweener.CancelAll(image);
        Tweener.Value(image, image.Color.a, alpha, animationConfig.fadeAnimationDurationSeconds, a => SetAlpha(image, a));
    }

    private static void SetAlpha(Image image, float alpha)
    {
        if (image.IsDestroyed)
        {
            return;
        }
        Color c = image.Color;
        c.a = alpha;
        image.Color = c;
    }
}

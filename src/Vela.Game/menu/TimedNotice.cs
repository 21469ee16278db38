namespace Vela;

/// <summary>A short line on a card that shows for a few seconds (real time, so also in a paused game), then hides.</summary>
public class TimedNotice : Behaviour
{
    /// <summary>The card to show and hide; this component's own object when none is set.</summary>
    public SceneObject? card;

    public Text? text;

    /// <summary>Seconds a notice stays.</summary>
    public float seconds = 6f;

    private float hideAt = -1f;

    /// <summary>The notice on screen, or null.</summary>
    public string? Shown => hideAt >= 0f && text.IsAlive() ? text!.Value : null;

    public void Show(string line)
    {
        if (text.IsAlive())
        {
            text!.Value = line;
        }
        hideAt = Clock.UnscaledTime + seconds;
        SetCard(true);
    }

    public void Hide()
    {
        hideAt = -1f;
        SetCard(false);
    }

    protected override void OnFrame()
    {
        if (hideAt >= 0f && Clock.UnscaledTime >= hideAt)
        {
            Hide();
        }
    }

    private void SetCard(bool shown)
    {
        SceneObject target = card.IsAlive() ? card! : SceneObject;
        if (target.ActiveSelf != shown)
        {
            target.SetActive(shown);
        }
    }
}

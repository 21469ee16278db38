namespace Vela;

/// <summary>
/// Sizes a plate to the width of its label as the painter measures it (the builder can only guess
/// before anything has been drawn); settles within the first frames.
/// </summary>
public sealed class FitToText : Behaviour
{
    public Text? text;
    public float padding = 24f;

    private int frames;

    protected override void OnFrame()
    {
        if (!text.IsAlive())
        {
            Enabled = false;
            return;
        }
        UiRect rect = GetComponent<UiRect>()!;
        rect.SizeDelta = new Vector2(text!.PreferredSize.X + padding, rect.SizeDelta.Y);
        if (++frames >= 5)
        {
            Enabled = false;
        }
    }
}

namespace Vela;

/// <summary>Shows one of <see cref="images"/>, drawn at random before its first frame; an empty list leaves the picture as it is.</summary>
public class RandomImage : Behaviour
{
    public Image? image;

    public Sprite?[] images = [];

    protected override void OnFirstFrame()
    {
        image = GetComponent<Image>();
        if (image != null && images.Length > 0)
        {
            image.Sprite = images[Rng.Shared.Range(0, images.Length)];
        }
    }
}

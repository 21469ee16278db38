namespace Vela;

/// <summary>Sizes the end panel's card to the rows that have a car, so two finishers do not sit on a card made for six.</summary>
public sealed class PanelFitsRows : Behaviour
{
    public UiRect? card;

    public CarPanelGUI[] rows = [];

    /// <summary>The card's height without rows (title strip, margins, button) and per row.</summary>
    public float baseHeight = 230f;

    public float rowHeight = 54f;

    protected override void OnFrame()
    {
        if (!card.IsAlive())
        {
            return;
        }
        int shown = 0;
        for (int i = 0; i < rows.Length; i++)
        {
            if (rows[i].IsAlive() && rows[i].car.IsAlive())
            {
                shown++;
            }
        }
        float height = baseHeight + rowHeight * Math.Max(1, shown);
        if (card!.SizeDelta.Y != height)
        {
            card.SizeDelta = new Vector2(card.SizeDelta.X, height);
        }
    }
}

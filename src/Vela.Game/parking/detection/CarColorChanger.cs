namespace Vela;

/// <summary>Repaints a car body through the four paint parameters of its renderer's own material.</summary>
public class CarColorChanger : Behaviour
{
    private MeshRenderer? meshRenderer;

    protected override void OnCreated()
    {
        meshRenderer = GetComponent<MeshRenderer>();
    }

    public void SetColor(Color color)
    {
        if (meshRenderer == null || meshRenderer.IsDestroyed)
        {
            return;
        }
        Material own = meshRenderer.material;
        own.SetColor(Material.RED_COLOR, color);
        own.SetColor(Material.GREEN_COLOR, color);
        own.SetColor(Material.BLUE_COLOR, color);
        own.SetColor(Material.ALPHA_COLOR, color.WithAlpha(0f));
    }
}

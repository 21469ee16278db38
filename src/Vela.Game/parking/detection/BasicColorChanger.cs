namespace Vela;

/// <summary>Recolours one object's material (an end point's marking); equal colours write nothing, so it can be called every frame.</summary>
public class BasicColorChanger : Behaviour
{
    /// <summary>The object whose material is recoloured.</summary>
    public SceneObject? target;

    private MeshRenderer? meshRenderer;

    protected override void OnFirstFrame()
    {
        meshRenderer = target.IsAlive() ? target!.GetComponent<MeshRenderer>() : null;
    }

    public void SetColor(Color color)
    {
        if (meshRenderer == null || meshRenderer.IsDestroyed)
        {
            return;
        }
        Material own = meshRenderer.material;
        if (own.color != color)
        {
            own.color = color;
        }
    }
}

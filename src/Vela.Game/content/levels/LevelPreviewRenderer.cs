namespace Vela.Levels;

/// <summary>Draws one level preview a frame until all are drawn, across scene changes, then goes.</summary>
public sealed class LevelPreviewRenderer : Behaviour
{
    private int next;

    protected override void OnCreated() => SceneObject.KeepAcrossScenes(SceneObject);

    protected override void OnFrame()
    {
        if (RenderSystem.IsHeadless || next >= LevelCatalogue.Count)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        LevelPreviews.Render(next++);
    }
}

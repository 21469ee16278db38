namespace Vela;

/// <summary>Reports the first playable level button once the garage has made the list (the list's key focus starts there).</summary>
public sealed class FirstLevelFinder : Behaviour
{
    public SceneObject? content;

    public Action<SceneObject>? found;

    protected override void OnFrame()
    {
        if (!content.IsAlive() || content!.Transform.ChildCount == 0)
        {
            return;
        }
        foreach (Transform child in content.Transform.Children)
        {
            if (child.SceneObject.GetComponent<Button>() is { Interactable: true })
            {
                found?.Invoke(child.SceneObject);
                break;
            }
        }
        Enabled = false;
    }
}

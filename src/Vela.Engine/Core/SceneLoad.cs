namespace Vela.Engine.Core;

/// <summary>A scene that is being loaded over the next frames.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(SceneEntry entry)
    {
        Entry = entry;
    }

    internal SceneEntry Entry { get; }

    public string SceneName => Entry.Name;

    /// <summary>0..1; 1 once the scene has replaced the previous one.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    internal int FramesLeft { get; set; }
}

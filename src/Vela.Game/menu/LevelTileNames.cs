namespace Vela;

/// <summary>Writes the level names under the numbers of the level buttons once the garage has made them.</summary>
public sealed class LevelTileNames : Behaviour
{
    public SceneObject? content;

    protected override void OnFrame()
    {
        if (!content.IsAlive() || content!.Transform.ChildCount == 0)
        {
            return;
        }
        SceneObject[] levels = VelaResources.Locations.GetAll();
        int n = Math.Min(levels.Length, content.Transform.ChildCount);
        for (int i = 0; i < n; i++)
        {
            if (content.Transform.GetChild(i).Find("Name")?.SceneObject.GetComponent<Text>() is { } label)
            {
                label.Value = LevelDisplayName(levels[i].Name);
            }
        }
        Enabled = false;
    }

    /// <summary>"01 First Bay" → "First Bay".</summary>
    public static string LevelDisplayName(string name)
    {
        int space = name.IndexOf(' ');
        return space > 0 && name[..space].All(char.IsAsciiDigit) ? name[(space + 1)..] : name;
    }
}

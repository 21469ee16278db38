namespace Vela;

/// <summary>The row of stage indicators shared by the single-player game and the online race.</summary>
public static class StageIndicators
{
    /// <summary>Replaces the container's indicators by one copy of <paramref name="template"/> per stage, all inactive.</summary>
    public static void Rebuild(Transform? container, SceneObject? template, LevelController? level, Color inactiveColor)
    {
        if (!container.IsAlive())
        {
            return;
        }
        foreach (Transform child in container!.Children)
        {
            SceneObject.Destroy(child.SceneObject);
        }
        if (template == null || !level.IsAlive())
        {
            return;
        }
        for (int i = 0; i < level!.TotalStages; i++)
        {
            SceneObject indicator = SceneObject.Instantiate(template, container, false);
            if (indicator.GetComponent<Image>() is { } image)
            {
                image.Color = inactiveColor;
            }
        }
    }

    /// <summary>Colours reached stages <paramref name="reachedColor"/>, the others <paramref name="inactiveColor"/>.</summary>
    public static void Paint(Transform? container, LevelController? level, Color reachedColor, Color inactiveColor)
    {
        if (!container.IsAlive() || !level.IsAlive())
        {
            return;
        }
        // Replaced indicators go only at the end of their frame: count the live ones.
        int stage = 0;
        foreach (Transform child in container!.Children)
        {
            if (child.SceneObject.IsDestroyed || stage >= level!.TotalStages)
            {
                continue;
            }
            if (child.SceneObject.GetComponent<Image>() is { } image)
            {
                image.Color = stage < level.CurrentStageIndex ? reachedColor : inactiveColor;
            }
            stage++;
        }
    }
}

namespace Vela.Levels;

/// <summary>
/// On a window host, the level previews drawn from above with the render backend: each level is
/// put together far below the scene for one picture, which replaces the painted map in the same
/// texture (the sprite the garage holds stays the same), and taken away again in the same call.
/// Headless there is nothing to draw with and the painted maps stay.
/// </summary>
public static class LevelPreviews
{
    /// <summary>The levels are put together this far below the scene being shown, out of its cameras' sight.</summary>
    private static readonly Vector3 STAGE = new(0f, -400f, 0f);

    private static readonly Color GROUND_CLEAR = new(0.18f, 0.24f, 0.17f);

    /// <summary>Draws the preview of level <paramref name="index"/>; false headless or when the level has no picture to draw into.</summary>
    public static bool Render(int index)
    {
        if (RenderSystem.IsHeadless)
        {
            return false;
        }
        SceneObject[] all = VelaResources.Locations.GetAll();
        if (index < 0 || index >= all.Length || all[index].GetComponent<LevelController>() is not { levelPreviewImage: { } sprite }
            || LevelCatalogue.FileAt(index) is not { } file)
        {
            return false;
        }
        SceneLighting env = SceneLighting.Current;
        (Color ambient, bool fog) = (env.AmbientColor, env.FogEnabled);
        SceneObject? level = null, eye = null;
        try
        {
            bool night = file.LevelScene == LevelScene.GAME_DARK;
            env.AmbientColor = night ? new Color(0.16f, 0.17f, 0.24f) : new Color(0.34f, 0.36f, 0.40f);
            env.FogEnabled = false;
            level = SceneObject.Instantiate(all[index], STAGE, Quaternion.Identity);
            eye = new SceneObject("Level Preview Camera");
            var sunObject = new SceneObject("Level Preview Sun", eye.Transform);
            sunObject.Transform.Rotation = Rotations.Euler(58f, 30f, 0f);
            Light sun = sunObject.AddComponent<Light>();
            sun.type = LightType.DIRECTIONAL;
            sun.intensity = night ? 0.35f : 0.85f;
            Camera cam = eye.AddComponent<Camera>();
            cam.orthographic = true;
            // The same framing as the painted map, so the stage marks fall on their bays.
            float scale = MathF.Min(sprite.Texture.Width * LevelPreviewPainter.FILL / file.Ground.Width, sprite.Texture.Height * LevelPreviewPainter.FILL / file.Ground.Length);
            cam.orthographicSize = sprite.Texture.Height * 0.5f / scale;
            cam.nearClip = 1f;
            cam.farClip = 120f;
            cam.clearFlags = CameraClear.COLOR;
            cam.clearColor = GROUND_CLEAR;
            // Straight down, north at the top of the picture, like the painted map.
            eye.Transform.SetPositionAndRotation(STAGE + new Vector3(0f, 60f, 0f), Rotations.Euler(90f, 0f, 0f));
            Texture picture = RenderSystem.RenderToTexture(cam, sprite.Texture.Width, sprite.Texture.Height);
            Array.Copy(picture.Pixels, sprite.Texture.Pixels, Math.Min(picture.Pixels.Length, sprite.Texture.Pixels.Length));
            LevelPreviewPainter.Overlay(file, sprite.Texture);
            return true;
        }
        finally
        {
            SceneObject.DestroyNow(eye);
            SceneObject.DestroyNow(level);
            env.AmbientColor = ambient;
            env.FogEnabled = fog;
        }
    }
}

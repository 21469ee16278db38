namespace Vela;

public static partial class GameScenes
{
    /// <summary>A late-afternoon sun with a blue sky by day; by night a faint moon, a dark sky and fog that swallows the distance.</summary>
    private static void Lighting(Scene scene, bool night)
    {
        SceneLighting env = SceneLighting.For(scene);
        var sun = new SceneObject(night ? "Moon" : "Sun");
        Light light = sun.AddComponent<Light>();
        light.type = LightType.DIRECTIONAL;
        if (night)
        {
            sun.Transform.Rotation = Rotations.Euler(55f, -40f, 0f);
            light.color = new Color(0.55f, 0.62f, 0.85f);
            light.intensity = 0.26f;
            // Enough city glow to make out walls and kerbs beyond the lamps' reach.
            env.AmbientColor = new Color(0.12f, 0.13f, 0.18f);
            env.SkyTopColor = new Color(0.01f, 0.015f, 0.04f);
            env.SkyHorizonColor = new Color(0.06f, 0.07f, 0.12f);
            env.SkyGroundColor = new Color(0.02f, 0.02f, 0.03f);
            env.FogEnabled = true;
            env.FogColor = new Color(0.03f, 0.035f, 0.06f);
            env.FogStart = 30f;
            env.FogEnd = 120f;
        }
        else
        {
            sun.Transform.Rotation = Rotations.Euler(48f, 35f, 0f);
            light.color = new Color(1f, 0.96f, 0.88f);
            light.intensity = 1.1f;
            env.AmbientColor = new Color(0.42f, 0.45f, 0.52f);
            env.SkyTopColor = new Color(0.26f, 0.47f, 0.80f);
            env.SkyHorizonColor = new Color(0.76f, 0.84f, 0.93f);
            env.SkyGroundColor = new Color(0.38f, 0.40f, 0.36f);
            env.FogEnabled = true;
            env.FogColor = new Color(0.72f, 0.80f, 0.88f);
            env.FogStart = 90f;
            env.FogEnd = 260f;
        }
    }
}

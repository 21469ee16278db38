using System.Numerics;
using Vela.Engine.Core;
using Vela.Engine.Mathematics;

namespace Vela.Engine.Rendering;

/// <summary>
/// A light source. The backend uses the brightest directional light as the sun and the nearest
/// point and spot lights to the camera, as many as the quality level's light detail allows.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.DIRECTIONAL;

    public Color color = Color.white;

    public float intensity = 1f;

    /// <summary>Reach of point and spot lights, world units; the light fades to nothing there.</summary>
    public float range = 10f;

    /// <summary>Full cone angle of a spot light, degrees.</summary>
    public float spotAngle = 40f;

    /// <summary>Every enabled light in an active object.</summary>
    public static IReadOnlyList<Light> All => RenderRegistry.Lights.Items;

    /// <summary>The direction the light shines (world).</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>The direction the light shines where it is drawn this frame (a lamp on a moving car).</summary>
    public Vector3 DrawnDirection => Transform.DrawnForward;

    protected internal override void OnEnabled() => RenderRegistry.Lights.Add(this);

    protected internal override void OnDisabled() => RenderRegistry.Lights.Remove(this);
}

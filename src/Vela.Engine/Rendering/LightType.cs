namespace Vela.Engine.Rendering;

public enum LightType
{
    /// <summary>The sun: parallel rays along the transform's forward axis.</summary>
    DIRECTIONAL,

    /// <summary>A lamp shining in all directions up to <see cref="Light.range"/>.</summary>
    POINT,

    /// <summary>A cone along the transform's forward axis (head lights, street lights).</summary>
    SPOT,
}

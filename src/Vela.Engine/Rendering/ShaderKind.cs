namespace Vela.Engine.Rendering;

/// <summary>How a material is shaded; the render backend has one program that covers all of them.</summary>
public enum ShaderKind
{
    /// <summary>Vertex colour × main colour, lit by the sun, the ambient light and nearby lamps, fogged.</summary>
    LIT,

    /// <summary>Vertex colour × main colour, no lighting (fog still applies).</summary>
    UNLIT,

    /// <summary>Lit; the mesh's paint mask mixes in "_RedColor", "_GreenColor", "_BlueColor" and "_AlphaColor".</summary>
    CAR_PAINT,

    /// <summary>Lit and see-through (the main colour's alpha); drawn after all opaque geometry.</summary>
    GLASS,

    /// <summary>Glows: unlit and brightened by <see cref="Material.emission"/>; lamps, signs, tail lights.</summary>
    EMISSIVE,

    /// <summary>
    /// A darkening patch on the ground (the soft contact shadow under a car): black, as opaque as the
    /// vertex alpha × main alpha, drawn with the see-through pass. Left out while the sun casts real shadows.
    /// </summary>
    CONTACT_SHADOW,
}

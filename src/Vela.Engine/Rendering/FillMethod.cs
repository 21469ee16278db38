namespace Vela.Engine.Rendering;

/// <summary>How an image fills its rectangle.</summary>
public enum FillMethod
{
    HORIZONTAL,
    VERTICAL,
    RADIAL_360,
}

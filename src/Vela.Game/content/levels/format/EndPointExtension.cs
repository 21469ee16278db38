namespace Vela.Levels;

/// <summary>The end of an end point that the long-car half metre is added to.</summary>
public enum EndPointExtension
{
    /// <summary>Behind the parked car (against its heading).</summary>
    REAR,

    /// <summary>Ahead of the parked car (along its heading).</summary>
    FRONT,
}

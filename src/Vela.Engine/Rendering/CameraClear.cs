namespace Vela.Engine.Rendering;

/// <summary>What a camera paints before drawing the scene.</summary>
public enum CameraClear
{
    /// <summary>The scene's sky gradient (<see cref="SceneLighting"/>).</summary>
    SKY,

    /// <summary>A flat <see cref="Camera.clearColor"/>.</summary>
    COLOR,

    /// <summary>Keeps the picture below and clears depth only (overlay cameras).</summary>
    DEPTH_ONLY,

    /// <summary>Clears nothing.</summary>
    NOTHING,
}

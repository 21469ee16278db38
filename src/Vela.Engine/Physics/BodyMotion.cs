namespace Vela.Engine.Physics;

/// <summary>How a body moves: pushed by nothing, moved only by code and its velocity, or fully simulated.</summary>
public enum BodyMotion
{
    DYNAMIC = 0,
    KINEMATIC = 1,
    STATIC = 2,
}

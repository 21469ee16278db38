namespace Vela.Autopilot;

/// <summary>
/// One box of a car's contact shape in the frame of its rear axle: x to the right, z forward, and the
/// heights it spans above the ground, metres. A kerb lower than the body meets only the tyres.
/// </summary>
public readonly record struct BodyPart(float X, float Z, float HalfX, float HalfZ, float Bottom, float Top);

namespace Vela;

public enum BulletType
{
    /// <summary>Flies along its forward axis.</summary>
    Ranged = 0,
    /// <summary>Stays where it was laid.</summary>
    Fixed = 1,
}

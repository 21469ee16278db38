namespace Vela;

/// <summary>The look of other players' cars: a see-through tint, so a car sharing the start point is read at once as the opponent.</summary>
public static class OpponentLook
{
    public static readonly Color TINT = new(1f, 0.38f, 0.3f, 0.5f);

    private static Material? material;

    static OpponentLook()
    {
        EngineReset.Register(static () => material = null);
    }

    /// <summary>One shared material for every opponent car's renderers.</summary>
    public static Material Material => material ??= new Material(ShaderKind.GLASS, TINT, "opponent car");
}

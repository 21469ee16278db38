namespace Vela.Engine.Input;

/// <summary>Characters typed this frame, for text inputs.</summary>
public static class TextEntry
{
    public static string Typed => InputSystem.State.TypedText;
}

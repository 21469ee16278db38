namespace Vela.Engine.Core;

/// <summary>A component that copies extra state of its own when cloned (engine components with private data).</summary>
public interface ICloneAware
{
    /// <summary>Called on the clone after its fields were copied; <paramref name="source"/> is the original.</summary>
    void OnCloned(Component source);
}

namespace Vela.Engine.Core;

/// <summary>Marks a public field that is NOT copied when a template is instantiated.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SkipOnCloneAttribute : Attribute
{
}

namespace Vela.Engine.Core;

/// <summary>Marks a non-public field that is copied when a template is instantiated.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeepOnCloneAttribute : Attribute
{
}

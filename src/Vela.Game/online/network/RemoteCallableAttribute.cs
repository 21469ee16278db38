namespace Vela.Network;

/// <summary>
/// Marks a method that other clients may run by name through the <see cref="NetworkView"/> of its
/// scene object. Only marked methods are reachable: a peer can never call an arbitrary public method.
/// The parameters take the decoded arguments in order; a last parameter of type
/// <see cref="RemoteCallContext"/>, if present, receives who sent the call.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class RemoteCallableAttribute : Attribute
{
}

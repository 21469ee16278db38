/*
 * Shares one VirtualDisplay among the test classes marked "display".
 */
namespace Vela.Window.Tests;

[CollectionDefinition("display")]
public sealed class DisplayCollection : ICollectionFixture<VirtualDisplay>
{
}

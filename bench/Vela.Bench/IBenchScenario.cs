
namespace Vela.Bench;

/// <summary>A benchmark: prints "name: value" lines, each figure a ratio against a baseline run in the same process.</summary>
public interface IBenchScenario
{
    /// <summary>The name given on the command line, such as "store".</summary>
    string Name { get; }

    /// <summary>Runs the scenario and prints its figures to standard output.</summary>
    void Run(string[] args);
}

namespace Vela.Game.Tests.Core;

/// <summary>A profile file in a folder of its own, removed afterwards.</summary>
internal sealed class TempProfile : IDisposable
{
    private readonly string folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vela-profile-" + System.IO.Path.GetRandomFileName());

    public string Path => System.IO.Path.Combine(folder, "profile.db");

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

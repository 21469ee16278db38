using Vela.Engine.Core;

namespace Vela.Game.Tests.Core;

/// <summary>Runs an action before its first frame.</summary>
public sealed class FirstFrameProbe : Behaviour
{
    public Action? Action;

    protected override void OnFirstFrame() => Action?.Invoke();
}

/// <summary>Counts the frames it has run.</summary>
public sealed class FrameCounter : Behaviour
{
    public int Frames;

    protected override void OnFrame() => Frames++;
}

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

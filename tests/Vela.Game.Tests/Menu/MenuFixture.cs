using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Input;
using Vela.Engine.UI;

namespace Vela.Game.Tests.Menu;

/// <summary>A headless host with the game's content registered, for going through the real menu scenes.</summary>
internal sealed class MenuFixture : IDisposable
{
    public MenuFixture()
    {
        Host = new HeadlessHost(1f / 60f);
        GameContent.Register();
    }

    public HeadlessHost Host { get; }

    public ScriptedInput Input => Host.Input;

    public void Dispose() => Host.Dispose();

    /// <summary>Loads the scene at once and runs it until its staged part is built and has started.</summary>
    public void Open(VelaScene scene)
    {
        Assert.True(Scenes.Load((int)scene));
        Host.Step();
        Assert.True(Host.RunUntil(() => !StagedBuild.AnyPending, 1f));
        Host.Step();
    }

    public static T Find<T>() where T : class => SceneObject.FindAnyOfType<T>(includeInactive: true) ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} in the scene");

    /// <summary>Clicks a control where it stands on screen.</summary>
    public void Click(Selectable control)
    {
        Input.Click(control.Rect.WorldRect.center);
        Host.Step();
    }

    public void Tap(Key key)
    {
        Input.PressKey(key);
        Host.Step();
        Input.ReleaseKey(key);
        Host.Step();
    }

    public void Pad(GamepadButton button)
    {
        Input.SetGamepad(0, new GamepadState(Vector2.Zero, Vector2.Zero, 0f, 0f, button));
        Host.Step();
        Input.SetGamepad(0, default);
        Host.Step();
    }

    /// <summary>A drag of the primary pointer by <paramref name="delta"/> pixels over a few frames.</summary>
    public void Drag(Vector2 from, Vector2 delta, int frames = 6)
    {
        Input.PointerDown(from);
        Host.Step();
        for (int i = 1; i <= frames; i++)
        {
            Input.MovePointer(from + delta * i / frames);
            Host.Step();
        }
        Input.PointerUp();
        Host.Step();
    }

    /// <summary>The button of a scene object found by name under a root found by name.</summary>
    public static Button ButtonNamed(string path) =>
        SceneObject.Find(path)?.GetComponent<Button>() ?? throw new Xunit.Sdk.XunitException($"no button at {path}");
}

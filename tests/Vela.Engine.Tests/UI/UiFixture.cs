using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Mathematics;
using Vela.Engine.UI;

namespace Vela.Engine.Tests.UI;

/// <summary>A headless host with one canvas at the reference resolution (one unit = one pixel).</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture()
    {
        Host = new HeadlessHost();
        Canvas = UiFactory.Canvas("Canvas");
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    /// <summary>A button placed by its bottom-left corner, counting its clicks.</summary>
    public Button Button(string name, float x, float y, float w, float h, Component? parent = null)
    {
        Button b = UiFactory.Button(parent ?? Canvas, name, name);
        b.Rect.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return b;
    }

    public void Click(Vector2 at)
    {
        Host.Input.Click(at);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}

internal static class Clicks
{
    public static Func<int> Count(Button b)
    {
        int n = 0;
        b.OnClick.AddListener(() => n++);
        return () => n;
    }
}

/*
 * Checks canvas painting order, text measuring, link opening and screen settings without a window
 * or a browser. A HeadlessHost is built before each test body and disposed after it, because
 * layers, links and the screen are all reached through static members. Painting is driven by
 * stepping the host and read back from a list the layers write to. Refusals and failures are
 * checked through captured log text.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Mathematics;
using Vela.Engine.Platform;
using Vela.Engine.Rendering;

namespace Vela.Engine.Tests.Rendering;

public sealed class CanvasAndPlatformTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Adds a line to the shared log as it paints, so the order of lines is the paint order. A
    /// failing layer throws before it logs and leaves no line.
    /// </summary>
    private sealed class Layer(int order, List<string> log, bool fail = false) : ICanvasLayer
    {
        public int SortOrder { get; set; } = order;

        public void Paint(ICanvasPainter painter)
        {
            if (fail)
            {
                throw new InvalidOperationException("broken layer");
            }
            log.Add($"layer {SortOrder}");
        }
    }

    [Fact]
    public void LayersPaintBySortOrderAndAFailingOneIsSkipped()
    {
        var log = new List<string>();
        using LogCapture capture = Log.Capture();
        var late = new Layer(10, log);
        CanvasPainting.Register(late);
        CanvasPainting.Register(new Layer(-5, log));
        CanvasPainting.Register(new Layer(0, log, fail: true));
        CanvasPainting.Register(new Layer(0, log));
        CanvasPainting.PaintCanvases += _ => log.Add("event");
        host.Loop.Renderer = SceneRenderer.Headless();
        host.Step();
        // Registered as 10, -5, 0 (failing) and 0. The failing one shows only in the captured log,
        // and the event comes after the layers.
        Assert.Equal(["layer -5", "layer 0", "layer 10", "event"], log);
        Assert.True(capture.Contains("broken layer"));

        log.Clear();
        // The order is not fixed at registration: the same layer, moved from 10 to -10, now paints
        // before -5.
        late.SortOrder = -10;
        host.Step();
        Assert.Equal("layer -10", log[0]);
    }

    [Fact]
    public void MeasuringPainterUsesAFixedAdvanceAndWrapsBetweenWords()
    {
        var p = new MeasuringPainter();
        Assert.Equal(1280, p.ScreenWidth);
        Vector2 one = p.MeasureText("Parking", 20f);
        // Seven characters at 0.55 of the size: 7 * 0.55 * 20 = 77 wide, and one line high.
        Assert.Equal(7 * 0.55f * 20f, one.X, 3);
        Assert.Equal(20f * TextLayout.LINE_SPACING, one.Y, 3);

        Vector2 wrapped = p.MeasureText("park the car here", 10f, 40f);
        // At size 10 a character is 5.5 wide, so 40 holds seven. "park the" needs 44 and breaks,
        // which gives "park", "the car" (38.5) and "here".
        Assert.Equal(3 * 10f * TextLayout.LINE_SPACING, wrapped.Y, 3);
        Assert.True(wrapped.X <= 40f);
        Assert.Equal(2 * 10f * TextLayout.LINE_SPACING, p.MeasureText("a\nb", 10f).Y, 3);
        // A single word longer than the limit is cut: ten characters at four a line give 4, 4 and
        // 2.
        Assert.Equal(["abcd", "efgh", "ij"], TextLayout.Lines("abcdefghij", 4f, s => s.Length));
    }

    [Theory]
    [InlineData("https://example.org/game?id=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/x", false)]
    [InlineData("example.org/no-scheme", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("-e rm", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyHttpAndHttpsLinksReachTheOpener(string? url, bool opened)
    {
        var seen = new List<Uri>();
        Application.UrlOpener = u =>
        {
            seen.Add(u);
            return true;
        };
        using LogCapture capture = Log.Capture();
        Assert.Equal(opened, Application.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, seen.Count);
        if (!opened)
        {
            Assert.True(capture.Contains("Link refused"));
        }
    }

    [Fact]
    public void OpenUrlHeadlessRecordsTheLinkAndSurvivesAFailingOpener()
    {
        // This test has installed no opener yet, so the result is false, but the link is still
        // recorded.
        Assert.False(Application.OpenUrl("https://example.org/rate"));
        Assert.Equal("https://example.org/rate", Application.LastOpenedUrl);
        Application.UrlOpener = _ => throw new InvalidOperationException("no browser");
        using LogCapture capture = Log.Capture();
        // The opener's exception does not reach the caller: it becomes false and a log entry.
        Assert.False(Application.OpenUrl("https://example.org/more"));
        Assert.True(capture.Contains("no browser"));
    }

    [Fact]
    public void QuitAsksTheLoopAndTheHeadlessScreenKeepsItsSettings()
    {
        Application.Quit();
        Assert.True(host.Loop.QuitRequested);
        Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
        int resized = 0;
        Screen.Resized += () => resized++;
        // Size and fullscreen change in one call, so Resized is raised once, not twice.
        Screen.SetResolution(1024, 576, true);
        Assert.Equal((1024, 576), (Screen.Width, Screen.Height));
        Assert.True(Screen.Fullscreen);
        Assert.Equal(1, resized);
        Assert.NotEmpty(Screen.Resolutions);
        Assert.True(Application.IsHeadless);
    }
}

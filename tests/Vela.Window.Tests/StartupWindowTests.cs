/*
 * Runs the app through AppProcess, each time with a home from TempHome, and judges it by exit
 * code, error text and screenshot; the drawing test alone uses the shared VirtualDisplay, while
 * the others pass an empty display string.
 */
namespace Vela.Window.Tests;

[Collection("display")]
public sealed class StartupWindowTests(VirtualDisplay display)
{
    [SkippableFact]
    public void TheFirstScreenIsDrawn()
    {
        // Ends the test as skipped, which works only under SkippableFact, so no app is started
        // without a display.
        Skip.IfNot(display.Available, display.Reason);
        string home = AppProcess.TempHome();
        string shot = Path.Combine(home, "first.png");
        AppProcess.Result r = AppProcess.Run(display.Display, home,
            ["--screenshot", shot, "--at-frame", "30", "--profile", Path.Combine(home, "p.db")]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        Png png = Png.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // The size check would also pass for a single-colour frame; exactly 20 colours still
        // fails.
        Assert.True(png.DistinctColours() > 20, "the screenshot is blank");
    }

    [Fact]
    public void WithoutADisplayTheAppSaysSoAndExits1()
    {
        string home = AppProcess.TempHome();
        AppProcess.Result r = AppProcess.Run("", home, ["--profile", Path.Combine(home, "p.db")], 60_000);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("display", r.Error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void UnknownFlagsPrintUsageAndExit2()
    {
        string home = AppProcess.TempHome();
        AppProcess.Result r = AppProcess.Run("", home, ["--fly"], 60_000);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("usage", r.Error);
    }
}

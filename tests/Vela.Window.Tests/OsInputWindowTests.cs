using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Vela.Window.Tests;

/// <summary>Input that goes through the X server, the way a player's keyboard does.</summary>
[Collection("display")]
public sealed partial class OsInputWindowTests(VirtualDisplay display)
{
    [GeneratedRegex(@"CarAerodynamics '[^']*': speed (-?\d+[.,]\d+)")]
    private static partial Regex SpeedLine();

    [SkippableFact]
    public void ShiftingToDAndHoldingTheAcceleratorDrivesTheCarInLevelOne()
    {
        Skip.IfNot(display.Available, display.Reason);
        Skip.If(VirtualDisplay.FindOnPath("xdotool") == null, "xdotool is not installed");
        string home = AppProcess.TempHome();
        var psi = AppProcess.StartInfo(display.Display, home,
            ["--level", "1", "--frames", "900", "--log-level", "debug", "--profile", Path.Combine(home, "p.db")]);
        using Process game = Process.Start(psi)!;
        // Drain the pipes so a chatty sound library cannot block the game on a full pipe.
        _ = game.StandardOutput.ReadToEndAsync();
        _ = game.StandardError.ReadToEndAsync();
        try
        {
            string window = XDo.WaitForWindow(display.Display, "Vela Parking", TimeSpan.FromSeconds(60));
            // Let the level load through the preloader and the car settle on its wheels.
            Thread.Sleep(3000);
            XDo.Run(display.Display, "windowfocus", "--sync", window);
            // The car starts in P: shift to D with the gear key, held for a few frames so it registers.
            XDo.Run(display.Display, "keydown", "4");
            Thread.Sleep(100);
            XDo.Run(display.Display, "keyup", "4");
            Thread.Sleep(200);
            XDo.Run(display.Display, "keydown", "w");
            Thread.Sleep(1500);
            XDo.Run(display.Display, "keyup", "w");
            Assert.True(game.WaitForExit(90_000), "the game did not stop after its frames");
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(true);
            }
        }
        string log = File.ReadAllText(Path.Combine(home, "state", "vela-parking", "game.log"));
        float top = SpeedLine().Matches(log)
            .Select(m => float.Parse(m.Groups[1].Value.Replace(',', '.'), CultureInfo.InvariantCulture))
            .DefaultIfEmpty(0f)
            .Max();
        Assert.True(top > 1f, $"the car never moved faster than {top} m/s while W was held");
    }
}

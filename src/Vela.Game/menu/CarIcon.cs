/*
 * Paints in three passes over one texture: clear it, fill body and cabin column by column, then
 * draw the wheels over them. Sheet measurements become pixels through a single scale, heights
 * counting up from a ground row while pixel rows count down. Each call makes a new texture and
 * sprite; CarIcons keeps the texture by car name.
 */
namespace Vela;

/// <summary>
/// A car's lobby icon painted from its sheet: a side silhouette in its paint with glass, wheels and
/// lamps, on a clear background. Deterministic and window-free, so it works on every host.
/// </summary>
public static class CarIcon
{
    public const int WIDTH = 128;
    public const int HEIGHT = 64;

    public static Sprite Paint(CarSheet sheet)
    {
        var tex = new Texture(WIDTH, HEIGHT) { Name = sheet.Name + " icon" };
        tex.Fill(new Color32(0, 0, 0, 0));
        // The tighter fit wins, which keeps the proportions. A car 4.5 long and 1.5 high gets
        // min(120 / 4.5, 54 / 1.5) = 26.7 pixels per unit. Length and height must be above zero.
        float scale = MathF.Min((WIDTH - 8) / sheet.Length, (HEIGHT - 10) / sheet.Height);
        float groundRow = HEIGHT - 4;
        float clearance = sheet.WheelRadius * 0.55f + 0.02f;
        // The belt is where paint gives way to windows; vans and minibuses have it lower, so their
        // glass is taller.
        float belt = clearance + (sheet.Height - clearance) * (sheet.Style is BodyStyle.VAN or BodyStyle.MINIBUS ? 0.42f : 0.58f);
        Color32 paint = sheet.Paint;
        Color32 dark = new(40, 42, 46, 255);
        Color32 glass = new(70, 96, 120, 255);
        (float roofBack, float roofFront, float baseBack, float baseFront) = sheet.Style switch
        {
            BodyStyle.PICKUP => (0.45f, 0.66f, 0.42f, 0.75f),
            BodyStyle.VAN or BodyStyle.MINIBUS => (0.02f, 0.76f, 0.02f, 0.84f),
            BodyStyle.SUV or BodyStyle.ESTATE or BodyStyle.HATCH => (0.1f, 0.56f, 0.06f, 0.7f),
            _ => (0.3f, 0.55f, 0.2f, 0.68f),
        };

        for (int px = 0; px < WIDTH; px++)
        {
            // Car x runs from the back (left) to the front (right).
            float share = (px - (WIDTH - sheet.Length * scale) / 2f) / (sheet.Length * scale);
            // Share is 0 at the tail and 1 at the nose; columns outside are margin and stay clear.
            if (share < 0f || share > 1f)
            {
                continue;
            }
            for (int py = 0; py < HEIGHT; py++)
            {
                float y = (groundRow - py) / scale;
                if (y >= clearance && y <= belt)
                {
                    tex.SetPixel(px, py, paint);
                }
                else if (y > belt && y <= sheet.Height)
                {
                    // Runs from 0 at the belt to 1 at the roof, sliding the cabin's ends from base
                    // to roof shares. Halfway up the default shape it spans 0.25 to 0.615.
                    float t = (y - belt) / (sheet.Height - belt);
                    float back = Mathf.Lerp(baseBack, roofBack, t);
                    float front = Mathf.Lerp(baseFront, roofFront, t);
                    if (share >= back && share <= front)
                    {
                        // A strip under the roof and 2% of the length at either end stay in paint,
                        // framing the glass.
                        bool edge = y > sheet.Height - 0.08f || share < back + 0.02f || share > front - 0.02f;
                        tex.SetPixel(px, py, edge ? paint : glass);
                    }
                }
            }
        }
        foreach (float axle in new[] { -sheet.Wheelbase / 2f, sheet.Wheelbase / 2f })
        {
            float cx = WIDTH / 2f + axle * scale;
            // One radius above the ground row, so the tyre's lowest point touches it.
            float cy = groundRow - sheet.WheelRadius * scale;
            float r = sheet.WheelRadius * scale;
            for (int px = (int)(cx - r - 1); px <= (int)(cx + r + 1); px++)
            {
                for (int py = (int)(cy - r - 1); py <= (int)(cy + r + 1); py++)
                {
                    // The box around a wheel has a pixel to spare and can reach past the texture,
                    // so outside pixels are skipped.
                    if (px < 0 || py < 0 || px >= WIDTH || py >= HEIGHT)
                    {
                        continue;
                    }
                    float d = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy));
                    if (d <= r)
                    {
                        tex.SetPixel(px, py, d < r * 0.55f ? new Color32(180, 182, 188, 255) : dark);
                    }
                }
            }
        }
        tex.Apply();
        return new Sprite(tex) { Name = sheet.Name + " icon" };
    }
}

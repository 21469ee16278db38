/*
 * Turns a requested text size into a loaded raylib font. Get rounds the size to an entry of Sizes,
 * loads that size and weight on first use and answers later calls from the dictionary. A missing
 * or unreadable file yields raylib's built-in font, which is not put in the dictionary, so Dispose
 * unloads only fonts loaded here.
 */
using Raylib_cs;
using Vela.Engine.Core;

namespace Vela.Engine.Desktop.Rendering;

/// <summary>
/// The shipped TTF font rasterised at a few sizes on demand (1–3 ms a size); text is drawn from the
/// nearest size at or above the one asked for, scaled down, so it stays crisp.
/// </summary>
internal sealed class FontCache : IDisposable
{
    /// <summary>
    /// Must stay ascending: Get stops at the first entry that is large enough and falls back to the
    /// last.
    /// </summary>
    private static readonly int[] Sizes = [10, 12, 14, 16, 18, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128];

    private readonly string regularPath;
    private readonly string boldPath;
    private readonly Dictionary<(int Size, bool Bold), Font> loaded = [];
    private readonly int[] codepoints = BuildCodepoints();
    /// <summary>
    /// One flag for both weights, so a missing font folder logs once and not at every text drawn.
    /// </summary>
    private bool warned;

    public FontCache(string fontDirectory)
    {
        regularPath = Path.Combine(fontDirectory, "DejaVuSans.ttf");
        boldPath = Path.Combine(fontDirectory, "DejaVuSans-Bold.ttf");
    }

    public Font Get(float pixelSize, bool bold = false)
    {
        int size = Sizes[^1];
        foreach (int s in Sizes)
        {
            // Half a pixel of tolerance: 20.4 still uses 20, while 20.6 goes up to 24. A request
            // for 200 matches nothing and keeps 128, scaled up.
            if (s >= pixelSize - 0.5f)
            {
                size = s;
                break;
            }
        }
        if (loaded.TryGetValue((size, bold), out Font f))
        {
            return f;
        }
        string path = bold ? boldPath : regularPath;
        if (!File.Exists(path))
        {
            if (!warned)
            {
                Log.Warning($"Font file missing ({path}); text uses raylib's built-in font");
                warned = true;
            }
            return Raylib.GetFontDefault();
        }
        // Only the listed codepoints are rasterised; a character outside BuildCodepoints has no
        // glyph of its own.
        f = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(f))
        {
            Log.Warning($"Font {path} did not load at {size} px");
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        loaded[(size, bold)] = f;
        return f;
    }

    public void Dispose()
    {
        foreach (Font f in loaded.Values)
        {
            Raylib.UnloadFont(f);
        }
        loaded.Clear();
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++)
        {
            list.Add(c);
        }
        for (int c = 160; c <= 255; c++)
        {
            list.Add(c);
        }
        list.AddRange([
            0x20AC, // €
            0x2190, 0x2191, 0x2192, 0x2193, // arrows
            0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, // • … – — quotes
            0x2713, 0x2717, 0x2605, 0x2606, // ✓ ✗ ★ ☆
            0x25B2, 0x25B6, 0x25BC, 0x25C0, // ▲ ▶ ▼ ◀
            0x2212, 0x00D7, // − ×
        ]);
        // The multiplication sign 0x00D7 also lies in the 160–255 range, so duplicates are
        // removed.
        return list.Distinct().ToArray();
    }
}

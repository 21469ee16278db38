namespace Vela;

/// <summary>The side-view icons of the cars, painted once each.</summary>
public static class CarIcons
{
    private static readonly Dictionary<string, Texture> cache = [];

    public static Texture Of(CarSheet sheet)
    {
        if (!cache.TryGetValue(sheet.Name, out Texture? t))
        {
            t = CarIcon.Paint(sheet).Texture;
            cache[sheet.Name] = t;
        }
        return t;
    }
}

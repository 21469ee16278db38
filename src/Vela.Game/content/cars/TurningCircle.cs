namespace Vela;

/// <summary>A car's kerb-to-kerb turning circle and the real figure it is held to.</summary>
/// <param name="Number">The car's catalogue number.</param>
/// <param name="Class">The real class of car the figure is for.</param>
/// <param name="Metres">Kerb-to-kerb diameter at full lock, metres: the circle the outer front tyre's outer edge draws.</param>
/// <param name="Source">Where the figure comes from.</param>
public sealed record TurningCircle(string Number, string Class, float Metres, string Source);

namespace Vela;

/// <summary>
/// A circuit as data: the centre line as a closed loop of points on the ground (metres, turning one
/// way only, so each barrier is a row of straight pieces), the road's width, the gates (indices of
/// centre-line points; the first point is the start and finish line) and where pick-ups wait.
/// </summary>
public sealed record Circuit(string Name, string DisplayName, Vector2[] Line, float RoadWidth, int[] Gates, int[] Pickups, Color32 Grass)
{
    public int MaxPlayers => 6;

    public static readonly Circuit HARBOUR = new("harbour", "Harbour Oval",
    [
        new(0f, -45f), new(45f, -45f), new(70f, -38f), new(82f, -18f), new(82f, 18f), new(70f, 38f), new(45f, 45f),
        new(-45f, 45f), new(-70f, 38f), new(-82f, 18f), new(-82f, -18f), new(-70f, -38f), new(-45f, -45f),
    ], 14f, [2, 4, 6, 8, 10, 12], [1, 5, 7, 11], new Color32(92, 140, 72, 255));

    public static readonly Circuit QUARRY = new("quarry", "Quarry Loop",
    [
        new(0f, -50f), new(60f, -50f), new(95f, -30f), new(105f, 5f), new(85f, 40f), new(40f, 58f), new(-20f, 60f),
        new(-70f, 45f), new(-95f, 10f), new(-88f, -28f), new(-50f, -50f),
    ], 13f, [2, 4, 6, 8, 10], [1, 3, 6, 9], new Color32(150, 132, 96, 255));

    public static readonly Circuit[] ALL = [HARBOUR, QUARRY];

    /// <summary>The scene a circuit is raced in.</summary>
    public string SceneName => "LapRace-" + Name;

    public static Vector3 Ground(Vector2 p) => new(p.X, 0f, p.Y);
}

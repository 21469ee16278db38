namespace Vela;

/// <summary>
/// Says what the car touched, in the player's words, and where: the level names each obstacle by
/// its kind ("kerb 3 (line 12)", "Parked 2 (Family Saloon)"), and the point is the obstacle's
/// nearest point to the car.
/// </summary>
public static class ContactReport
{
    private static readonly (string Kind, string Words)[] Kinds =
    [
        ("parked", "a parked car"),
        ("kerb", "the kerb"),
        ("wheel stop", "a wheel stop"),
        ("cone", "a cone"),
        ("wall", "a wall"),
        ("fence", "the fence"),
        ("pillar", "a pillar"),
        ("barrier", "a barrier"),
        ("planter", "a planter"),
        ("building", "a building"),
        ("tree", "a tree"),
        ("street light", "a street light"),
    ];

    /// <summary>"a parked car", "the kerb" ...; the other player's car online; "an obstacle" for anything unnamed.</summary>
    public static string Describe(Collider? other)
    {
        if (other == null || other.IsDestroyed)
        {
            return "an obstacle";
        }
        if (other.Layer == PhysicsLayers.OPPONENT_CAR)
        {
            return "the other car";
        }
        for (Transform? t = other.Transform; t != null; t = t.Parent)
        {
            string name = t.SceneObject.Name;
            foreach ((string kind, string words) in Kinds)
            {
                if (name.StartsWith(kind, StringComparison.OrdinalIgnoreCase))
                {
                    return words;
                }
            }
        }
        return "an obstacle";
    }

    /// <summary>The point of <paramref name="other"/> nearest to <paramref name="from"/> (its box for a box collider, else its place).</summary>
    public static Vector3 PointOn(Collider other, Vector3 from)
    {
        if (other is not BoxCollider box)
        {
            return other.Transform.Position;
        }
        box.GetWorldBox(out Vector3 centre, out Quaternion rotation, out Vector3 half);
        Vector3 local = Vector3.Transform(from - centre, Quaternion.Inverse(rotation));
        local = Vector3.Clamp(local, -half, half);
        return centre + Vector3.Transform(local, rotation);
    }
}

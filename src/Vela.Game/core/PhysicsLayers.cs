namespace Vela;

/// <summary>
/// The game's physics layers and which of them touch. The car's centre trigger (on
/// <see cref="TRIGGER_DETECTOR"/>) sees obstacles and other cars, never the ground, the bay
/// markings or end points; an end point's triggers (on <see cref="END_POINT"/>) see only the
/// player's car. Level objects left on <see cref="DEFAULT"/> count as obstacles.
/// </summary>
public static class PhysicsLayers
{
    public const int DEFAULT = 0;

    /// <summary>Drivable ground: the lot, roads, ramps.</summary>
    public const int GROUND = 1;

    /// <summary>Walls, kerbs, cones, parked cars: touching one fails the level.</summary>
    public const int OBSTACLE = 2;

    /// <summary>The player's car body and wheels.</summary>
    public const int PLAYER_CAR = 3;

    /// <summary>The bay triggers of an end point.</summary>
    public const int END_POINT = 4;

    /// <summary>The player's car obstacle trigger.</summary>
    public const int TRIGGER_DETECTOR = 5;

    /// <summary>Other players' cars in the online modes.</summary>
    public const int OPPONENT_CAR = 6;

    /// <summary>Paint and decals: bay lines, arrows; touches nothing.</summary>
    public const int MARKING = 7;

    /// <summary>Sets the layer matrix; called with the content registration (again after an engine reset).</summary>
    public static void Apply()
    {
        for (int layer = 0; layer < LayerMatrix.LAYER_COUNT; layer++)
        {
            LayerMatrix.SetCollides(MARKING, layer, false);
            LayerMatrix.SetTriggerSees(layer, MARKING, false);
            // The trigger-only layers never push anything.
            LayerMatrix.SetCollides(END_POINT, layer, false);
            LayerMatrix.SetCollides(TRIGGER_DETECTOR, layer, false);
            LayerMatrix.SetTriggerSees(END_POINT, layer, layer == PLAYER_CAR);
            LayerMatrix.SetTriggerSees(TRIGGER_DETECTOR, layer, layer is DEFAULT or OBSTACLE or PLAYER_CAR or OPPONENT_CAR);
        }
    }

    /// <summary>Puts an object and everything below it on one layer.</summary>
    public static void SetLayerRecursively(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (Transform child in obj.Transform.Children)
        {
            SetLayerRecursively(child.SceneObject, layer);
        }
    }
}

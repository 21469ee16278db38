namespace Vela;

/// <summary>
/// The lap race's trigger layers, kept clear of the parking layers. Bullets and pick-ups are seen
/// by the local car's obstacle trigger; a bullet sees the barriers (to explode on them); a
/// checkpoint sees only the local car's body. The barriers have a layer of their own: they stop
/// cars and bullets, and have nothing to do with the ground they stand on.
/// </summary>
public static class LapRaceLayers
{
    public const int BULLET = 20;
    public const int PICKUP = 21;
    public const int CHECKPOINT = 22;
    public const int BARRIER = 23;

    public const string BULLET_TAG = "Bullet";
    public const string COLLECTABLE_TAG = "Collectable";
    public const string WORLD_TAG = "World";
    public const string PLAYER_TAG = GameController.PLAYER_TAG;

    public static void Apply()
    {
        for (int layer = 0; layer < LayerMatrix.LAYER_COUNT; layer++)
        {
            LayerMatrix.SetCollides(BARRIER, layer, layer is PhysicsLayers.PLAYER_CAR or PhysicsLayers.DEFAULT);
            LayerMatrix.SetTriggerSees(BARRIER, layer, false);
            foreach (int own in new[] { BULLET, PICKUP, CHECKPOINT })
            {
                LayerMatrix.SetCollides(own, layer, false);
                LayerMatrix.SetTriggerSees(own, layer, false);
            }
        }
        LayerMatrix.SetTriggerSees(BULLET, PhysicsLayers.OBSTACLE, true);
        LayerMatrix.SetTriggerSees(BULLET, BARRIER, true);
        LayerMatrix.SetTriggerSees(CHECKPOINT, PhysicsLayers.PLAYER_CAR, true);
        LayerMatrix.SetTriggerSees(PhysicsLayers.TRIGGER_DETECTOR, BULLET, true);
        LayerMatrix.SetTriggerSees(PhysicsLayers.TRIGGER_DETECTOR, PICKUP, true);
    }
}

namespace Vela;

/// <summary>The car's lamps and cabin: head lights on request, brake lights while the brake is pressed, reversing lights in R.</summary>
public class VehicleVisuals : VehicleVisualsBase
{
    /// <summary>Parent of the head-light objects.</summary>
    public SceneObject? lightsContainer;

    public SceneObject[] stopLights = [];

    public SceneObject[] backLights = [];

    /// <summary>The cabin interior.</summary>
    public SceneObject[] saloonObjects = [];

    protected override void OnFrame()
    {
        base.OnFrame();
        bool braking = Vehicle != null && Vehicle.BrakeInput > 0f;
        SetAll(stopLights, braking);
    }

    public void SetLightsEnable(bool value)
    {
        if (lightsContainer.IsAlive())
        {
            lightsContainer!.SetActive(value);
        }
    }

    public void SetBackLightsEnable(bool value) => SetAll(backLights, value);

    public void SetSaloonVisible(bool value) => SetAll(saloonObjects, value);

    private static void SetAll(SceneObject[] objects, bool value)
    {
        foreach (SceneObject? o in objects)
        {
            if (o.IsAlive())
            {
                o!.SetActive(value);
            }
        }
    }
}

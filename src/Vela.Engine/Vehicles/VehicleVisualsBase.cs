using System.Numerics;
using Vela.Engine.Core;
using Vela.Engine.Mathematics;

namespace Vela.Engine.Vehicles;

/// <summary>
/// The car's moving parts on screen: finds the car's <see cref="VehiclePhysics"/> when enabled, and
/// every frame turns the steering-wheel model with the front wheels and puts each wheel mesh at its
/// wheel collider's pose.
/// </summary>
public class VehicleVisualsBase : Behaviour
{
    /// <summary>The steering-wheel model; it turns about its own forward axis (the column).</summary>
    public Transform? steeringWheel;

    /// <summary>Steering-wheel turn at full lock, degrees.</summary>
    public float steeringWheelMaxAngle = 450f;

    public WheelVisual[] wheels = [];

    private VehiclePhysics? vehicle;
    private Quaternion steeringWheelRest = Quaternion.Identity;
    private Transform? restOf;

    /// <summary>The car this belongs to (found when enabled); null when there is none.</summary>
    public VehiclePhysics? Vehicle => vehicle;

    protected internal override void OnEnabled()
    {
        vehicle = GetComponentInParent<VehiclePhysics>() ?? GetComponentInChildren<VehiclePhysics>();
    }

    protected internal override void OnFrame()
    {
        if (steeringWheel != null && !steeringWheel.IsDestroyed)
        {
            if (restOf != steeringWheel)
            {
                restOf = steeringWheel;
                steeringWheelRest = steeringWheel.LocalRotation;
            }
            float share = 0f;
            if (vehicle != null && vehicle.maxSteerAngle > 0f)
            {
                share = Mathf.Clamp(vehicle.SteerAngle / vehicle.maxSteerAngle, -1f, 1f);
            }
            // Clockwise as the driver sees it is a negative turn about the column's forward axis.
            steeringWheel.LocalRotation = steeringWheelRest * Quaternion.CreateFromAxisAngle(Rotations.Forward, -share * steeringWheelMaxAngle * Mathf.DEG_TO_RAD);
        }
        foreach (WheelVisual? w in wheels)
        {
            if (w?.collider == null || w.mesh == null || w.collider.IsDestroyed || w.mesh.IsDestroyed)
            {
                continue;
            }
            w.collider.GetWorldPose(out Vector3 position, out Quaternion rotation);
            w.mesh.SetPositionAndRotation(position, rotation);
        }
    }
}

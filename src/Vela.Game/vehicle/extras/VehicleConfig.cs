namespace Vela;

/// <summary>The car's view points for the cameras: the driver's eye from the base, and the three mirrors.</summary>
public class VehicleConfig : VehicleViewSettings
{
    public Transform? leftMirrorView;

    public Transform? rightMirrorView;

    public Transform? backView;
}

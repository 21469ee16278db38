namespace Vela;

/// <summary>The reversing guide lines (drawn in R).</summary>
public class GuideLines : Behaviour
{
    public void Follow(ParkingAids aids)
    {
    }
}

namespace Vela;

/// <summary>
/// One car of the catalogue: its size (metres), mass (kg), engine (newtons at the tyres), top
/// speed (m/s) and looks; its turning circle is in <see cref="TurningCircles"/>.
/// </summary>
public sealed record CarSheet(
    string Number,
    string DisplayName,
    BodyStyle Style,
    float Length,
    float Width,
    float Height,
    float Wheelbase,
    float WheelRadius,
    float Mass,
    float DriveForce,
    float TopSpeed,
    DriveWheels Drive,
    Color Paint)
{
    /// <summary>The template's resource name, such as "000 City Hatch".</summary>
    public string Name => $"{Number} {DisplayName}";

    public string ResourcePath => CarCatalogue.FOLDER + "/" + Name;
}

namespace Vela;

/// <summary>
/// One car of the catalogue: its size (metres), mass (kg), engine (newtons at the tyres), top
/// speed (m/s), steering lock (degrees) and looks.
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
    float SteerLock,
    DriveWheels Drive,
    Color Paint)
{
    /// <summary>The template's resource name, such as "000 City Hatch".</summary>
    public string Name => $"{Number} {DisplayName}";

    public string ResourcePath => CarCatalogue.FOLDER + "/" + Name;
}

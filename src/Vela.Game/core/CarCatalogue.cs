namespace Vela;

/// <summary>
/// The car templates in the resource folder "Cars": fourteen cars named by a three-digit number
/// and a readable name. 006, 008, 009, 010, 012 and 013 are the long ones (at least half a metre
/// longer than any other), for which the levels move a bay trigger.
/// </summary>
public static partial class CarCatalogue
{
    public const string FOLDER = VelaResources.Cars.FOLDER;

    /// <summary>Every car, in catalogue (and resource listing) order.</summary>
    public static readonly IReadOnlyList<CarSheet> Sheets =
    [
        new("000", "City Hatch", BodyStyle.HATCH, 3.60f, 1.66f, 1.50f, 2.40f, 0.29f, 950f, 3100f, 17f, 38f, DriveWheels.FRONT, new Color(0.92f, 0.78f, 0.18f)),
        new("001", "Compact Five", BodyStyle.HATCH, 4.20f, 1.80f, 1.48f, 2.62f, 0.31f, 1250f, 4200f, 20f, 36f, DriveWheels.FRONT, new Color(0.16f, 0.36f, 0.72f)),
        new("002", "Sport Coupe", BodyStyle.COUPE, 4.50f, 1.90f, 1.30f, 2.70f, 0.33f, 1450f, 7000f, 30f, 33f, DriveWheels.REAR, new Color(0.80f, 0.08f, 0.08f)),
        new("003", "Family Saloon", BodyStyle.SALOON, 4.80f, 1.85f, 1.45f, 2.85f, 0.32f, 1500f, 5000f, 24f, 35f, DriveWheels.FRONT, new Color(0.55f, 0.57f, 0.60f)),
        new("004", "Trail SUV", BodyStyle.SUV, 4.70f, 1.92f, 1.75f, 2.80f, 0.37f, 1850f, 6000f, 22f, 34f, DriveWheels.ALL, new Color(0.20f, 0.34f, 0.22f)),
        new("005", "Roadster", BodyStyle.ROADSTER, 4.00f, 1.75f, 1.24f, 2.45f, 0.31f, 1100f, 5600f, 27f, 37f, DriveWheels.REAR, new Color(0.95f, 0.45f, 0.10f)),
        new("006", "Grand Estate", BodyStyle.ESTATE, 5.30f, 1.88f, 1.50f, 3.05f, 0.33f, 1700f, 5200f, 23f, 34f, DriveWheels.FRONT, new Color(0.35f, 0.18f, 0.12f)),
        new("007", "Urban EV", BodyStyle.HATCH, 4.10f, 1.78f, 1.56f, 2.65f, 0.31f, 1500f, 6200f, 21f, 38f, DriveWheels.REAR, new Color(0.90f, 0.92f, 0.94f)),
        new("008", "Work Pickup", BodyStyle.PICKUP, 5.40f, 1.92f, 1.82f, 3.25f, 0.38f, 2100f, 6400f, 20f, 32f, DriveWheels.REAR, new Color(0.12f, 0.22f, 0.40f)),
        new("009", "Cargo Van", BodyStyle.VAN, 5.30f, 2.00f, 2.10f, 3.20f, 0.34f, 2000f, 5400f, 18f, 33f, DriveWheels.FRONT, new Color(0.96f, 0.96f, 0.96f)),
        new("010", "Limousine", BodyStyle.LIMOUSINE, 6.10f, 1.90f, 1.46f, 3.70f, 0.34f, 2300f, 6800f, 23f, 31f, DriveWheels.REAR, new Color(0.06f, 0.06f, 0.07f)),
        new("011", "Muscle Coupe", BodyStyle.COUPE, 4.75f, 1.88f, 1.36f, 2.75f, 0.34f, 1600f, 8000f, 28f, 33f, DriveWheels.REAR, new Color(0.10f, 0.48f, 0.30f)),
        new("012", "Shuttle Minibus", BodyStyle.MINIBUS, 6.00f, 2.05f, 2.40f, 3.70f, 0.36f, 2800f, 7200f, 17f, 31f, DriveWheels.FRONT, new Color(0.95f, 0.82f, 0.20f)),
        new("013", "Camper", BodyStyle.MINIBUS, 5.70f, 2.02f, 2.60f, 3.45f, 0.36f, 2600f, 6300f, 17f, 32f, DriveWheels.REAR, new Color(0.62f, 0.74f, 0.80f)),
    ];

    /// <summary>The sheet of a template name, or null.</summary>
    public static CarSheet? Find(string name)
    {
        foreach (CarSheet s in Sheets)
        {
            if (s.Name == name)
            {
                return s;
            }
        }
        return null;
    }

    /// <summary>The name under which a car is shown: the template name without its number.</summary>
    public static string DisplayName(string templateName)
    {
        CarSheet? sheet = Find(templateName);
        if (sheet != null)
        {
            return sheet.DisplayName;
        }
        int space = templateName.IndexOf(' ');
        return space == 3 && templateName[..3].All(char.IsAsciiDigit) ? templateName[(space + 1)..] : templateName;
    }
}

namespace Vela;

public static partial class MenuScenes
{
    /// <summary>Where the player's car stands in the main menu: on the podium in the middle of the plaza.</summary>
    public static readonly Vector3 DISPLAY_SPOT = new(0f, 0.3f, 0f);

    public const float DISPLAY_YAW = 35f;

    /// <summary>Seconds each background flight takes, about: its length over <see cref="FLIGHT_SPEED"/>.</summary>
    public const float FLIGHT_SPEED = 0.35f;

    /// <summary>The point of the car the flights look at.</summary>
    private static readonly Vector3 CarMiddle = DISPLAY_SPOT + new Vector3(0f, 0.55f, 0f);

    /// <summary>
    /// The plaza's flights: start, end, and how far right of the middle of the picture the car
    /// stands (metres at the car), so it sits between the buttons and the side menu.
    /// </summary>
    private static readonly (Vector3 From, Vector3 To, float CarToRight)[] Flights =
    [
        // Mostly towards the car or round it slowly, so it stays clear of the buttons all the way.
        (new Vector3(-2.9f, 1.7f, 8.6f), new Vector3(-1.6f, 1.3f, 6.2f), 0.8f),
        (new Vector3(8.2f, 0.8f, 0.9f), new Vector3(6.3f, 1.0f, 0.2f), 0.8f),
        (new Vector3(-6.8f, 4.2f, -6.4f), new Vector3(-5.0f, 3.1f, -4.5f), 0.9f),
    ];

    /// <summary>The fixed orientation of a flight: towards the car, turned so the car stands right of the middle.</summary>
    private static Vector3 FlightRotation(Vector3 from, Vector3 to, float carToRight)
    {
        Vector3 mid = (from + to) / 2f;
        Vector3 toCar = Vector3.Normalize(CarMiddle - mid);
        Vector3 right = Vector3.Normalize(Vector3.Cross(Rotations.Up, toCar));
        return Rotations.ToEuler(Rotations.LookRotation(CarMiddle - right * carToRight - mid));
    }

    /// <summary>The plaza at dusk: ground, the podium, bays, lamps, trees and a skyline. Returns the display spot.</summary>
    private static Transform BuildPlaza(Scene scene)
    {
        PlazaLighting(scene);
        (Mesh solid, Mesh glow) = Scenery("plaza", (s, g) =>
        {
            PlazaGround(s);
            Podium(s, g);
            Bays(s);
            StreetLamps(s, g);
            Trees(s);
            Skyline(s, g);
        });
        Static("Plaza", solid, ShaderKind.LIT);
        Static("Plaza Lights", glow, ShaderKind.EMISSIVE, 1.6f);
        Floor(200f);
        Lamp(null, new Vector3(0f, 4.5f, 2.5f), new Color(1f, 0.86f, 0.7f), 1.4f, 11f);
        Lamp(null, new Vector3(-4.5f, 3.2f, -3f), new Color(0.55f, 0.75f, 1f), 0.8f, 9f);

        var spot = Obj("Display Spot");
        spot.Transform.SetPositionAndRotation(DISPLAY_SPOT, Rotations.Euler(0f, DISPLAY_YAW, 0f));
        return spot.Transform;
    }

    private static void PlazaLighting(Scene scene)
    {
        SceneLighting light = SceneLighting.For(scene);
        light.AmbientColor = new Color(0.34f, 0.35f, 0.46f);
        light.SkyTopColor = new Color(0.09f, 0.12f, 0.3f);
        light.SkyHorizonColor = new Color(0.98f, 0.58f, 0.4f);
        light.SkyGroundColor = new Color(0.12f, 0.12f, 0.15f);
        light.FogEnabled = true;
        light.FogColor = new Color(0.52f, 0.42f, 0.5f);
        light.FogStart = 35f;
        light.FogEnd = 170f;
        Sun(new Vector3(14f, -62f, 0f), new Color(1f, 0.74f, 0.55f), 1.05f);
    }

    private static void PlazaGround(MeshBuilder m)
    {
        m.AddPlane(Vector3.Zero, new Vector2(180f, 180f), C(0.19f, 0.2f, 0.22f));
        // Paved square around the podium and the pavements of the avenue.
        m.AddBox(new Vector3(0f, 0.04f, 0f), new Vector3(16f, 0.08f, 16f), C(0.42f, 0.41f, 0.4f));
        m.AddBox(new Vector3(0f, 0.05f, 0f), new Vector3(12f, 0.1f, 12f), C(0.5f, 0.49f, 0.47f));
        m.AddBox(new Vector3(-14f, 0.06f, 0f), new Vector3(3f, 0.12f, 120f), C(0.45f, 0.44f, 0.42f));
        m.AddBox(new Vector3(14f, 0.06f, 0f), new Vector3(3f, 0.12f, 120f), C(0.45f, 0.44f, 0.42f));
    }

    private static void Podium(MeshBuilder solid, MeshBuilder glow)
    {
        solid.AddCylinder(new Vector3(0f, 0.15f, 0f), 3.3f, 0.3f, Axis.Y, 40, C(0.2f, 0.22f, 0.27f));
        solid.AddCylinder(new Vector3(0f, 0.29f, 0f), 3.05f, 0.04f, Axis.Y, 40, C(0.78f, 0.8f, 0.84f));
        glow.AddCylinder(new Vector3(0f, 0.24f, 0f), 3.34f, 0.05f, Axis.Y, 40, C(0.22f, 0.82f, 0.54f));
    }

    private static void Bays(MeshBuilder m)
    {
        Color32 paint = C(0.9f, 0.9f, 0.86f);
        foreach (float z in new[] { -17f, 17f })
        {
            float dir = MathF.Sign(z);
            for (int i = 0; i <= 12; i++)
            {
                float x = -15.6f + i * 2.6f;
                m.AddBox(new Vector3(x, 0.005f, z + dir * 2.75f), new Vector3(0.12f, 0.01f, 5.5f), paint);
            }
            m.AddBox(new Vector3(0f, 0.005f, z), new Vector3(31.2f, 0.01f, 0.12f), paint);
        }
        // Lane arrows on the avenue.
        for (int i = -3; i <= 3; i++)
        {
            m.AddBox(new Vector3(-9f, 0.005f, i * 14f), new Vector3(0.15f, 0.01f, 3f), paint);
            m.AddBox(new Vector3(9f, 0.005f, i * 14f + 7f), new Vector3(0.15f, 0.01f, 3f), paint);
        }
    }

    private static void StreetLamps(MeshBuilder solid, MeshBuilder glow)
    {
        Color32 pole = C(0.16f, 0.17f, 0.2f);
        for (int i = -4; i <= 4; i++)
        {
            foreach (float x in new[] { -13f, 13f })
            {
                float z = i * 12f + (x > 0 ? 6f : 0f);
                solid.AddCylinder(new Vector3(x, 3f, z), 0.09f, 6f, Axis.Y, 8, pole);
                solid.AddBox(new Vector3(x - MathF.Sign(x) * 0.7f, 6f, z), new Vector3(1.5f, 0.1f, 0.12f), pole);
                glow.AddBox(new Vector3(x - MathF.Sign(x) * 1.3f, 5.92f, z), new Vector3(0.5f, 0.08f, 0.26f), C(1f, 0.84f, 0.6f));
            }
        }
    }

    private static void Trees(MeshBuilder m)
    {
        var rng = new Rng(7);
        for (int i = 0; i < 16; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            var at = new Vector3(side * rng.Range(17f, 24f), 0f, -50f + i * 6.5f + rng.Range(-1.5f, 1.5f));
            float h = rng.Range(4.5f, 7f);
            m.AddCylinder(at + new Vector3(0f, h * 0.3f, 0f), 0.18f, h * 0.6f, Axis.Y, 8, C(0.3f, 0.22f, 0.16f));
            float g = rng.Range(0.22f, 0.32f);
            m.AddSphere(at + new Vector3(0f, h * 0.75f, 0f), rng.Range(1.6f, 2.3f), 10, 7, C(0.12f, g, 0.16f));
        }
    }

    private static void Skyline(MeshBuilder solid, MeshBuilder glow)
    {
        var rng = new Rng(42);
        for (int i = 0; i < 34; i++)
        {
            float a = i / 34f * MathF.Tau + rng.Range(-0.05f, 0.05f);
            float r = rng.Range(62f, 92f);
            var at = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            float w = rng.Range(9f, 16f), d = rng.Range(9f, 16f), h = rng.Range(9f, 30f);
            float shade = rng.Range(0.22f, 0.38f);
            Matrix4x4 turn = Matrix4x4.CreateRotationY(-a) * Matrix4x4.CreateTranslation(at);
            solid.AddBox(new Vector3(0f, h / 2f, 0f), new Vector3(w, h, d), C(shade, shade + 0.02f, shade + 0.07f), turn);
            // Lit windows on the face towards the plaza, in a few bands.
            for (float y = 3f; y < h - 2f; y += rng.Range(3f, 5.5f))
            {
                if (rng.Value < 0.45f)
                {
                    continue;
                }
                glow.AddBox(new Vector3(-w / 2f - 0.05f, y, 0f), new Vector3(0.1f, 0.7f, d * rng.Range(0.4f, 0.85f)), C(1f, 0.82f, 0.55f), turn);
            }
        }
    }

    /// <summary>The three background flights, each on its own object (inactive until its turn).</summary>
    private static MovingCameraController[] BuildFlights(Camera camera)
    {
        var result = new MovingCameraController[Flights.Length];
        for (int i = 0; i < Flights.Length; i++)
        {
            (Vector3 from, Vector3 to, float carToRight) = Flights[i];
            var obj = Obj("Flight " + (i + 1));
            var start = new SceneObject("Start", obj.Transform);
            start.Transform.Position = from;
            var end = new SceneObject("End", obj.Transform);
            end.Transform.Position = to;
            MovingCameraController flight = obj.AddComponent<MovingCameraController>();
            flight.speed = FLIGHT_SPEED;
            flight.startPoint = start.Transform;
            flight.endPoint = end.Transform;
            flight.rotation = FlightRotation(from, to, carToRight);
            flight.Camera = camera;
            result[i] = flight;
        }
        return result;
    }
}

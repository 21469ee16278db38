using Vela.Engine.Core;
using Vela.Engine.Physics;

namespace Vela.Game.Tests.Vehicles;

/// <summary>The contact rule sees what is drawn: low stops and kerbs as low as they are, the car's tyres and mirrors as far as they reach.</summary>
public class ContactShapeTests
{
    public enum Case
    {
        BUMPER_OVER_STOP,
        TYRE_ON_STOP,
        MIRROR_ON_PILLAR,
        BODY_ON_KERB_FACE,
    }

    public static TheoryData<string, Case, bool> Cases()
    {
        var data = new TheoryData<string, Case, bool>();
        foreach (string car in new[] { "000 City Hatch", "004 Trail SUV", "005 Roadster", "010 Limousine", "012 Shuttle Minibus" })
        {
            data.Add(car, Case.BUMPER_OVER_STOP, false);
            data.Add(car, Case.TYRE_ON_STOP, true);
            data.Add(car, Case.MIRROR_ON_PILLAR, true);
            data.Add(car, Case.BODY_ON_KERB_FACE, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_contact_fails_exactly_when_something_drawn_touches(string name, Case what, bool fails)
    {
        CarSheet sheet = CarCatalogue.Find(name)!;
        SceneObject? car = null;
        using var host = GameScenes.Load(_ =>
        {
            GameScenes.Ground();
            car = GameScenes.Car(name, Vector3.Zero);
        });
        host.RunFor(1f);
        CollidersDetector detector = car!.GetComponent<CollidersDetector>()!;
        Assert.False(detector.IsCollided());

        float front = sheet.Length / 2f;
        float tyreFront = sheet.Wheelbase / 2f + sheet.WheelRadius;
        switch (what)
        {
            case Case.BUMPER_OVER_STOP:
                // A 0.1 m stop under the front overhang, between the tyre and the bumper's face.
                Obstacle(new Vector3(0f, 0.05f, (tyreFront + 0.05f + front) / 2f), new Vector3(1.8f, 0.1f, 0.12f));
                break;
            case Case.TYRE_ON_STOP:
                Obstacle(new Vector3(0f, 0.05f, tyreFront - 0.02f), new Vector3(1.8f, 0.1f, 0.15f));
                break;
            case Case.MIRROR_ON_PILLAR:
                // Clear of the body's side by 5 cm, inside the mirror's reach.
                float mirrorZ = car.GetComponent<VehicleConfig>()!.leftMirrorView!.LocalPosition.Z;
                Obstacle(new Vector3(-(sheet.Width / 2f + 0.05f + 0.15f), 1f, mirrorZ), new Vector3(0.3f, 2f, 0.3f));
                break;
            case Case.BODY_ON_KERB_FACE:
                // A high kerb's face just touching the front of the body.
                Obstacle(new Vector3(0f, 0.2f, front + 0.01f + 0.15f), new Vector3(3f, 0.4f, 0.3f));
                break;
        }
        host.RunFor(0.5f);
        Assert.Equal(fails, detector.IsCollided());
    }

    private static void Obstacle(Vector3 position, Vector3 size)
    {
        var obj = new SceneObject("Obstacle") { Layer = PhysicsLayers.OBSTACLE };
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().size = size;
    }
}

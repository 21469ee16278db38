/*
 * Turns one CarSheet into a complete car object, with Build as the entry point that CarCatalogue
 * hands to the resource store as a loader. Build picks the style's Proportions and derives a
 * Geometry from them, and the helpers work from that one Geometry, so the colliders, meshes, lamps
 * and views agree on where the car's surfaces are. The physics parts and meshes are made first;
 * the driving, visual and drag components come after them because they are given references to the
 * wheels, lamps and rigid body. Apart from the paint, which is made anew for each template, the
 * materials are static and shared between cars.
 */
namespace Vela;

/// <summary>
/// Builds a car template from its sheet: procedural body, cabin glass, bumpers, lamps, wheels and
/// interior; a rigid body on four wheel colliders; the car controller, visuals, view points,
/// obstacle detector, air drag and display data. The template's origin is on the ground under the
/// middle of the car, facing +Z, at its resting height.
/// </summary>
public static partial class CarBuilder
{
    /// <summary>How far above the ground the tyres' contact shapes start, metres: clear of the ground, below any kerb.</summary>
    private const float TYRE_GAP = 0.03f;

    /// <summary>Share of the suspension travel used by the car's weight at rest.</summary>
    private const float REST_COMPRESSION = 0.4f;

    private static readonly Color32 White = new(255, 255, 255, 255);
    private static readonly Color32 Trim = new(38, 40, 44, 255);
    private static readonly Color32 Chrome = new(170, 172, 178, 255);
    private static readonly Color32 Seat = new(52, 46, 44, 255);
    private static readonly Color32 Dash = new(30, 30, 32, 255);
    private static readonly Color32 Cabin = new(34, 34, 38, 255);
    private static readonly Color32 Plate = new(232, 232, 226, 255);
    private static readonly Color32 TailRed = new(110, 16, 14, 255);
    private static readonly Color32 Amber = new(200, 120, 20, 255);

    /// <summary>Where the cabin stands, as shares of the length from the back: glass base and roof, back and front.</summary>
    private readonly record struct Proportions(float Belt, float BaseBack, float BaseFront, float RoofBack, float RoofFront, float Drag);

    /// <summary>
    /// Belt is a share of the height between the ground clearance and the roof, the next four are
    /// shares of the length, and the last is the drag coefficient. On a 4.5 m saloon, BaseBack 0.21
    /// gives z = -2.25 + 0.945 = -1.305. Styles without an arm of their own, such as MINIBUS, take
    /// the last one.
    /// </summary>
    private static Proportions Of(BodyStyle style) => style switch
    {
        BodyStyle.HATCH => new(0.58f, 0.07f, 0.70f, 0.11f, 0.54f, 0.31f),
        BodyStyle.SALOON => new(0.60f, 0.21f, 0.70f, 0.30f, 0.56f, 0.29f),
        BodyStyle.COUPE => new(0.60f, 0.20f, 0.66f, 0.33f, 0.53f, 0.28f),
        BodyStyle.ROADSTER => new(0.66f, 0.24f, 0.62f, 0.30f, 0.50f, 0.32f),
        BodyStyle.SUV => new(0.57f, 0.05f, 0.71f, 0.08f, 0.60f, 0.36f),
        BodyStyle.ESTATE => new(0.58f, 0.05f, 0.69f, 0.07f, 0.56f, 0.31f),
        BodyStyle.PICKUP => new(0.57f, 0.42f, 0.75f, 0.45f, 0.66f, 0.38f),
        BodyStyle.VAN => new(0.46f, 0.02f, 0.79f, 0.02f, 0.71f, 0.38f),
        BodyStyle.LIMOUSINE => new(0.62f, 0.18f, 0.72f, 0.25f, 0.58f, 0.30f),
        _ => new(0.40f, 0.02f, 0.86f, 0.02f, 0.80f, 0.40f),
    };

    /// <summary>
    /// Null until a car first needs them, then kept and used by later templates too. A change to
    /// one of these materials therefore shows on the other cars that use it; anything that must
    /// differ per car needs its own material, as PaintMaterial makes.
    /// </summary>
    private static Material? glass;
    private static Material? trim;
    private static Material? headLamp;
    private static Material? stopLamp;
    private static Material? reverseLamp;

    private static Material? contactShadow;

    private static Material ContactShadow => contactShadow ??= new Material(ShaderKind.CONTACT_SHADOW, Color.white, "contact shadow");

    private static Material Glass => glass ??= new Material(ShaderKind.GLASS, new Color(0.10f, 0.14f, 0.19f, 0.72f), "car glass");
    private static Material TrimMaterial => trim ??= new Material(ShaderKind.LIT, Color.white, "car trim");
    private static Material HeadLamp => headLamp ??= new Material(ShaderKind.EMISSIVE, new Color(1f, 0.96f, 0.85f), "head lamp");
    private static Material StopLamp => stopLamp ??= new Material(ShaderKind.EMISSIVE, new Color(1f, 0.05f, 0.04f), "stop lamp") { emission = 2.2f };
    private static Material ReverseLamp => reverseLamp ??= new Material(ShaderKind.EMISSIVE, new Color(0.95f, 0.97f, 1f), "reverse lamp");

    /// <summary>Width of the car's tyres, metres.</summary>
    public static float TyreWidthOf(CarSheet sheet) => 0.19f + (sheet.Width - 1.6f) * 0.15f;

    /// <summary>Distance between the left and right tyres' centres, metres.</summary>
    public static float TrackOf(CarSheet sheet) => sheet.Width - TyreWidthOf(sheet) - 0.08f;

    /// <summary>A new template of the car (a detached, inactive-in-no-scene object).</summary>
    public static SceneObject Build(CarSheet sheet)
    {
        // Kept as a local because Geometry does not carry the drag coefficient, which is read from
        // here near the end of the build.
        Proportions p = Of(sheet.Style);
        var g = new Geometry(sheet, p);
        SceneObject root = SceneObject.CreateTemplate(sheet.Name);
        // Must be set before any child is added: Part, Point and the wheel mounts copy the layer
        // of their parent at the moment they are created.
        root.Layer = PhysicsLayers.PLAYER_CAR;

        RigidBody rb = AddBody(root, sheet, g);
        (WheelCollider[] front, WheelCollider[] rear, WheelVisual[] wheelVisuals) = AddWheels(root, sheet, g);

        // The same shape goes to the shell, the lamps and the interior, so lamps placed by
        // LowerTop follow the body that was drawn.
        Shape shape = ShapeOf(sheet);
        (Mesh bodyMesh, Mesh glassMesh, Mesh trimMesh) = Shell(sheet, g, shape);
        MeshRenderer body = Part(root, "Body", bodyMesh, PaintMaterial(sheet));
        body.SceneObject.AddComponent<CarColorChanger>();
        Part(root, "Glass", glassMesh, Glass);
        Part(root, "Trim", trimMesh, TrimMaterial);
        Part(root, "ContactShadow", ContactShadowMesh(g), ContactShadow);

        SceneObject lights = AddHeadLights(root, g, shape);
        SceneObject stop = Lamp(root, "StopLights", g, shape, StopLamp, inner: false);
        SceneObject reverse = Lamp(root, "ReverseLights", g, shape, ReverseLamp, inner: true);
        // A template starts with its stop and reverse lamps dark, while the head lamps are left
        // active. VehicleVisuals receives the three objects below.
        stop.SetActive(false);
        reverse.SetActive(false);
        (SceneObject interior, Transform steeringWheel) = AddInterior(root, g, shape);

        VehiclePhysics vp = root.AddComponent<VehiclePhysics>();
        vp.frontWheels = front;
        vp.rearWheels = rear;
        vp.drive = sheet.Drive;
        vp.maxDriveForce = sheet.DriveForce;
        vp.maxSpeedForward = sheet.TopSpeed;
        // Cars longer than 5.2 m reverse a little slower; one of exactly 5.2 m still gets 4.5.
        vp.maxSpeedReverse = sheet.Length > 5.2f ? 4f : 4.5f;
        // The lock is worked out from the turning circle for this car number together with the
        // wheelbase, track and tyre width that AddWheels uses. Changing TyreWidthOf or TrackOf
        // therefore changes the steering as well as the looks.
        vp.maxSteerAngle = TurningCircles.LockFor(TurningCircles.For(sheet.Number).Metres, sheet.Wheelbase, g.Track, g.TyreWidth);
        vp.highSpeedSteerAngle = sheet.TopSpeed > 25f ? 6f : 8f;
        // Both brake limits scale with weight, so light and heavy cars can slow at a similar rate.
        // A 1000 kg car gets about 9320 N here and 4905 N for the handbrake.
        vp.maxBrakeForce = sheet.Mass * 9.81f * 0.95f;
        vp.handbrakeForce = sheet.Mass * 9.81f * 0.5f;

        VehicleVisuals visuals = root.AddComponent<VehicleVisuals>();
        visuals.wheels = wheelVisuals;
        visuals.steeringWheel = steeringWheel;
        visuals.lightsContainer = lights;
        visuals.stopLights = [stop];
        visuals.backLights = [reverse];
        visuals.saloonObjects = [interior];

        AddViews(root, g);
        AddDetector(root, g);

        CarAerodynamics drag = root.AddComponent<CarAerodynamics>();
        drag.coeficient = p.Drag;
        // The front of a car does not fill its bounding rectangle, so 82% of it is counted: 1.8 m
        // by 1.5 m gives about 2.21 square metres.
        drag.frontalArea = sheet.Width * sheet.Height * 0.82f;
        drag.rb = rb;

        CarConfig config = root.AddComponent<CarConfig>();
        config.CarName = sheet.DisplayName;
        config.CarIcon = CarIcon.Paint(sheet);
        return root;
    }

    /// <summary>Measurements derived from a sheet, in the car's own space (metres; z from the back -L/2 to the front +L/2).</summary>
    private sealed class Geometry
    {
        /// <summary>
        /// The order of assignments matters: Z needs L, Belt needs Clearance, DriverZ needs
        /// BaseFront and Style, and EyeY needs Belt. For a saloon 4.5 m long and 1.45 m high on
        /// 0.32 m wheels, Clearance is 0.196, Belt 0.948, BaseFront 0.90 and DriverZ 0.05.
        /// </summary>
        public Geometry(CarSheet s, Proportions p)
        {
            L = s.Length;
            W = s.Width;
            H = s.Height;
            Clearance = s.WheelRadius * 0.55f + 0.02f;
            Belt = Clearance + (H - Clearance) * p.Belt;
            BaseBack = Z(p.BaseBack);
            BaseFront = Z(p.BaseFront);
            RoofBack = Z(p.RoofBack);
            RoofFront = Z(p.RoofFront);
            Style = s.Style;
            TyreWidth = TyreWidthOf(s);
            Track = TrackOf(s);
            DriverX = -W * 0.22f;
            DriverZ = BaseFront - (Style is BodyStyle.VAN or BodyStyle.MINIBUS or BodyStyle.PICKUP ? 0.65f : 0.85f);
            // The eye is 0.48 m above the belt line but at least 0.16 m below the roof. In the
            // saloon above, 1.428 is cut to 1.29; without the limit a low car's view would sit in
            // or near its roof.
            EyeY = MathF.Min(Belt + 0.48f, H - 0.16f);
            WheelRadius = s.WheelRadius;
            Wheelbase = s.Wheelbase;
        }

        public float WheelRadius;
        public float Wheelbase;

        public float L;
        public float W;
        public float H;
        public float Clearance;
        public float Belt;
        public float BaseBack;
        public float BaseFront;
        public float RoofBack;
        public float RoofFront;
        public BodyStyle Style;
        public float TyreWidth;
        public float Track;
        public float DriverX;
        public float DriverZ;
        public float EyeY;

        /// <summary>
        /// Share 0 is the back bumper at -L/2, 0.5 the middle and 1 the front at +L/2.
        /// </summary>
        public float Z(float shareFromBack) => -L / 2f + L * shareFromBack;

        /// <summary>Where the glass ends at the back: a van's cargo box has no windows.</summary>
        public float GlassBack => Style == BodyStyle.VAN ? BaseFront - 1.0f : BaseBack;

        /// <summary>
        /// For a van this equals GlassBack, so the rear edge of its side glass stands upright, 1 m
        /// behind the base of the windscreen.
        /// </summary>
        public float GlassRoofBack => Style == BodyStyle.VAN ? BaseFront - 1.0f : RoofBack;
    }

    /// <summary>
    /// Gives the car its mass and two solid boxes, one up to the belt line and one for the cabin.
    /// The returned body is also needed by the drag component.
    /// </summary>
    private static RigidBody AddBody(SceneObject root, CarSheet sheet, Geometry g)
    {
        RigidBody rb = root.AddComponent<RigidBody>();
        rb.mass = sheet.Mass;
        rb.automaticCenterOfMass = false;
        // Set by hand at 45% of the way from the underside to the belt line, about 0.53 m up for a
        // saloon with Clearance 0.196 and Belt 0.948. Front-wheel drive moves it 0.1 m forward.
        // Raising it makes the car lean and tip more readily.
        rb.centerOfMass = new Vector3(0f, g.Clearance + (g.Belt - g.Clearance) * 0.45f, sheet.Drive == DriveWheels.FRONT ? 0.1f : 0f);
        rb.angularDrag = 0.05f;

        BoxCollider lower = root.AddComponent<BoxCollider>();
        lower.center = new Vector3(0f, (g.Clearance + g.Belt) / 2f, 0f);
        lower.size = new Vector3(g.W, g.Belt - g.Clearance, g.L);

        BoxCollider cabin = root.AddComponent<BoxCollider>();
        float back = MathF.Min(g.BaseBack, g.RoofBack);
        // A box cannot slope, so its front face stands halfway along the raked windscreen: with
        // the glass base at 0.90 and the roof edge at 0.27 it is at 0.585. The back takes
        // whichever of base and roof reaches further back.
        float front = (g.BaseFront + g.RoofFront) / 2f;
        cabin.center = new Vector3(0f, (g.Belt + g.H) / 2f, (back + front) / 2f);
        cabin.size = new Vector3(g.W * 0.86f, g.H - g.Belt, front - back);
        return rb;
    }

    /// <summary>
    /// Makes a collider and a separate drawn wheel at each corner. Suspension figures are derived
    /// from the car's mass so that the template already stands at its resting height.
    /// </summary>
    private static (WheelCollider[] front, WheelCollider[] rear, WheelVisual[] visuals) AddWheels(SceneObject root, CarSheet sheet, Geometry g)
    {
        float r = sheet.WheelRadius;
        float travel = 0.18f + r * 0.15f;
        // Each spring carries a quarter of the weight when compressed by REST_COMPRESSION of its
        // travel. With 1200 kg and r = 0.3, travel is 0.225 m and the spring 11772 / 0.36 = 32700
        // N/m.
        float spring = sheet.Mass * 9.81f / (4f * travel * REST_COMPRESSION);
        // This is 0.45 of critical damping for a quarter of the mass, about 2820 N s/m in the same
        // example. It depends on the spring, so it must be computed after it.
        float damper = 2f * 0.45f * MathF.Sqrt(spring * sheet.Mass / 4f);
        // At rest the wheel hangs below its mount by the unused 60% of the travel. In the example
        // the mount is at 0.435 and the wheel centre 0.135 lower, at 0.3 = r, so the tyre just
        // meets the ground at y = 0.
        float mountY = r + travel * (1f - REST_COMPRESSION);
        Mesh wheelMesh = MeshBuilder.Wheel(r, g.TyreWidth, Axis.X, 16);
        var front = new List<WheelCollider>();
        var rear = new List<WheelCollider>();
        var visuals = new List<WheelVisual>();
        // Left is -x and front is +z. The sign of z below also decides whether a wheel joins the
        // front or the rear array.
        foreach ((string name, float x, float z) in new[]
        {
            ("WheelFL", -g.Track / 2f, sheet.Wheelbase / 2f), ("WheelFR", g.Track / 2f, sheet.Wheelbase / 2f),
            ("WheelRL", -g.Track / 2f, -sheet.Wheelbase / 2f), ("WheelRR", g.Track / 2f, -sheet.Wheelbase / 2f),
        })
        {
            var mount = new SceneObject(name, root.Transform) { Layer = root.Layer };
            mount.Transform.LocalPosition = new Vector3(x, mountY, z);
            WheelCollider wc = mount.AddComponent<WheelCollider>();
            wc.radius = r;
            wc.suspensionDistance = travel;
            wc.spring = spring;
            wc.damper = damper;
            wc.grip = sheet.Style is BodyStyle.COUPE or BodyStyle.ROADSTER ? 1.1f : sheet.Style is BodyStyle.VAN or BodyStyle.MINIBUS ? 0.95f : 1f;
            (z > 0f ? front : rear).Add(wc);

            MeshRenderer mesh = Part(root, name + " Mesh", wheelMesh, TrimMaterial);
            // The drawn wheel hangs from the root, not from the mount, and starts at the resting
            // centre height r. The WheelVisual pairs it with its collider.
            mesh.Transform.LocalPosition = new Vector3(x, r, z);
            visuals.Add(new WheelVisual { collider = wc, mesh = mesh.Transform });
        }
        return (front.ToArray(), rear.ToArray(), visuals.ToArray());
    }

    /// <summary>
    /// A fresh material per template, so repainting one model leaves the others alone. Its four
    /// region colours start out as the sheet's paint; Shell's masks put the body in the red region
    /// and the roof in the alpha region.
    /// </summary>
    private static Material PaintMaterial(CarSheet sheet)
    {
        var m = new Material(ShaderKind.CAR_PAINT, Color.white, sheet.Name + " paint");
        m.SetColor(Material.RED_COLOR, sheet.Paint);
        m.SetColor(Material.GREEN_COLOR, sheet.Paint);
        m.SetColor(Material.BLUE_COLOR, sheet.Paint);
        m.SetColor(Material.ALPHA_COLOR, sheet.Paint.WithAlpha(0f));
        return m;
    }

    /// <summary>
    /// A soft dark patch on the ground under the car: darkest under the middle, fading out a little
    /// beyond the body, so a car sits on the ground even where the sun casts no shadow map.
    /// </summary>
    private static Mesh ContactShadowMesh(Geometry g)
    {
        // Lifted 12 mm so the patch does not lie in the same plane as the ground and flicker
        // against it.
        const float Y = 0.012f;
        // Entry 0 of these three arrays is the outer ring, fully transparent, and entry 1 the
        // inner ring at alpha 150; the fade comes from blending between them. A 1.8 m wide car has
        // its rings at x = 1.12 and 0.8.
        float[] xs = [g.W * 0.5f + 0.22f, g.W * 0.5f - 0.1f];
        float[] zs = [g.L * 0.5f + 0.25f, g.L * 0.5f - 0.2f];
        byte[] alpha = [0, 150];
        var positions = new List<Vector3>();
        var colors = new List<Color32>();
        for (int ring = 0; ring < 2; ring++)
        {
            float x = xs[ring], z = zs[ring];
            var c = new Color32(0, 0, 0, alpha[ring]);
            // Both rings list their corners in the same order, so outer corner i lies beside inner
            // corner i + 4. The index list depends on that.
            positions.AddRange([new(-x, Y, -z), new(x, Y, -z), new(x, Y, z), new(-x, Y, z)]);
            colors.AddRange([c, c, c, c]);
        }
        // Outer ring 0..3, inner 4..7: four bands and the middle, clockwise seen from above (engine fronts).
        int[] indices =
        [
            0, 4, 5, 0, 5, 1, 1, 5, 6, 1, 6, 2, 2, 6, 7, 2, 7, 3, 3, 7, 4, 3, 4, 0,
            4, 7, 6, 4, 6, 5,
        ];
        var mesh = new Mesh("contact shadow")
        {
            Positions = positions.ToArray(),
            Normals = Enumerable.Repeat(Rotations.Up, positions.Count).ToArray(),
            Colors = colors.ToArray(),
            Uvs = new Vector2[positions.Count],
            Indices = indices,
        };
        return mesh;
    }

    /// <summary>
    /// The helpers sort faces into four lists by what they are made of, and each list is then
    /// poured into a mesh. Paint and roof end up in one body mesh but stay apart until then because
    /// they need different masks.
    /// </summary>
    private static (Mesh body, Mesh glass, Mesh trim) Shell(CarSheet sheet, Geometry g, Shape shape)
    {
        var paint = new Faces();
        var roof = new Faces();
        var glassFaces = new Faces();
        var trimFaces = new Faces();
        LowerBody(paint, trimFaces, g, shape);
        Glasshouse(glassFaces, paint, roof, trimFaces, g, shape);
        if (g.Style == BodyStyle.PICKUP)
        {
            PickupBed(paint, g);
        }
        BodyTrim(trimFaces, g, shape);

        var body = new MeshBuilder();
        // The mask has to be set before AddTo, which appends with the mask the builder holds at
        // that moment. Swapping these steps would put faces in the wrong paint region.
        body.PaintMask = new Vector4(1f, 0f, 0f, 0f);
        paint.AddTo(body);
        // Roof (and a van's cargo box) take the alpha parameter: the same colour, a region of its own.
        body.PaintMask = new Vector4(0f, 0f, 0f, 1f);
        roof.AddTo(body);
        var glassMesh = new MeshBuilder();
        glassFaces.AddTo(glassMesh);
        var trimMesh = new MeshBuilder();
        trimFaces.AddTo(trimMesh);
        return (body.ToMesh(sheet.Name + " body"), glassMesh.ToMesh("car glass"), trimMesh.ToMesh(sheet.Name + " trim"));
    }

    /// <summary>
    /// Places the lamps on the nose where the body loft ends and returns their object, with the
    /// beam beneath it so that switching the object off takes the light along.
    /// </summary>
    private static SceneObject AddHeadLights(SceneObject root, Geometry g, Shape shape)
    {
        var b = new MeshBuilder();
        float end = LoftEnd(g);
        // The box is 0.02 deep and centred 8 mm ahead of the body, so it reaches from 2 mm inside
        // the surface to 18 mm in front and leaves no gap.
        float face = end + 0.008f;
        float y = LowerTop(g, shape, end) - 0.1f;
        // Subtracting half the lamp's width, 0.09 W, as well as 0.08 m keeps the lamp's outer edge
        // 8 cm in from the side at the nose.
        float x = HalfWidth(g, end) - 0.08f - g.W * 0.09f;
        b.AddBox(new Vector3(-x, y, face), new Vector3(g.W * 0.18f, 0.09f, 0.02f), White);
        b.AddBox(new Vector3(x, y, face), new Vector3(g.W * 0.18f, 0.09f, 0.02f), White);
        MeshRenderer lamps = Part(root, "HeadLights", b.ToMesh("head lamps"), HeadLamp);
        var beam = new SceneObject("Beam", lamps.Transform) { Layer = root.Layer };
        beam.Transform.LocalPosition = new Vector3(0f, y, face + 0.05f);
        // A positive turn about x tips the beam down. From a height of 0.7 m, 8 degrees brings its
        // centre to the ground about 5 m ahead.
        beam.Transform.LocalRotation = Rotations.Euler(8f, 0f, 0f);
        Light light = beam.AddComponent<Light>();
        light.type = LightType.SPOT;
        light.color = new Color(1f, 0.95f, 0.85f);
        light.intensity = 1.6f;
        light.range = 28f;
        light.spotAngle = 70f;
        return lamps.SceneObject;
    }

    /// <summary>
    /// Builds a pair of rear lamps as one object, so both sides switch together. The inner flag
    /// chooses the small reverse lamps, otherwise the wider stop lamps.
    /// </summary>
    private static SceneObject Lamp(SceneObject root, string name, Geometry g, Shape shape, Material material, bool inner)
    {
        var b = new MeshBuilder();
        float end = LoftEnd(g);
        float face = -end - 0.012f;
        float y = LowerTop(g, shape, -end) - 0.11f;
        float hw = HalfWidth(g, -end);
        if (inner)
        {
            // Measured inwards from the side so the pair clears the stop lamps: their inner edge
            // is 0.15 W + 0.02 in and this outer edge 0.2 W + 0.015, which leaves 8.5 cm between
            // them on a 1.8 m wide car.
            float x = hw - g.W * 0.2f - 0.06f;
            b.AddBox(new Vector3(-x, y, face), new Vector3(0.09f, 0.08f, 0.01f), White);
            b.AddBox(new Vector3(x, y, face), new Vector3(0.09f, 0.08f, 0.01f), White);
        }
        else
        {
            float x = hw - 0.02f - g.W * 0.08f;
            b.AddBox(new Vector3(-x, y, face), new Vector3(g.W * 0.14f, 0.09f, 0.01f), White);
            b.AddBox(new Vector3(x, y, face), new Vector3(g.W * 0.14f, 0.09f, 0.01f), White);
        }
        return Part(root, name, b.ToMesh(name), material).SceneObject;
    }

    /// <summary>
    /// Adds empty points that mark where each view looks from and in which direction.
    /// </summary>
    private static void AddViews(SceneObject root, Geometry g)
    {
        VehicleConfig views = root.AddComponent<VehicleConfig>();
        views.driverView = Point(root, "DriverView", new Vector3(g.DriverX, g.EyeY, g.DriverZ), Rotations.Euler(DRIVER_PITCH, 0f, 0f));
        float mirrorZ = g.BaseFront - 0.12f;
        // A yaw of 180 degrees looks straight back; the extra 10 turns this view outwards to the
        // left, and 170 does the same to the right for the other mirror.
        views.leftMirrorView = Point(root, "LeftMirrorView", new Vector3(-g.W / 2f - 0.08f, g.Belt + 0.08f, mirrorZ), Rotations.Euler(0f, 190f, 0f));
        views.rightMirrorView = Point(root, "RightMirrorView", new Vector3(g.W / 2f + 0.08f, g.Belt + 0.08f, mirrorZ), Rotations.Euler(0f, 170f, 0f));
        views.backView = Point(root, "BackView", new Vector3(0f, MathF.Min(g.EyeY + 0.05f, g.H - 0.1f), g.RoofFront - 0.1f), Rotations.Euler(0f, 180f, 0f));
    }

    /// <summary>
    /// Builds the trigger boxes on one child object with its own layer. They must stay together
    /// there, since CarCatalogue.MakeParked silences a parked car's detector by switching off the
    /// object that holds centerCollider.
    /// </summary>
    private static void AddDetector(SceneObject root, Geometry g)
    {
        var obj = new SceneObject("Detector", root.Transform) { Layer = PhysicsLayers.TRIGGER_DETECTOR };
        BoxCollider trigger = obj.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0f, (g.Clearance + g.H) / 2f, 0f);
        // The margins are split between opposite sides: 3 cm beyond the body at each side and end,
        // 2 cm above and below.
        trigger.size = new Vector3(g.W + 0.06f, g.H - g.Clearance + 0.04f, g.L + 0.06f);
        // The contact shape covers what is drawn: the body above, each tyre down to just above the
        // ground (a low kerb or wheel stop passes under the body but not under a tyre) and the mirrors.
        float r = g.WheelRadius;
        foreach (float x in new[] { -g.Track / 2f, g.Track / 2f })
        {
            foreach (float z in new[] { g.Wheelbase / 2f, -g.Wheelbase / 2f })
            {
                BoxCollider tyre = obj.AddComponent<BoxCollider>();
                tyre.isTrigger = true;
                // Centre and height together make the box run from TYRE_GAP to the top of the
                // tyre. With r = 0.32 the centre is 0.335 and the height 0.61, so it spans 0.03 to
                // 0.64.
                tyre.center = new Vector3(x, (TYRE_GAP + 2f * r) / 2f, z);
                // A little long, for the corners a steered front tyre sweeps.
                tyre.size = new Vector3(g.TyreWidth + 0.02f, 2f * r - TYRE_GAP, 2f * r + 0.06f);
            }
        }
        // The same position as in AddViews; move both together, or the mirror's contact box will
        // no longer surround its view point.
        float mirrorZ = g.BaseFront - 0.12f;
        foreach (float side in new[] { -1f, 1f })
        {
            BoxCollider mirror = obj.AddComponent<BoxCollider>();
            mirror.isTrigger = true;
            mirror.center = new Vector3(side * (g.W / 2f + 0.06f), g.Belt + 0.08f, mirrorZ);
            mirror.size = new Vector3(0.14f, 0.12f, 0.09f);
        }
        CollidersDetector detector = root.AddComponent<CollidersDetector>();
        detector.centerCollider = trigger;
    }

    private static Transform Point(SceneObject root, string name, Vector3 position, Quaternion rotation)
    {
        var obj = new SceneObject(name, root.Transform) { Layer = root.Layer };
        obj.Transform.SetLocalPositionAndRotation(position, rotation);
        return obj.Transform;
    }

    /// <summary>
    /// The new object stays at its parent's origin, so a mesh built in the car's own space needs no
    /// offset. The wheels, whose mesh is shared by all four, are moved by the caller afterwards.
    /// </summary>
    private static MeshRenderer Part(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var obj = new SceneObject(name, parent.Transform) { Layer = parent.Layer };
        MeshRenderer r = obj.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        return r;
    }
}

/*
 * Turns a Circuit record into scene objects under one root and returns the parts a race needs in a
 * Built. Build runs the helpers one after another; they share only the circuit, the root and one
 * lit material, and those that follow the road take their directions from the centre line through
 * Dir, Outward and Heading. Road, trees and gantry are each merged into one mesh without a
 * collider, while barriers and gates are separate objects with box colliders. The pick-up
 * templates must be in ResourceStore before Build is called, because PickupPoints loads them.
 */
namespace Vela;

/// <summary>
/// Builds a circuit into the scene: grass and road, barriers tagged "World" on both sides, the
/// gates from "Checkpoint1" round to the start and finish gate, six numbered start places behind
/// the line, the pick-up points, and trees and a gantry for the look.
/// </summary>
public static class CircuitBuilder
{
    /// <summary>
    /// Reaches 200 m from the origin on each side, past the 180 m range of the trees. A circuit
    /// that went further out would run off the ground collider.
    /// </summary>
    private const float GROUND_SIZE = 400f;
    private static readonly Color32 ROAD = new(70, 72, 78, 255);
    private static readonly Color32 LINE = new(236, 236, 228, 255);
    private static readonly Color32 BARRIER_RED = new(214, 58, 46, 255);
    private static readonly Color32 BARRIER_WHITE = new(236, 236, 230, 255);
    private static readonly Color32 TRUNK = new(96, 70, 48, 255);
    private static readonly Color32 LEAVES = new(52, 110, 58, 255);

    /// <summary>
    /// The order within the arrays matters: SpawnPoints starts with the front place, and Gates
    /// follows the lap and ends with the start and finish gate.
    /// </summary>
    public sealed class Built
    {
        public Transform[] SpawnPoints = [];
        public Checkpoint[] Gates = [];
        public CollectableSpawn[] PickupPoints = [];
    }

    public static Built Build(Circuit c)
    {
        var root = new SceneObject("Circuit " + c.DisplayName);
        Material lit = new(ShaderKind.LIT, Color.white, "circuit");
        Ground(root, c, lit);
        Road(root, c, lit);
        Barriers(root, c, lit);
        Trees(root, c, lit);
        var built = new Built
        {
            Gates = Gates(root, c),
            SpawnPoints = StartPlaces(root, c),
            PickupPoints = PickupPoints(root, c),
        };
        Gantry(root, c, lit);
        return built;
    }

    /// <summary>
    /// Rotates first and translates second, so the box turns about its own centre; the other way
    /// round it would swing about the world origin.
    /// </summary>
    private static void Box(MeshBuilder b, Vector3 centre, Vector3 size, Color32 colour, Quaternion rotation) =>
        b.AddBox(Vector3.Zero, size, colour, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre));

    /// <summary>
    /// Unit direction of the segment from point i to the next one; the modulo joins the last point
    /// back to the first. Neighbouring points must differ, since a zero vector normalises to NaN.
    /// </summary>
    private static Vector2 Dir(Circuit c, int i)
    {
        Vector2 a = c.Line[i];
        Vector2 b = c.Line[(i + 1) % c.Line.Length];
        return Vector2.Normalize(b - a);
    }

    /// <summary>The heading (degrees about Y) of a direction on the ground; 0 is +Z.</summary>
    private static float Heading(Vector2 d) => MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;

    /// <summary>Outward side of the loop (the loop turns left, counter-clockwise seen from above).</summary>
    private static Vector2 Outward(Vector2 dir) => new(dir.Y, -dir.X);

    private static void Ground(SceneObject root, Circuit c, Material lit)
    {
        var ground = new SceneObject("Ground", root.Transform) { Layer = PhysicsLayers.GROUND };
        // Half the 1 m thickness down, which puts the driving surface at y = 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(GROUND_SIZE, 1f, GROUND_SIZE);
        MeshRenderer r = ground.AddComponent<MeshRenderer>();
        r.mesh = MeshBuilder.Box(new Vector3(GROUND_SIZE, 1f, GROUND_SIZE), c.Grass);
        r.sharedMaterial = lit;
        r.IsStatic = true;
    }

    private static void Road(SceneObject root, Circuit c, Material lit)
    {
        var b = new MeshBuilder();
        int n = c.Line.Length;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = c.Line[i];
            Vector2 e = c.Line[(i + 1) % n];
            Vector2 mid = (a + e) / 2f;
            float len = Vector2.Distance(a, e);
            Quaternion rot = Rotations.Euler(0f, Heading(Dir(c, i)), 0f);
            // Runs on by 0.3 of the road width at each end to fill the wedge at a bend: a 45 m
            // segment of a 14 m road gets a 53.4 m slab. The layers rise in small steps, slab top
            // at 0.02, edge lines at 0.035 and chequers at 0.04, so the paint shows above the
            // road.
            Box(b, Circuit.Ground(mid) + new Vector3(0f, 0.01f, 0f), new Vector3(c.RoadWidth, 0.02f, len + c.RoadWidth * 0.6f), ROAD, rot);
            // Edge lines.
            Vector2 o = Outward(Dir(c, i)) * (c.RoadWidth / 2f - 0.4f);
            Box(b, Circuit.Ground(mid + o) + new Vector3(0f, 0.025f, 0f), new Vector3(0.25f, 0.02f, len), LINE, rot);
            Box(b, Circuit.Ground(mid - o) + new Vector3(0f, 0.025f, 0f), new Vector3(0.25f, 0.02f, len), LINE, rot);
        }
        // The start and finish line, chequered.
        Vector2 s = c.Line[0];
        Vector2 side = Outward(Dir(c, 0));
        int squares = (int)(c.RoadWidth / 1f);
        for (int k = 0; k < squares; k++)
        {
            for (int row = 0; row < 2; row++)
            {
                // Spreads 1 m squares evenly about the centre line: 14 squares sit at -6.5 to 6.5
                // and 13 at -6 to 6, so the division by 2f must stay in floating point. The two
                // rows lie half a metre before and after the line.
                Vector2 p = s + side * (k + 0.5f - squares / 2f) + Dir(c, 0) * (row - 0.5f);
                Color32 col = ((k + row) & 1) == 0 ? new Color32(240, 240, 240, 255) : new Color32(24, 24, 24, 255);
                Box(b, Circuit.Ground(p) + new Vector3(0f, 0.03f, 0f), new Vector3(1f, 0.02f, 1f), col, Rotations.Euler(0f, Heading(Dir(c, 0)), 0f));
            }
        }
        // Only a renderer is added: wheels meet the Ground box, so changes to the road mesh do not
        // alter the physics.
        var road = new SceneObject("Road", root.Transform) { Layer = PhysicsLayers.MARKING };
        MeshRenderer r = road.AddComponent<MeshRenderer>();
        r.mesh = b.ToMesh("road");
        r.sharedMaterial = lit;
        r.IsStatic = true;
    }

    private static void Barriers(SceneObject root, Circuit c, Material lit)
    {
        var parent = new SceneObject("Barriers", root.Transform) { Layer = LapRaceLayers.BARRIER };
        int n = c.Line.Length;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = c.Line[i];
            Vector2 e = c.Line[(i + 1) % n];
            Vector2 dir = Dir(c, i);
            float len = Vector2.Distance(a, e);
            Vector2 mid = (a + e) / 2f;
            foreach (float sideSign in new[] { 1f, -1f })
            {
                // On a 14 m road the barrier's centre is 7.6 m out and its near face 7.3 m, 0.3 m
                // clear of the road's edge. A 45 m segment gets a 52 m outer piece and a 32.4 m
                // inner one; the 1 m floor keeps a short segment from giving a zero or negative
                // size.
                float offset = c.RoadWidth / 2f + 0.6f;
                // Outer pieces run a little long to close the corners; inner ones a little short to stay off the road.
                float length = sideSign > 0f ? len + c.RoadWidth * 0.5f : MathF.Max(1f, len - c.RoadWidth * 0.9f);
                Vector2 p = mid + Outward(dir) * (offset * sideSign);
                var piece = new SceneObject($"Barrier {i} {(sideSign > 0f ? "out" : "in")}", parent.Transform)
                {
                    Layer = LapRaceLayers.BARRIER,
                    Tag = LapRaceLayers.WORLD_TAG,
                };
                piece.Transform.SetPositionAndRotation(Circuit.Ground(p) + new Vector3(0f, 0.5f, 0f), Rotations.Euler(0f, Heading(dir), 0f));
                var size = new Vector3(0.6f, 1f, length);
                piece.AddComponent<BoxCollider>().size = size;
                MeshRenderer r = piece.AddComponent<MeshRenderer>();
                r.mesh = MeshBuilder.Box(size, (i & 1) == 0 ? BARRIER_RED : BARRIER_WHITE);
                r.sharedMaterial = lit;
                r.IsStatic = true;
            }
        }
    }

    private static Checkpoint[] Gates(SceneObject root, Circuit c)
    {
        var parent = new SceneObject("Gates", root.Transform);
        // Checkpoint1 .. N-1 at the gate points in order, the start and finish line last.
        int count = c.Gates.Length + 1;
        var gates = new Checkpoint[count];
        for (int g = 0; g < count; g++)
        {
            // The extra last pass falls back to point 0. HARBOUR's six gate points give seven
            // checkpoints: Checkpoint1 at point 2, on to Checkpoint6 at point 12, then Checkpoint7
            // on the line.
            int point = g < c.Gates.Length ? c.Gates[g] : 0;
            var obj = new SceneObject("Checkpoint" + (g + 1), parent.Transform) { Layer = LapRaceLayers.CHECKPOINT };
            obj.Transform.SetPositionAndRotation(Circuit.Ground(c.Line[point]) + new Vector3(0f, 1.5f, 0f), Rotations.Euler(0f, Heading(Dir(c, point)), 0f));
            BoxCollider trigger = obj.AddComponent<BoxCollider>();
            trigger.isTrigger = true;
            // On a 14 m road the trigger reaches 8 m to either side, past the barriers' near faces
            // at 7.3 m, so hugging a barrier does not avoid the gate. With its centre at 1.5 m it
            // stands on the ground.
            trigger.size = new Vector3(c.RoadWidth + 2f, 3f, 2f);
            gates[g] = obj.AddComponent<Checkpoint>();
            gates[g].isStartFinish = g == count - 1;
        }
        // Needs its own pass, because next points at a gate that the first loop has not made yet.
        // The modulo closes the ring: the start and finish gate leads on to Checkpoint1.
        for (int g = 0; g < count; g++)
        {
            gates[g].next = gates[(g + 1) % count];
        }
        return gates;
    }

    /// <summary>Two columns behind the line, 8 m a row, numbered from the front.</summary>
    private static Transform[] StartPlaces(SceneObject root, Circuit c)
    {
        var parent = new SceneObject("SpawnPoints", root.Transform);
        Vector2 dir = Dir(c, 0);
        Vector2 side = Outward(dir);
        var places = new Transform[c.MaxPlayers];
        for (int i = 0; i < places.Length; i++)
        {
            int row = i / 2;
            float lane = (i & 1) == 0 ? -1f : 1f;
            // Places 0 to 5 lie 6, 8, 14, 16, 22 and 24 m behind the line, the odd ones 2 m back
            // and on the outer side. They run back along the first segment's direction, so the
            // last segment must be in line with the first and long enough, or the rear places
            // would leave the road.
            Vector2 p = c.Line[0] - dir * (6f + row * 8f + (i & 1) * 2f) + side * (lane * c.RoadWidth * 0.22f);
            var obj = new SceneObject("Spawn" + i, parent.Transform);
            obj.Transform.SetPositionAndRotation(Circuit.Ground(p) + new Vector3(0f, 0.3f, 0f), Rotations.Euler(0f, Heading(dir), 0f));
            places[i] = obj.Transform;
        }
        return places;
    }

    private static CollectableSpawn[] PickupPoints(SceneObject root, Circuit c)
    {
        var parent = new SceneObject("PickupPoints", root.Transform);
        // One array is built and handed to each spawn point. The null-forgiving marks check
        // nothing: a template that loads as null throws here, while the circuit is being built.
        CollectableEffect[] kinds =
        [
            ResourceStore.Load<SceneObject>(CollectableSpawn.FOLDER + "/" + LapRaceContent.AMMO)!.GetComponent<CollectableEffect>()!,
            ResourceStore.Load<SceneObject>(CollectableSpawn.FOLDER + "/" + LapRaceContent.SLOW_ALL)!.GetComponent<CollectableEffect>()!,
            ResourceStore.Load<SceneObject>(CollectableSpawn.FOLDER + "/" + LapRaceContent.BOOST)!.GetComponent<CollectableEffect>()!,
        ];
        var points = new List<CollectableSpawn>();
        foreach (int i in c.Pickups)
        {
            // A pick-up index names a segment, not a point: the spawns go midway between point i
            // and the next, a quarter of the road width to either side. Four indices therefore
            // give eight spawn points.
            Vector2 a = c.Line[i];
            Vector2 e = c.Line[(i + 1) % c.Line.Length];
            Vector2 side = Outward(Dir(c, i));
            foreach (float lane in new[] { -0.25f, 0.25f })
            {
                var obj = new SceneObject($"Pickup {i} {lane}", parent.Transform);
                obj.Transform.SetPositionAndRotation(Circuit.Ground((a + e) / 2f + side * (lane * c.RoadWidth)), Quaternion.Identity);
                CollectableSpawn spawn = obj.AddComponent<CollectableSpawn>();
                spawn.collectables = kinds;
                points.Add(spawn);
            }
        }
        return [.. points];
    }

    private static void Trees(SceneObject root, Circuit c, Material lit)
    {
        var b = new MeshBuilder();
        // A fixed seed gives a circuit the same trees on each build. It depends only on the length
        // of the name, 7 for "harbour" and 6 for "quarry", so names of equal length share a seed.
        var rng = new Rng(c.Name.Length * 7919);
        for (int i = 0; i < 70; i++)
        {
            var p = new Vector2(rng.Range(-180f, 180f), rng.Range(-180f, 180f));
            // A spot too near the road is dropped, not drawn again, so 70 is an upper limit. The
            // height is drawn only for spots that are kept, so changing the line or width also
            // shifts the trees that follow.
            if (NearRoad(c, p, c.RoadWidth + 6f))
            {
                continue;
            }
            float h = rng.Range(4f, 8f);
            Vector3 g = Circuit.Ground(p);
            // The trunk fills the lower half of the height and the leaves run from 0.35 to 0.95 of
            // it, so they overlap: a 6 m tree has a trunk to 3 m and leaves from 2.1 to 5.7 m.
            b.AddBox(g + new Vector3(0f, h * 0.25f, 0f), new Vector3(0.5f, h * 0.5f, 0.5f), TRUNK);
            b.AddBox(g + new Vector3(0f, h * 0.65f, 0f), new Vector3(h * 0.45f, h * 0.6f, h * 0.45f), LEAVES);
        }
        var trees = new SceneObject("Trees", root.Transform) { Layer = PhysicsLayers.MARKING };
        MeshRenderer r = trees.AddComponent<MeshRenderer>();
        r.mesh = b.ToMesh("trees");
        r.sharedMaterial = lit;
        r.IsStatic = true;
    }

    /// <summary>
    /// Projects p onto each segment and clamps t to 0..1, so that beyond an end the distance is
    /// taken to the end point. For the segment (0, -45) to (45, -45) and p = (20, -30), t is 0.44,
    /// the nearest point (20, -45) and the distance 15 m, which is near for a limit of 20.
    /// </summary>
    private static bool NearRoad(Circuit c, Vector2 p, float distance)
    {
        int n = c.Line.Length;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = c.Line[i];
            Vector2 e = c.Line[(i + 1) % n];
            Vector2 ab = e - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            if (Vector2.Distance(p, a + ab * t) < distance)
            {
                return true;
            }
        }
        return false;
    }

    private static void Gantry(SceneObject root, Circuit c, Material lit)
    {
        Vector2 dir = Dir(c, 0);
        Vector2 side = Outward(dir);
        // Puts the posts outside the barriers: 8.4 m out on a 14 m road, where the barrier's far
        // face is at 7.9. The beam is 17.3 m long, flush with the posts' outer faces, and its
        // underside is 5.6 m up.
        float half = c.RoadWidth / 2f + 1.4f;
        var b = new MeshBuilder();
        Quaternion rot = Rotations.Euler(0f, Heading(dir), 0f);
        foreach (float s in new[] { -1f, 1f })
        {
            Box(b, Circuit.Ground(c.Line[0] + side * (half * s)) + new Vector3(0f, 3f, 0f), new Vector3(0.5f, 6f, 0.5f), new Color32(70, 74, 80, 255), rot);
        }
        Box(b, Circuit.Ground(c.Line[0]) + new Vector3(0f, 6.2f, 0f), new Vector3(half * 2f + 0.5f, 1.2f, 0.5f), new Color32(30, 30, 34, 255), rot);
        var gantry = new SceneObject("Gantry", root.Transform) { Layer = PhysicsLayers.MARKING };
        MeshRenderer r = gantry.AddComponent<MeshRenderer>();
        r.mesh = b.ToMesh("gantry");
        r.sharedMaterial = lit;
        r.IsStatic = true;
    }
}

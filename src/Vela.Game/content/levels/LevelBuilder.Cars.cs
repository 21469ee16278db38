namespace Vela.Levels;

public static partial class LevelBuilder
{
    /// <summary>
    /// Parked cars: still copies of the car models (body, glass, trim, wheels, cabin) sharing their
    /// meshes, with the body's paint changer and the car's box colliders, fixed, on the obstacle layer.
    /// No wheels, no car controller: they never move.
    /// </summary>
    private static void BuildParkedCars(SceneObject root, LevelFile level, int levelIndex)
    {
        if (level.ParkedCars.Count == 0)
        {
            return;
        }
        var group = new SceneObject(PARKED_CARS, root.Transform) { Layer = PhysicsLayers.OBSTACLE };
        for (int i = 0; i < level.ParkedCars.Count; i++)
        {
            LevelParkedCar p = level.ParkedCars[i];
            CarSheet? sheet = ParkedModel(p, levelIndex, i);
            SceneObject? template = sheet == null ? null : ResourceStore.Load<SceneObject>(sheet.ResourcePath);
            if (template == null)
            {
                Log.Warning($"Level {level.FileName}: parked car {i + 1} (line {p.Line}) has no car model, left out");
                continue;
            }
            SceneObject car = StillCopy(template, group, $"Parked {i + 1} ({sheet!.DisplayName})");
            car.Transform.SetLocalPositionAndRotation(p.Position.ToWorld(), p.Placement.WorldRotation);
        }
    }

    /// <summary>The model of a parked car: the one named, or a short or long car that fits the sizes the levels are checked with, the same on every load.</summary>
    internal static CarSheet? ParkedModel(LevelParkedCar p, int levelIndex, int carIndex)
    {
        IReadOnlyList<CarSheet> sheets = CarCatalogue.Sheets;
        if (p.Kind == ParkedCarKind.MODEL)
        {
            return p.Model >= 0 && p.Model < sheets.Count ? sheets[p.Model] : null;
        }
        bool wantLong = p.Kind == ParkedCarKind.ANY_LONG;
        CarSize envelope = wantLong ? CarRoster.LONG_ENVELOPE : CarRoster.SHORT_ENVELOPE;
        var fits = new List<CarSheet>();
        for (int i = 0; i < sheets.Count; i++)
        {
            CarSheet s = sheets[i];
            if (LongCars.IsLong(i) == wantLong && s.Length <= envelope.Length + 1e-3f && s.Width <= envelope.Width + 1e-3f)
            {
                fits.Add(s);
            }
        }
        if (fits.Count == 0)
        {
            return null;
        }
        return fits[(int)(Hash01(levelIndex + 1, carIndex + 1, 7) * fits.Count) % fits.Count];
    }

    /// <summary>A copy of a car template's visible, non-glowing parts and its solid boxes, under <paramref name="parent"/>.</summary>
    private static SceneObject StillCopy(SceneObject car, SceneObject parent, string name)
    {
        var copy = new SceneObject(name, parent.Transform) { Layer = PhysicsLayers.OBSTACLE };
        foreach (BoxCollider box in car.GetComponents<BoxCollider>())
        {
            if (box.isTrigger)
            {
                continue;
            }
            BoxCollider c = copy.AddComponent<BoxCollider>();
            c.center = box.center;
            c.size = box.size;
        }
        CopyParts(car.Transform, copy);
        return copy;
    }

    private static void CopyParts(Transform from, SceneObject to)
    {
        foreach (Transform child in from.Children)
        {
            SceneObject source = child.SceneObject;
            if (!source.ActiveSelf || !HasVisiblePart(child))
            {
                continue;
            }
            var part = new SceneObject(source.Name, to.Transform) { Layer = PhysicsLayers.OBSTACLE };
            part.Transform.SetLocalPositionAndRotation(child.LocalPosition, child.LocalRotation);
            part.Transform.LocalScale = child.LocalScale;
            if (source.GetComponent<MeshRenderer>() is { mesh: not null } r && !IsGlow(r))
            {
                MeshRenderer copy = part.AddComponent<MeshRenderer>();
                copy.mesh = r.mesh;
                copy.sharedMaterial = r.sharedMaterial;
                copy.IsStatic = true;
                if (source.GetComponent<CarColorChanger>() != null)
                {
                    part.AddComponent<CarColorChanger>();
                }
            }
            CopyParts(child, part);
        }
    }

    private static bool HasVisiblePart(Transform t)
    {
        if (t.SceneObject.GetComponent<MeshRenderer>() is { mesh: not null } r && !IsGlow(r))
        {
            return true;
        }
        foreach (Transform child in t.Children)
        {
            if (child.SceneObject.ActiveSelf && HasVisiblePart(child))
            {
                return true;
            }
        }
        return false;
    }

    // Lamps of a parked car are off: its glowing parts are left out.
    private static bool IsGlow(MeshRenderer r) => r.sharedMaterial?.Kind == ShaderKind.EMISSIVE;
}

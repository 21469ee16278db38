/*
 * Stores each object's local placement and its parent and child links, and derives world values
 * from them on demand. Setters write local fields and call MarkDirty, which flags the transform
 * and its descendants as stale; the next world read runs UpdateWorld, which brings the parents up
 * to date first and caches the result. Marking stops at transforms already dirty, so the code
 * relies on a dirty transform having only dirty descendants. TryDrawn compares Version to notice
 * placements changed since a step pose or drawn pose was stored. SetParent does a full move, while
 * AttachChildForClone and SetParentForDestroy edit links without a runtime refresh.
 */
using System.Numerics;
using Vela.Engine.Mathematics;

namespace Vela.Engine.Core;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to its parent, and the
/// ordered list of children. World values are computed on demand and cached until something moves.
/// </summary>
public sealed partial class Transform : Component
{
    /// <summary>
    /// Sibling order, and the order in which Find and the component searches visit children. Each
    /// entry's parent field must point back here, so both sides are changed together.
    /// </summary>
    private readonly List<Transform> children = [];
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    /// <summary>
    /// While true, localToWorld and worldRotation are out of date and must be read only after
    /// UpdateWorld.
    /// </summary>
    private bool worldDirty = true;
    private Matrix4x4 localToWorld;
    private Quaternion worldRotation;

    /// <summary>Bumped on every change of this transform or any parent; renderers and physics compare it.</summary>
    public int Version { get; private set; }

    public Transform? Parent => parent;

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.parent != null)
            {
                t = t.parent;
            }
            return t;
        }
    }

    public ReadOnlyListView<Transform> Children => new(children);

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // Normalised on every write, so rounding in repeated products does not build up into a
            // rotation that also scales.
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// Angles are not stored: reads derive them from the quaternion, and writes go through
    /// LocalRotation.
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return localToWorld.Translation;
        }
        set
        {
            // The local position is what gets stored, so a world value is taken through the
            // parent's inverse matrix. Under an unrotated parent at (10,0,0) with scale 2, setting
            // (14,0,0) stores (2,0,0).
            LocalPosition = parent == null ? value : Vector3.Transform(value, parent.WorldToLocal);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return worldRotation;
        }
        set
        {
            // World rotation is parent * local, so the parent's inverse goes on the left to
            // recover the local part.
            LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            // Multiplies local scales up the parents, component by component: 2 under a parent of
            // 3 gives 6. Rotations are left out.
            Vector3 s = localScale;
            for (Transform? p = parent; p != null; p = p.parent)
            {
                s *= p.localScale;
            }
            return s;
        }
    }

    /// <summary>
    /// Built from the rotation alone, so scale does not affect its length.
    /// </summary>
    public Vector3 Forward => Vector3.Transform(Rotations.Forward, Rotation);

    public Vector3 Right => Vector3.Transform(Rotations.Right, Rotation);

    public Vector3 Up => Vector3.Transform(Rotations.Up, Rotation);

    /// <summary>Local to world matrix (row vectors: world = local * matrix).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            UpdateWorld();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            // Inverted anew on each read; only LocalToWorld is cached. Keep the result in a local
            // when converting many points.
            Matrix4x4.Invert(LocalToWorld, out Matrix4x4 inv);
            return inv;
        }
    }

    /// <summary>
    /// Each setter converts through the parent on its own, so the two do not depend on each other.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Writes the fields directly so that both changes share a single MarkDirty.
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Rotates a direction from local to world space (no scale).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Turns the forward axis towards a world point.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Rotations.Up);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        Vector3 dir = worldPoint - Position;
        // The limit is on the squared length, so a target within about 1e-6 units has no usable
        // direction and the rotation stays as it is.
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = Rotations.LookRotation(dir, up);
        }
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Rotates by Euler angles, in local axes by default.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        Quaternion q = Rotations.Euler(eulerDegrees);
        if (worldSpace)
        {
            // Quaternion products apply the right-hand factor first: q on the left turns about
            // world axes, q on the right about the transform's own axes.
            Rotation = q * Rotation;
        }
        else
        {
            LocalRotation = localRotation * q;
        }
    }

    /// <summary>A direct child by name.</summary>
    public Transform? Find(string name)
    {
        // A path is followed one child per part: "arm/hand" finds "arm" here, then "hand" under
        // it. A missing part makes the rest null, and a path of slashes alone returns this
        // transform. Inactive children are found too.
        if (name.Contains('/'))
        {
            Transform? t = this;
            foreach (string part in name.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                t = t?.Find(part);
            }
            return t;
        }
        foreach (Transform c in children)
        {
            if (c.SceneObject.Name == name)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Depth-first search of the whole hierarchy below by name.</summary>
    public Transform? FindDeep(string name)
    {
        // Each child is tested before its own subtree, and that subtree before the next sibling.
        // The name is compared whole, so slashes are not treated as a path.
        foreach (Transform c in children)
        {
            if (c.SceneObject.Name == name)
            {
                return c;
            }
            Transform? found = c.FindDeep(name);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself; SetParent relies on that to
        // refuse parenting to itself.
        for (Transform? t = this; t != null; t = t.parent)
        {
            if (t == other)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Children use their place in the parent's list, roots their place in the scene, and a
    /// template root gets 0.
    /// </summary>
    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? SceneObject.Scene?.RootIndex(SceneObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        // Roots are not reordered here; the call has no effect on them.
        if (parent == null)
        {
            return;
        }
        parent.children.Remove(this);
        // Clamped after the removal, when Count is one lower, so the upper limit means append.
        // With A, B, C, moving A to 5 clamps to 2 and gives B, C, A.
        parent.children.Insert(Mathf.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Moves under <paramref name="newParent"/> (null: a root of the active scene). With
    /// <paramref name="keepWorldPlacement"/> the world position, rotation and scale stay; otherwise
    /// the local values stay and the world placement follows the new parent.
    /// </summary>
    public void SetParent(Transform? newParent, bool keepWorldPlacement = true)
    {
        // Also catches null on an object that is already a root, so a template root is not put
        // into a scene this way.
        if (newParent == parent)
        {
            return;
        }
        if (newParent != null && newParent.IsChildOf(this))
        {
            throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant '{newParent.SceneObject.Name}'");
        }
        // World values must be read before the links change, since they are computed through the
        // old parent.
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;

        if (parent != null)
        {
            parent.children.Remove(this);
        }
        else
        {
            // A root is listed by its scene instead of a parent, so it has to leave that list; a
            // template root has no scene to leave.
            SceneObject.scene?.RemoveRoot(SceneObject);
        }
        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
        }
        else
        {
            Scenes.TargetScene?.AddRoot(SceneObject);
        }

        if (keepWorldPlacement)
        {
            // Local fields are written directly and marked once below. Each is solved against the
            // new parent's current world values.
            localRotation = newParent == null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * worldRot);
            Vector3 parentScale = newParent?.LossyScale ?? Vector3.One;
            // A world scale of 6 under a parent scale of 3 becomes 2. A zero parent axis gives 0
            // instead of a division by zero, and the former scale on that axis is lost.
            localScale = new Vector3(
                parentScale.X == 0 ? 0 : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? 0 : worldScale.Z / parentScale.Z);
            localPosition = newParent == null ? worldPos : Vector3.Transform(worldPos, newParent.WorldToLocal);
        }
        // Needed even when the local values stay, because the world placement now follows another
        // parent. The refresh comes last, with links and placement settled, as the move can change
        // whether the object is live.
        MarkDirty();
        Runtime.RefreshHierarchy(SceneObject);
    }

    private void MarkDirty()
    {
        // Descendants of a dirty transform are already dirty, so there is nothing to flag below
        // and only this Version rises.
        if (worldDirty)
        {
            Version++;
            return;
        }
        MarkDirtyDown();
    }

    private void MarkDirtyDown()
    {
        worldDirty = true;
        Version++;
        foreach (Transform c in children)
        {
            if (!c.worldDirty)
            {
                c.MarkDirtyDown();
            }
            else
            {
                // An already dirty child has its version raised, but its subtree is not walked
                // again.
                c.Version++;
            }
        }
    }

    private void UpdateWorld()
    {
        if (!worldDirty)
        {
            return;
        }
        // Row vectors apply the leftmost matrix first: scale, then rotation, then translation,
        // then the parent's matrix.
        Matrix4x4 local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            // Reading the parent's matrix updates it first, recursively to the root, so a clean
            // transform never sits under a dirty parent. Rotation is carried as its own product,
            // which keeps scale and skew out of it.
            localToWorld = local * parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldDirty = false;
    }

    /// <summary>
    /// Only unlinks: the object is not made a scene root, and neither MarkDirty nor a refresh runs.
    /// Does nothing to the list when there is no parent.
    /// </summary>
    internal void SetParentForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    internal void CopyLocalFrom(Transform other)
    {
        // Direct field copies with one MarkDirty; parent and children are not touched.
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        MarkDirty();
    }

    /// <summary>
    /// Expects a child without a parent, as no old list is cleaned and no cycle is checked. The
    /// child keeps its local values and is marked dirty because its world placement now depends on
    /// this transform.
    /// </summary>
    internal void AttachChildForClone(Transform child)
    {
        child.parent = this;
        children.Add(child);
        child.MarkDirty();
    }
}

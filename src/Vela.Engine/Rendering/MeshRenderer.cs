using System.Numerics;
using Vela.Engine.Core;

namespace Vela.Engine.Rendering;

/// <summary>
/// Draws a mesh with a material at its scene object's placement. <see cref="sharedMaterial"/> may be
/// used by many renderers; <see cref="material"/> is this renderer's own copy, made on first read,
/// so recolouring it affects no other object.
/// </summary>
public sealed class MeshRenderer : Behaviour, ICloneAware
{
    /// <summary>The geometry; null draws nothing.</summary>
    public Mesh? mesh;

    [KeepOnClone]
    private Material? shared;

    [KeepOnClone]
    private bool isStatic;

    private bool ownsMaterial;

    /// <summary>Backend bookkeeping (merged batch membership, GPU state); engine code never reads it.</summary>
    internal object? BackendState;

    /// <summary>The material as assigned, possibly shared with other renderers; null draws with a plain white material.</summary>
    public Material? sharedMaterial
    {
        get => shared;
        set
        {
            shared = value;
            ownsMaterial = false;
            MarkStaticChanged();
        }
    }

    /// <summary>
    /// This renderer's own material: the first read replaces the shared one with a copy (an
    /// unassigned renderer gets a new white material). Assigning hands the renderer a material
    /// that it treats as its own from then on.
    /// </summary>
    public Material material
    {
        get
        {
            if (!ownsMaterial || shared == null)
            {
                Material copy = shared?.Copy() ?? new Material();
                copy.Name = (shared?.Name ?? "material") + " (instance)";
                shared = copy;
                ownsMaterial = true;
                MarkStaticChanged();
            }
            return shared;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            shared = value;
            ownsMaterial = true;
            MarkStaticChanged();
        }
    }

    /// <summary>True once <see cref="material"/> made or received this renderer's own material.</summary>
    public bool HasOwnMaterial => ownsMaterial;

    /// <summary>
    /// A hint that the object never moves: the backend may merge it with other static geometry of
    /// the same kind. Moving a static object still works (it leaves the merged mesh while it moves).
    /// </summary>
    public bool IsStatic
    {
        get => isStatic;
        set
        {
            if (isStatic != value)
            {
                isStatic = value;
                RenderRegistry.StaticRevision++;
            }
        }
    }

    /// <summary>World-space bounds of the mesh at the current placement.</summary>
    public Bounds Bounds => mesh == null ? new Bounds(Transform.Position, default) : mesh.Bounds.Transformed(Transform.LocalToWorld);

    /// <summary>World-space bounds of the mesh where it is drawn this frame (see <see cref="Transform.DrawnLocalToWorld"/>).</summary>
    public Bounds DrawnBounds
    {
        get
        {
            Matrix4x4 world = Transform.DrawnLocalToWorld;
            return mesh == null ? new Bounds(world.Translation, default) : mesh.Bounds.Transformed(world);
        }
    }

    /// <summary>The layer of the scene object, for the cameras' culling masks.</summary>
    public int Layer => SceneObject.Layer;

    protected internal override void OnEnabled()
    {
        RenderRegistry.Renderers.Add(this);
        MarkStaticChanged();
    }

    protected internal override void OnDisabled()
    {
        RenderRegistry.Renderers.Remove(this);
        MarkStaticChanged();
    }

    void ICloneAware.OnCloned(Component source)
    {
        // A clone shares the template's material until its own first read makes a copy.
        ownsMaterial = false;
        BackendState = null;
    }

    private void MarkStaticChanged()
    {
        if (isStatic)
        {
            RenderRegistry.StaticRevision++;
        }
    }
}

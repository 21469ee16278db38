using System.Numerics;
using Vela.Engine.Mathematics;

namespace Vela.Engine.Core;

/// <summary>
/// The drawn pose: physics moves bodies in fixed steps of 0.02 s, so a frame drawn between two steps
/// shows each moving body between its last two step poses, and everything under it moves along.
/// Only bodies that moved in the last step carry step poses; every other transform is drawn at its
/// placement and pays a walk up its parents to find that out.
/// </summary>
public sealed partial class Transform
{
    // Share of a fixed step that has passed since the last step (0..1), set once a frame after the fixed steps.
    private static float drawnFraction = 1f;

    // Bumped whenever a body's drawn pose may change (a new fraction, a new step pose).
    private static int drawnEpoch;

    // Numbers every drawn-pose computation, so a child's cache knows whether its parent's changed.
    private static int drawnSerials;

    private StepPoses? steps;
    private bool drawnCacheOwn;
    private int drawnCacheEpoch = -1;
    private int drawnCacheVersion = -1;
    private int drawnCacheParentSerial;
    private int drawnSerial;
    private Matrix4x4 drawnMatrix;
    private Quaternion drawnWorldRotation;

    /// <summary>
    /// Where this transform is drawn this frame: between the last two fixed steps for a moving body
    /// (and anything under one), otherwise its placement. Cameras and renderers read these; game
    /// rules read <see cref="Position"/> and <see cref="Rotation"/>.
    /// </summary>
    public Vector3 DrawnPosition => TryDrawn(out Matrix4x4 m, out _) ? m.Translation : Position;

    public Quaternion DrawnRotation => TryDrawn(out _, out Quaternion r) ? r : Rotation;

    public Matrix4x4 DrawnLocalToWorld => TryDrawn(out Matrix4x4 m, out _) ? m : LocalToWorld;

    public Vector3 DrawnForward => Vector3.Transform(Rotations.Forward, DrawnRotation);

    /// <summary>
    /// Called by the physics after it wrote a fixed step's pose to this transform: the pose before
    /// the step (after anything code did to it) and the one now in place are the two drawn between.
    /// </summary>
    internal void RecordStep(Vector3 positionBefore, Quaternion rotationBefore)
    {
        StepPoses s = steps ??= new StepPoses();
        UpdateWorld();
        s.PreviousPosition = positionBefore;
        s.PreviousRotation = rotationBefore;
        s.Position = localToWorld.Translation;
        s.Rotation = worldRotation;
        s.Version = Version;
        s.Moving = s.PreviousPosition != s.Position || s.PreviousRotation != s.Rotation;
        drawnEpoch++;
    }

    /// <summary>The body did not move in the last step (asleep, or out of the simulation): drawn at its placement.</summary>
    internal void EndStepMotion()
    {
        if (steps is { Moving: true })
        {
            steps.Moving = false;
            drawnEpoch++;
        }
    }

    /// <summary>Sets how far past the last fixed step this frame is drawn, as a share of the step.</summary>
    internal static void SetDrawnFraction(float fraction)
    {
        drawnFraction = float.IsFinite(fraction) ? Math.Clamp(fraction, 0f, 1f) : 1f;
        drawnEpoch++;
    }

    internal static void ResetDrawnPoses() => SetDrawnFraction(1f);

    /// <summary>False when this transform is drawn at its placement (nothing above it moves between steps).</summary>
    private bool TryDrawn(out Matrix4x4 matrix, out Quaternion rotation)
    {
        StepPoses? s = steps;
        // A transform changed since its step pose was written was placed by code (a teleport, a
        // restart): it snaps to the new place rather than sliding there from the old one.
        bool own = s != null && s.Moving && s.Version == Version;
        Matrix4x4 parentMatrix = default;
        Quaternion parentRotation = default;
        if (!own && (parent == null || !parent.TryDrawn(out parentMatrix, out parentRotation)))
        {
            matrix = default;
            rotation = default;
            return false;
        }
        bool fresh = drawnCacheVersion == Version && drawnCacheOwn == own
            && (own ? drawnCacheEpoch == drawnEpoch : drawnCacheParentSerial == parent!.drawnSerial);
        if (!fresh)
        {
            if (own)
            {
                float a = drawnFraction;
                Vector3 p = Vector3.Lerp(s!.PreviousPosition, s.Position, a);
                Quaternion q = Quaternion.Normalize(Quaternion.Slerp(s.PreviousRotation, s.Rotation, a));
                // The placement with its rigid part swapped for the drawn one: scale (and any skew) stays.
                UpdateWorld();
                Matrix4x4 swap = Matrix4x4.CreateTranslation(-s.Position)
                    * Matrix4x4.CreateFromQuaternion(q * Quaternion.Conjugate(s.Rotation))
                    * Matrix4x4.CreateTranslation(p);
                drawnMatrix = localToWorld * swap;
                drawnWorldRotation = q;
            }
            else
            {
                Matrix4x4 local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
                drawnMatrix = local * parentMatrix;
                drawnWorldRotation = Quaternion.Normalize(parentRotation * localRotation);
            }
            drawnCacheOwn = own;
            drawnCacheEpoch = drawnEpoch;
            drawnCacheVersion = Version;
            drawnCacheParentSerial = own ? 0 : parent!.drawnSerial;
            drawnSerial = ++drawnSerials;
        }
        matrix = drawnMatrix;
        rotation = drawnWorldRotation;
        return true;
    }

    /// <summary>A body's world pose before and after its last fixed step.</summary>
    private sealed class StepPoses
    {
        public Vector3 PreviousPosition;
        public Quaternion PreviousRotation;
        public Vector3 Position;
        public Quaternion Rotation;

        /// <summary>The transform's version right after the step wrote it.</summary>
        public int Version;

        public bool Moving;
    }
}

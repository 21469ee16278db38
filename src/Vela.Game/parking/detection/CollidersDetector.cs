namespace Vela;

/// <summary>
/// Answers one question from trigger volumes: is something in the centre while nothing touches any
/// edge? On an end point the edges are the bay's borders; on the player's car a true verdict means
/// an obstacle touches the car. Each trigger sits on a scene object of its own.
/// </summary>
public class CollidersDetector : Behaviour
{
    /// <summary>The edge triggers.</summary>
    public Collider[] colliders = [];

    /// <summary>The centre trigger.</summary>
    public Collider? centerCollider;

    private CollideDetector?[]? detectors;

    private CollideDetector? centerDetector;

    /// <summary>Chooses which edge trigger <see cref="ChangeTriggerPos"/> moves: the first (back by half a unit) or the second (forward).</summary>
    public bool insideArrow;

    protected override void OnCreated()
    {
        detectors = new CollideDetector?[colliders.Length];
        for (int i = 0; i < colliders.Length; i++)
        {
            if (colliders[i] is { } edge && !edge.IsDestroyed)
            {
                detectors[i] = edge.SceneObject.AddComponent<CollideDetector>();
            }
        }
        if (centerCollider != null && !centerCollider.IsDestroyed)
        {
            centerDetector = centerCollider.SceneObject.AddComponent<CollideDetector>();
        }
    }

    /// <summary>True exactly when the centre trigger is touched and no edge trigger is.</summary>
    public bool IsCollided()
    {
        if (detectors == null)
        {
            return false;
        }
        foreach (CollideDetector? d in detectors)
        {
            if (d != null && d.Collided)
            {
                return false;
            }
        }
        return centerDetector != null && centerDetector.Collided;
    }

    /// <summary>Clears every contact flag; the verdict stays false until the next step with a centre contact.</summary>
    public void Reset()
    {
        if (detectors != null)
        {
            foreach (CollideDetector? d in detectors)
            {
                if (d != null)
                {
                    d.Collided = false;
                }
            }
        }
        if (centerDetector != null)
        {
            centerDetector.Collided = false;
        }
    }

    /// <summary>Moves one edge trigger half a unit along its own up axis (for the long cars); a second call moves it again.</summary>
    public void ChangeTriggerPos()
    {
        if (insideArrow)
        {
            if (colliders.Length > 0 && colliders[0] is { } first && !first.IsDestroyed)
            {
                Transform t = first.Transform;
                t.Position += -0.5f * t.Up;
            }
        }
        else if (colliders.Length > 1 && colliders[1] is { } second && !second.IsDestroyed)
        {
            Transform t = second.Transform;
            t.Position += 0.5f * t.Up;
        }
    }

    /// <summary>The contact flag of one trigger object: set on every step a contact lasts, cleared when any contact ends.</summary>
    /// <summary>What the centre trigger last touched; none once it was reset or left.</summary>
    public Collider? TouchedCollider => centerDetector != null && centerDetector.Collided ? centerDetector.Other : null;

    private sealed class CollideDetector : Behaviour
    {
        public bool Collided;

        public Collider? Other;

        protected override void OnTriggerContact(Collider other)
        {
            Collided = true;
            Other = other;
        }

        protected override void OnTriggerLeave(Collider other) => Collided = false;
    }
}

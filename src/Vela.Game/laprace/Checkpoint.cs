namespace Vela;

/// <summary>
/// A gate of the circuit. Cars pass the gates in order along <see cref="next"/>, from the one named
/// "Checkpoint1"; the start and finish gate counts the lap. Its trigger tells the local car.
/// </summary>
public class Checkpoint : Behaviour
{
    public const string FIRST_NAME = "Checkpoint1";

    public bool isStartFinish;

    public Checkpoint? next;

    /// <summary>Metres along the circuit from the start line to this gate (set when the circuit is read).</summary>
    public float distanceFromStart;

    /// <summary>Metres from the gate before this one.</summary>
    public float segmentLength;

    protected override void OnTriggerContact(Collider other)
    {
        CarRaceControl? car = other.SceneObject.GetComponentInParent<CarRaceControl>();
        if (car != null)
        {
            car.OnCheckpoint(this);
        }
    }

    /// <summary>
    /// Walks the gates from "Checkpoint1" and gives each its distance from the start line; returns
    /// the lap's length (0 without a closed chain of gates).
    /// </summary>
    public static float MeasureCircuit(Checkpoint? first)
    {
        if (first == null)
        {
            return 0f;
        }
        Checkpoint? finish = first;
        for (int i = 0; i < 256 && finish != null && !finish.isStartFinish; i++)
        {
            finish = finish.next;
        }
        if (finish == null || !finish.isStartFinish)
        {
            return 0f;
        }
        float total = 0f;
        Checkpoint previous = finish;
        Checkpoint? c = first;
        for (int i = 0; i < 256 && c != null; i++)
        {
            c.segmentLength = Vector3.Distance(previous.Transform.Position, c.Transform.Position);
            total += c.segmentLength;
            c.distanceFromStart = total;
            if (c == finish)
            {
                break;
            }
            previous = c;
            c = c.next;
        }
        return total;
    }
}

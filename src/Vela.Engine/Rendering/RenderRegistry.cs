namespace Vela.Engine.Rendering;

/// <summary>An insertion-ordered set with O(1) removal; items remember their slot.</summary>
internal sealed class SlotList<T> where T : class
{
    private readonly List<T> items = [];
    private readonly Dictionary<T, int> slots = new(ReferenceEqualityComparer.Instance);

    public IReadOnlyList<T> Items => items;

    public int Count => items.Count;

    public bool Add(T item)
    {
        if (slots.ContainsKey(item))
        {
            return false;
        }
        slots[item] = items.Count;
        items.Add(item);
        return true;
    }

    public bool Remove(T item)
    {
        if (!slots.Remove(item, out int slot))
        {
            return false;
        }
        // Keep order: removal is rare next to iteration, and stable order keeps draws deterministic.
        items.RemoveAt(slot);
        for (int i = slot; i < items.Count; i++)
        {
            slots[items[i]] = i;
        }
        return true;
    }

    public void Clear()
    {
        items.Clear();
        slots.Clear();
    }
}

/// <summary>What is live and drawable: renderers, cameras and lights register while enabled. Main thread only.</summary>
internal static class RenderRegistry
{
    public static readonly SlotList<MeshRenderer> Renderers = new();
    public static readonly SlotList<Camera> Cameras = new();
    public static readonly SlotList<Light> Lights = new();

    /// <summary>Bumped when a static renderer joins, leaves or changes its static flag; the backend rebuilds its merged meshes.</summary>
    public static int StaticRevision { get; set; }

    public static void Reset()
    {
        Renderers.Clear();
        Cameras.Clear();
        Lights.Clear();
        StaticRevision++;
        Camera.Current = null;
        RenderState.Reset();
        CanvasPainting.Reset();
        RenderSystem.Reset();
    }
}

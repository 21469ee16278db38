namespace Vela.Net.Protocol;

/// <summary>
/// View ids: 1..99,999 are views placed in a scene (owned by the room; the master client sends their
/// ticks); a player's networked objects use actor × 100,000 + n, so ids never need the server to
/// hand them out and the server can tell the owner from the id alone.
/// </summary>
public static class ViewIds
{
    public const int PER_ACTOR = 100_000;
    public const int MAX_ACTOR = int.MaxValue / PER_ACTOR - 1;

    public static bool IsSceneView(int viewId) => viewId is > 0 and < PER_ACTOR;

    public static bool IsValid(int viewId) => viewId > 0 && viewId / PER_ACTOR <= MAX_ACTOR && viewId % PER_ACTOR != 0;

    /// <summary>The actor whose range holds the id (0 for a scene view).</summary>
    public static int ActorOf(int viewId) => viewId / PER_ACTOR;

    public static int Make(int actor, int index) => actor * PER_ACTOR + index;
}

namespace Vela.Net.Protocol;

/// <summary>Who may send remote calls on the views of a networked object.</summary>
public enum RemoteCallAccess : byte
{
    /// <summary>The owner, and the master client (which also acts for an object whose owner left).</summary>
    OWNER_AND_MASTER = 0,
    /// <summary>The owner only (the master client only once the owner has left).</summary>
    OWNER = 1,
    /// <summary>Anyone in the room (objects that every player acts on, such as pick-ups).</summary>
    ROOM = 2,
}

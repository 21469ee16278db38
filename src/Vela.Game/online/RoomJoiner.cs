namespace Vela;

/// <summary>One entry of the lobby's room list: joins the room of that exact name when its button is used.</summary>
public class RoomJoiner : Behaviour
{
    [KeepOnClone] private string roomName = string.Empty;

    /// <summary>The room's exact name on the service, blanks included.</summary>
    public string RoomName
    {
        get => roomName;
        set => roomName = value ?? string.Empty;
    }

    public void Join()
    {
        Vela.Network.NetworkSession.Current.Client.JoinRoom(roomName);
    }
}

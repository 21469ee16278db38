namespace Vela.Net;

/// <summary>A view's serialisation tick: <paramref name="reader"/> is valid only during the call.</summary>
public delegate void ViewTickHandler(int viewId, int senderActorNumber, ViewStreamReader reader);

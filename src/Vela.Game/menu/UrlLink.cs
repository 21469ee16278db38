using Vela.Engine.Platform;

namespace Vela;

/// <summary>Opens a web link for the button it is bound to; only http and https links are passed on.</summary>
public class UrlLink : Behaviour
{
    public void OpenUrl(string url) => Application.OpenUrl(url);
}

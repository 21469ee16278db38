using Vela.Engine.UI;

namespace Vela;

/// <summary>The preloader's loading screen: follows the pending scene load and fills its bar with it.</summary>
public sealed class LoadingScreen : Behaviour
{
    public const string TITLE = GameIdentity.PRODUCT_NAME;

    /// <summary>The bar's fill (a horizontally filled image); optional.</summary>
    public Image? bar;

    /// <summary>0..1: the share of the pending load done; 0 while nothing is being loaded.</summary>
    public float Progress { get; private set; }

    protected override void OnFrame()
    {
        Progress = Scenes.PendingLoad?.Progress ?? 0f;
        if (bar.IsAlive())
        {
            bar!.FillAmount = Progress;
        }
    }
}

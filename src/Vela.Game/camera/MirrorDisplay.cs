namespace Vela;

/// <summary>
/// Shows each on-screen mirror only while its camera renders, so the driver's-seat state alone
/// decides when mirrors appear and no stale picture stays on screen in the other views.
/// </summary>
public class MirrorDisplay : Behaviour
{
    [Serializable]
    public class Mirror
    {
        public Camera? camera;

        /// <summary>The frame and picture shown for the camera.</summary>
        public SceneObject? panel;
    }

    public Mirror[] mirrors = [];

    protected override void OnEnabled() => Refresh();

    // After the frame's moments and tweens, so a view change made this frame shows in this frame's drawing.
    protected override void OnAfterFrame() => Refresh();

    private void Refresh()
    {
        foreach (Mirror m in mirrors)
        {
            if (m == null || !m.panel.IsAlive())
            {
                continue;
            }
            bool show = m.camera.IsAlive() && m.camera!.IsActiveAndEnabled;
            if (m.panel!.ActiveSelf != show)
            {
                m.panel.SetActive(show);
            }
        }
    }
}

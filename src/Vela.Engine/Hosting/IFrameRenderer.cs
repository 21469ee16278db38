namespace Vela.Engine.Hosting;

/// <summary>Draws a frame: cameras by depth, then the canvases (frame step 6).</summary>
public interface IFrameRenderer
{
    void Render();
}

using Vela.Engine.UI;

namespace Vela;

/// <summary>
/// A small extra view in a HUD panel: its own camera rendering into a texture shown by the panel,
/// switched on only while the panel shows, so a hidden inset costs nothing. The camera is placed
/// from the car's drawn pose each frame by whoever owns the inset.
/// </summary>
public sealed class InsetCamera
{
    public required Camera Camera { get; init; }

    public required SceneObject Panel { get; init; }

    /// <summary>The picture's rectangle, where marks over the picture are placed.</summary>
    public required UiRect Picture { get; init; }

    public bool Shown { get; private set; }

    public void Show(bool value)
    {
        if (value == Shown)
        {
            return;
        }
        Shown = value;
        Camera.Enabled = value;
        Panel.SetActive(value);
    }

    /// <summary>Puts the camera at <paramref name="local"/> in the frame of a pose (a car's drawn position and rotation).</summary>
    public void Follow(Vector3 position, Quaternion rotation, Vector3 local, Quaternion localRotation) =>
        Camera.Transform.SetPositionAndRotation(position + Vector3.Transform(local, rotation), rotation * localRotation);

    /// <summary>A world point on the picture, in the picture's units from its bottom-left; z its distance ahead of the camera.</summary>
    public Vector3 OnPicture(Vector3 world, Vector2 size)
    {
        Vector3 v = Camera.WorldToViewportPoint(world);
        return new Vector3(v.X * size.X, v.Y * size.Y, v.Z);
    }

    public static InsetCamera Build(SceneObject owner, UiRect parent, string name, string caption, Vector2 anchor, Vector2 offset, Vector2 size, float fieldOfView)
    {
        var obj = new SceneObject(name + " Camera", owner.Transform);
        Camera cam = obj.AddComponent<Camera>();
        cam.targetTexture = new RenderTexture((int)size.X, (int)size.Y);
        cam.fieldOfView = fieldOfView;
        cam.nearClip = 0.05f;
        cam.farClip = 120f;
        cam.Enabled = false;

        Image frame = UiFactory.Panel(parent, name, HudStyle.CARD_SOLID, 10f);
        frame.Rect.Place(anchor, offset, size + new Vector2(8f, 30f));
        frame.PointerTarget = false;
        UiRect picture = UiFactory.Rect(frame, "Picture");
        picture.Place(new Vector2(0.5f, 1f), new Vector2(0f, -4f), size);
        picture.ClipChildren = true;
        RawImage image = picture.SceneObject.AddComponent<RawImage>();
        image.RenderTexture = cam.targetTexture;
        image.PointerTarget = false;
        Text label = HudStyle.Label(frame, "Caption", caption, 14f, HudStyle.MUTED);
        label.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(size.X, 20f));
        frame.SceneObject.SetActive(false);
        return new InsetCamera { Camera = cam, Panel = frame.SceneObject, Picture = picture };
    }
}

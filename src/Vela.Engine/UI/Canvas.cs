using System.Numerics;
using Vela.Engine.Core;
using Vela.Engine.Rendering;

namespace Vela.Engine.UI;

/// <summary>
/// A screen overlay on which UI elements are laid out and drawn. A canvas with no canvas above it
/// (or one that overrides sorting) is its own drawing layer, painted after the 3D view in
/// <see cref="SortOrder"/>; pointer events go to the top-most layer first.
/// </summary>
public sealed class Canvas : Behaviour, ICanvasLayer
{
    [KeepOnClone] private int sortOrder;
    [KeepOnClone] private bool overrideSorting;
    [KeepOnClone] private Vector2 referenceResolution = new(1280f, 720f);
    [KeepOnClone] private CanvasScaleMode scaleMode = CanvasScaleMode.SCALE_WITH_SCREEN;
    [KeepOnClone] private float matchWidthOrHeight = 0.5f;
    [KeepOnClone] private float constantScale = 1f;
    [KeepOnClone] private bool keyboardNavigation = true;
    private bool registered;

    public int SortOrder
    {
        get => sortOrder;
        set => sortOrder = value;
    }

    /// <summary>A canvas under another canvas draws as its own layer with its own sort order (popups).</summary>
    public bool OverrideSorting
    {
        get => overrideSorting;
        set => overrideSorting = value;
    }

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = value.X > 0f && value.Y > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public CanvasScaleMode ScaleMode
    {
        get => scaleMode;
        set => scaleMode = value;
    }

    /// <summary>0 matches the width, 1 the height, between them a blend.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    public float ConstantScale
    {
        get => constantScale;
        set => constantScale = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Whether keys and the gamepad move focus among this canvas's controls (off for the driving controls, whose keys drive the car).</summary>
    public bool KeyboardNavigation
    {
        get => keyboardNavigation;
        set => keyboardNavigation = value;
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            Canvas? root = RootOf(SceneObject);
            if (root != null && root != this)
            {
                return root.ScaleFactor;
            }
            if (scaleMode == CanvasScaleMode.CONSTANT)
            {
                return constantScale;
            }
            float w = MathF.Log2(UiSystem.ScreenWidth / referenceResolution.X);
            float h = MathF.Log2(UiSystem.ScreenHeight / referenceResolution.Y);
            float s = MathF.Pow(2f, w + (h - w) * matchWidthOrHeight);
            return float.IsFinite(s) && s > 0f ? s : 1f;
        }
    }

    /// <summary>Draws as its own layer: no canvas above it, or it overrides sorting.</summary>
    public bool IsLayer => overrideSorting || Transform.Parent?.SceneObject.GetComponentInParent<Canvas>(true) == null;

    /// <summary>The nearest canvas at or above the object that is its own layer.</summary>
    public static Canvas? LayerOf(SceneObject obj)
    {
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { IsLayer: true } c)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>The top-most canvas above the object, which sets the scale.</summary>
    public static Canvas? RootOf(SceneObject obj)
    {
        Canvas? found = null;
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { } c)
            {
                found = c;
            }
        }
        return found;
    }

    protected internal override void OnEnabled()
    {
        if (IsLayer)
        {
            registered = true;
            CanvasPainting.Register(this);
            UiSystem.AddLayer(this);
        }
    }

    protected internal override void OnDisabled()
    {
        if (registered)
        {
            registered = false;
            CanvasPainting.Unregister(this);
            UiSystem.RemoveLayer(this);
        }
    }

    void ICanvasLayer.Paint(ICanvasPainter painter) => UiSystem.PaintLayer(this, painter);
}

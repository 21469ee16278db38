using Vela.Engine.Mathematics;

namespace Vela.Engine.Rendering;

/// <summary>
/// Surface settings shared by every renderer that uses the material. A renderer's
/// <c>material</c> makes a private copy on first use, so recolouring one object leaves the
/// others alone. Named colour parameters are the contract with the shader kinds (the car paint's four).
/// </summary>
public sealed class Material
{
    public const string MAIN_COLOR = "_Color";
    public const string RED_COLOR = "_RedColor";
    public const string GREEN_COLOR = "_GreenColor";
    public const string BLUE_COLOR = "_BlueColor";
    public const string ALPHA_COLOR = "_AlphaColor";

    /// <summary>Queues below this are opaque.</summary>
    public const int QUEUE_GEOMETRY = 2000;
    public const int QUEUE_TRANSPARENT = 3000;

    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private Color mainColor = Color.white;
    private Texture? texture;
    private ShaderKind kind;
    private int? queue;
    private float emissionStrength = 1.6f;

    public Material(ShaderKind kind = ShaderKind.LIT, string name = "material")
    {
        this.kind = kind;
        Name = name;
    }

    public Material(ShaderKind kind, Color color, string name = "material")
        : this(kind, name)
    {
        mainColor = color;
    }

    /// <summary>A copy of <paramref name="source"/> with every setting and parameter.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        kind = source.kind;
        mainColor = source.mainColor;
        texture = source.texture;
        queue = source.queue;
        emissionStrength = source.emissionStrength;
        foreach (KeyValuePair<string, Color> kv in source.colors)
        {
            colors[kv.Key] = kv.Value;
        }
    }

    public string Name { get; set; }

    public ShaderKind Kind
    {
        get => kind;
        set
        {
            kind = value;
            Version++;
        }
    }

    /// <summary>The main colour ("_Color"); multiplies the vertex colours.</summary>
    public Color color
    {
        get => mainColor;
        set
        {
            mainColor = value;
            Version++;
        }
    }

    /// <summary>Optional picture multiplied into the colour (mesh uvs).</summary>
    public Texture? mainTexture
    {
        get => texture;
        set
        {
            texture = value;
            Version++;
        }
    }

    /// <summary>Brightness factor of <see cref="ShaderKind.EMISSIVE"/>.</summary>
    public float emission
    {
        get => emissionStrength;
        set
        {
            emissionStrength = value;
            Version++;
        }
    }

    /// <summary>Draw order class: 2000 opaque by default, 3000 for glass; 3000 and above is blended after the opaque pass.</summary>
    public int renderQueue
    {
        get => queue ?? (kind is ShaderKind.GLASS or ShaderKind.CONTACT_SHADOW ? QUEUE_TRANSPARENT : QUEUE_GEOMETRY);
        set
        {
            queue = value;
            Version++;
        }
    }

    public bool IsTransparent => renderQueue >= QUEUE_TRANSPARENT;

    /// <summary>Bumped by every change; renderers that baked the colour compare it.</summary>
    public int Version { get; private set; }

    public bool HasColor(string name) => name == MAIN_COLOR || colors.ContainsKey(name);

    /// <summary>A colour parameter; unknown names give black, as an unset shader colour would.</summary>
    public Color GetColor(string name)
    {
        if (name == MAIN_COLOR)
        {
            return mainColor;
        }
        return colors.TryGetValue(name, out Color c) ? c : Color.black;
    }

    public bool TryGetColor(string name, out Color color)
    {
        if (name == MAIN_COLOR)
        {
            color = mainColor;
            return true;
        }
        return colors.TryGetValue(name, out color);
    }

    public void SetColor(string name, Color value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name == MAIN_COLOR)
        {
            color = value;
            return;
        }
        colors[name] = value;
        Version++;
    }

    public Material Copy() => new(this);

    public override string ToString() => $"{Name} ({kind})";
}

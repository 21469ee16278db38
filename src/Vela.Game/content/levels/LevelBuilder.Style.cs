namespace Vela.Levels;

public static partial class LevelBuilder
{
    /// <summary>Colours and materials of the level pieces, by day or by night.</summary>
    private sealed class Style
    {
        /// <summary>The end point while the car stands correctly in it: it lights up nearly white.</summary>
        public static readonly Color ACTIVE_END_POINT = new(0.85f, 1f, 0.85f, 1f);

        /// <summary>The current end point otherwise: the green bay the tutorial sends the player to.</summary>
        public static readonly Color INACTIVE_END_POINT = new(0.2f, 0.85f, 0.35f, 1f);

        /// <summary>A later stage's end point until the car comes near.</summary>
        public static readonly Color UNAVAILABLE_END_POINT = new(0.55f, 0.75f, 1f, 1f);

        public static readonly Color32 LINE_PAINT = new(236, 236, 228, 255);
        public static readonly Color32 KERB = new(188, 188, 182, 255);
        public static readonly Color32 WALL = new(164, 160, 150, 255);
        public static readonly Color32 FENCE = new(86, 104, 92, 255);
        public static readonly Color32 PILLAR = new(178, 178, 172, 255);
        public static readonly Color32 PLANTER = new(138, 118, 98, 255);
        public static readonly Color32 BUILDING = new(204, 198, 186, 255);
        public static readonly Color32 BARRIER = new(214, 58, 46, 255);
        public static readonly Color32 WHEEL_STOP = new(232, 196, 40, 255);
        public static readonly Color32 STRIPE = new(240, 240, 236, 255);
        public static readonly Color32 HAZARD = new(30, 30, 30, 255);
        public static readonly Color32 TRUNK = new(96, 70, 48, 255);
        public static readonly Color32 CONE = new(240, 104, 24, 255);
        public static readonly Color32 POLE = new(70, 74, 80, 255);
        public static readonly Color32 SOIL = new(84, 62, 44, 255);
        public static readonly Color32 DARK_GLASS = new(38, 46, 58, 255);
        public static readonly Color32 SILL = new(150, 150, 146, 255);

        public Style(bool night)
        {
            Night = night;
            Lit = new Material(ShaderKind.LIT, Color.white, "level lit");
            Glow = new Material(ShaderKind.EMISSIVE, Color.white, "level glow") { emission = 0.9f };
            Windows = night ? Glow : Lit;
            Tubes = new Material(ShaderKind.EMISSIVE, Color.white, "ceiling tubes") { emission = 1.3f };
            LampHeads = night ? new Material(ShaderKind.EMISSIVE, Color.white, "street lamp") { emission = 2.4f } : Lit;
        }

        public bool Night { get; }

        /// <summary>Vertex colours, lit: ground, paint, scenery, foliage.</summary>
        public Material Lit { get; }

        public Material Glow { get; }

        public Material Windows { get; }

        public Material Tubes { get; }

        public Material LampHeads { get; }

        public Color32 WindowColor => Night ? new Color32(236, 196, 128, 255) : new Color32(70, 92, 116, 255);

        /// <summary>
        /// A building's wall colour. By night a dark wall under the faint moon comes out as black as
        /// the sky and its lit windows hang in the air, so walls are lifted towards a light stone.
        /// </summary>
        public Color32 Facade(Color32 c) => Night
            ? new Color32((byte)(c.r + (168 - c.r) * 0.5f), (byte)(c.g + (166 - c.g) * 0.5f), (byte)(c.b + (170 - c.b) * 0.5f), 255)
            : c;

        public Color32 LampColor => Night ? new Color32(255, 236, 190, 255) : new Color32(210, 214, 220, 255);

        public static Color32 Surface(LevelSurface surface) => surface switch
        {
            LevelSurface.ASPHALT => new Color32(74, 76, 80, 255),
            LevelSurface.CONCRETE => new Color32(146, 146, 140, 255),
            LevelSurface.GARAGE_FLOOR => new Color32(112, 118, 124, 255),
            _ => new Color32(82, 132, 62, 255),
        };

        /// <summary>Beyond the lot: a muted verge by day, nearly black at night.</summary>
        public Color32 Outside => Night ? new Color32(30, 40, 30, 255) : new Color32(96, 128, 78, 255);

        public Color32 Road => new(60, 62, 66, 255);
    }
}

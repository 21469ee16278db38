/*
 * Checks the marking palettes in two ways: by arithmetic on their colours, and by reading the
 * colours a loaded level really uses. In the first, Cases pairs a palette with a kind of sight,
 * and the theory walks the state pairs in MarkingPalette.MustDiffer. Each colour goes through
 * Swatch and SeenLuminance to a single number, and the two numbers of a pair give the ratio that
 * is judged. The second loads a level with the palette already chosen and compares its bays and
 * first stage pill with MarkingPalette.Of.
 */
using Vela.Engine.Mathematics;
using Vela.Engine.UI;
using Vela.Game.Tests.Parking;
using Kind = Vela.MarkingPalette.Kind;
using State = Vela.MarkingPalette.State;

namespace Vela.Game.Tests.Aids;

/// <summary>
/// Every marking state is painted into a swatch, the swatch's pixels are passed through the
/// colour-vision simulation matrices of Machado, Oliveira and Fernandes (2009, severity 1, on linear
/// RGB), and each pair of states the player must tell apart keeps a luminance contrast of 3:1.
/// </summary>
public class MarkingContrastTests
{
    public enum Vision
    {
        NORMAL,
        PROTANOPIA,
        DEUTERANOPIA,
        TRITANOPIA,
    }

    /// <summary>
    /// Each row gives one output channel from linear red, green and blue. Each row sums to 1 within
    /// rounding, so greys come out unchanged and only coloured light shifts.
    /// </summary>
    private static readonly Dictionary<Vision, float[,]> Matrices = new()
    {
        [Vision.NORMAL] = new float[,] { { 1f, 0f, 0f }, { 0f, 1f, 0f }, { 0f, 0f, 1f } },
        [Vision.PROTANOPIA] = new float[,] { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } },
        [Vision.DEUTERANOPIA] = new float[,] { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } },
        [Vision.TRITANOPIA] = new float[,] { { 1.255528f, -0.076749f, -0.178779f }, { -0.078411f, 0.930809f, 0.147602f }, { 0.004733f, 0.691367f, 0.303900f } },
    };

    /// <summary>
    /// Undoes the sRGB encoding, since both the matrices and the luminance weights apply to linear
    /// light. Bytes 0 to 10 take the straight branch; byte 128 takes the power branch and gives
    /// about 0.216, not 0.5.
    /// </summary>
    private static float Linear(byte c)
    {
        float v = c / 255f;
        return v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    }

    /// <summary>Mean relative luminance of a swatch as an eye with <paramref name="vision"/> sees it.</summary>
    private static float SeenLuminance(Color32[] pixels, Vision vision)
    {
        float[,] m = Matrices[vision];
        double sum = 0;
        foreach (Color32 p in pixels)
        {
            float r = Linear(p.r), g = Linear(p.g), b = Linear(p.b);
            // The rows hold negative weights and weights above 1, so a strong colour can leave the
            // range: pure blue under PROTANOPIA gives red -0.205, which is cut to 0.
            float sr = Math.Clamp(m[0, 0] * r + m[0, 1] * g + m[0, 2] * b, 0f, 1f);
            float sg = Math.Clamp(m[1, 0] * r + m[1, 1] * g + m[1, 2] * b, 0f, 1f);
            float sb = Math.Clamp(m[2, 0] * r + m[2, 1] * g + m[2, 2] * b, 0f, 1f);
            sum += 0.2126 * sr + 0.7152 * sg + 0.0722 * sb;
        }
        // Needs at least one pixel, or the division gives NaN; Swatch supplies 256.
        return (float)(sum / pixels.Length);
    }

    /// <summary>
    /// The cast to Color32 rounds the colour to bytes, so contrast is measured on whole byte steps.
    /// All pixels are equal, so the mean is the luminance of that one colour.
    /// </summary>
    private static Color32[] Swatch(Color colour)
    {
        var pixels = new Color32[16 * 16];
        Array.Fill(pixels, (Color32)colour);
        return pixels;
    }

    /// <summary>
    /// Yields ten cases: four for STANDARD and two for each other palette. A new Vision value joins
    /// the STANDARD cases by itself, but then needs an entry in Matrices or the lookup throws.
    /// </summary>
    public static TheoryData<Kind, Vision> Cases()
    {
        var data = new TheoryData<Kind, Vision>();
        // The standard palette holds for every eye; each other palette for the eye it is made for and for normal sight.
        foreach (Vision v in Enum.GetValues<Vision>())
        {
            data.Add(Kind.STANDARD, v);
        }
        data.Add(Kind.PROTANOPIA, Vision.NORMAL);
        data.Add(Kind.PROTANOPIA, Vision.PROTANOPIA);
        data.Add(Kind.DEUTERANOPIA, Vision.NORMAL);
        data.Add(Kind.DEUTERANOPIA, Vision.DEUTERANOPIA);
        data.Add(Kind.TRITANOPIA, Vision.NORMAL);
        data.Add(Kind.TRITANOPIA, Vision.TRITANOPIA);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_pair_of_states_keeps_three_to_one_under_the_simulated_eye(Kind kind, Vision vision)
    {
        // Failing pairs are gathered rather than asserted one by one, so a single run names them
        // all with their ratios.
        var failures = new List<string>();
        foreach ((State a, State b) in MarkingPalette.MustDiffer)
        {
            float la = SeenLuminance(Swatch(MarkingPalette.Of(kind, a)), vision);
            float lb = SeenLuminance(Swatch(MarkingPalette.Of(kind, b)), vision);
            // Taking the larger luminance on top makes the order within a pair irrelevant. The
            // 0.05 keeps the divisor above zero: black against white gives 1.05 / 0.05 = 21, and
            // luminances 0.4 and 0.1 give 0.45 / 0.15 = 3, just enough.
            float ratio = (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
            if (ratio < 3f)
            {
                failures.Add($"{a} / {b}: {ratio:F2}");
            }
        }
        Assert.True(failures.Count == 0, $"{kind} seen with {vision}: " + string.Join(", ", failures));
    }

    [Theory]
    [InlineData(Kind.STANDARD)]
    [InlineData(Kind.TRITANOPIA)]
    public void The_game_paints_its_bays_and_stage_pills_in_the_chosen_palette(Kind kind)
    {
        // The palette is set in beforeLoad because the level must already find it chosen when it
        // loads and takes its colours.
        using var s = new ParkingScene(0, levels: [ParkingScene.Shipped(0)], beforeLoad: () => AidSettings.Palette = kind);
        s.Host.StepFrames(2);
        Assert.Equal(MarkingPalette.Of(kind, State.TARGET_BAY), s.Level.inactiveEndPointColor);
        Assert.Equal(MarkingPalette.Of(kind, State.REACHED_BAY), s.Level.activeEndPointColor);
        Image pill = s.Game.indicatorsContainer!.GetChild(0).SceneObject.GetComponent<Image>()!;
        // Under STANDARD an open stage keeps the game's own inactiveColor; only the other palettes
        // replace it with STAGE_OPEN.
        Assert.Equal(kind == Kind.STANDARD ? s.Game.inactiveColor : MarkingPalette.Of(kind, State.STAGE_OPEN), pill.Color);
    }
}

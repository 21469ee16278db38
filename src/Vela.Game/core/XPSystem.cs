namespace Vela;

/// <summary>The XP curve: how many XP each player level asks for.</summary>
public static class XPSystem
{
    public const int FIRST_LEVEL_XP_AMOUNT = 1000;

    private const float GROWTH = 1.2f;
    private const float STEP = 800f;

    /// <summary>
    /// The XP that player level <paramref name="levelNumber"/> requires, counted from the start of the
    /// level below: 0 for levels up to 0, 1000 for level 1, then each level 1.2 times the one before
    /// plus 800, in 32-bit float arithmetic, rounded down (1000, 2000, 3200, 4640, 6368, 8441, ...).
    /// </summary>
    public static int XPToLevel(int levelNumber)
    {
        if (levelNumber <= 0)
        {
            return 0;
        }
        // A loop rather than recursion, so a tampered level number cannot exhaust the stack. From
        // level 73 on the amount no longer fits and stays at int.MaxValue (conversions saturate).
        int xp = FIRST_LEVEL_XP_AMOUNT;
        for (int n = 2; n <= levelNumber; n++)
        {
            float grown = (float)xp * GROWTH;
            grown += STEP;
            int next = (int)MathF.Floor(grown);
            if (next == xp)
            {
                break;
            }
            xp = next;
        }
        return xp;
    }
}

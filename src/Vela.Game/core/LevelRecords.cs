using System.Globalization;
using Vela.Levels;

namespace Vela;

/// <summary>
/// Each level's best park and the most stars it earned, kept in the profile under the level's index
/// (the play order, which never changes for a shipped level). A profile from before records has
/// none; a value that is not a sane time or star count reads as none.
/// </summary>
public static class LevelRecords
{
    // The keys of the first levels, made once: the garage reads them for every tile.
    private static readonly string[] timeKeys = Keys(ProfileKeys.LEVEL_BEST_TIME_PREFIX);
    private static readonly string[] starKeys = Keys(ProfileKeys.LEVEL_STARS_PREFIX);

    /// <summary>The best park of level <paramref name="index"/> in seconds, or null before the first.</summary>
    public static float? BestTime(int index)
    {
        float t = ProfileStore.Current.GetFloat(TimeKey(index), -1f);
        return t > 0f && float.IsFinite(t) ? t : null;
    }

    /// <summary>The most stars level <paramref name="index"/> has earned: 0 before the first park, else 1 to 3.</summary>
    public static int Stars(int index) => Math.Clamp(ProfileStore.Current.GetInt(StarKey(index), 0), 0, LevelTargetTimes.MAX_STARS);

    /// <summary>Counts a park of <paramref name="seconds"/> with the level's targets (none: one star) and keeps what beats the record.</summary>
    public static LevelResult Record(int index, float seconds, LevelTargetTimes? targets)
    {
        int stars = targets?.Stars(seconds) ?? 1;
        float? before = BestTime(index);
        bool newBest = index >= 0 && seconds > 0f && float.IsFinite(seconds) && (before == null || seconds < before.Value);
        if (newBest)
        {
            ProfileStore.Current.SetFloat(TimeKey(index), seconds);
        }
        if (index >= 0 && stars > Stars(index))
        {
            ProfileStore.Current.SetInt(StarKey(index), stars);
        }
        return new LevelResult(index, seconds, stars, newBest ? seconds : before, newBest && before != null, targets);
    }

    public static string TimeKey(int index) => index >= 0 && index < timeKeys.Length ? timeKeys[index] : ProfileKeys.LEVEL_BEST_TIME_PREFIX + Number(index);

    public static string StarKey(int index) => index >= 0 && index < starKeys.Length ? starKeys[index] : ProfileKeys.LEVEL_STARS_PREFIX + Number(index);

    private static string[] Keys(string prefix) => Enumerable.Range(0, 64).Select(i => prefix + Number(i)).ToArray();

    private static string Number(int i) => i.ToString(CultureInfo.InvariantCulture);
}

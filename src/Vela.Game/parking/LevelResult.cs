using Vela.Levels;

namespace Vela;

/// <summary>
/// One park as the result panel shows it: the time, the stars it earned, the level's best time after
/// it (this park's when it beat the record), and whether it beat an earlier best.
/// </summary>
public sealed record LevelResult(int LevelIndex, float Seconds, int Stars, float? BestSeconds, bool BeatBest, LevelTargetTimes? Targets);

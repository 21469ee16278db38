using Vela.Engine.Audio;

namespace Vela;

/// <summary>A background track of the playlist with what it is like.</summary>
public sealed record MusicTrack(string Name, string Title, float Bpm, string Key, string Mood, AudioClip Clip);

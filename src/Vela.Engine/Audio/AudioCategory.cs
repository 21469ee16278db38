namespace Vela.Engine.Audio;

/// <summary>Which volume setting an audio source answers to.</summary>
public enum AudioCategory
{
    EFFECTS = 0,
    MUSIC = 1,
}

/*
 * Picks the oscillator branch in Wave.Run, where SQUARE takes the default case.
 */
namespace Vela.Engine.Audio.Synthesis;

public enum Waveform
{
    SINE = 0,
    TRIANGLE = 1,
    SAW = 2,
    SQUARE = 3,
}

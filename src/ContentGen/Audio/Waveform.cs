namespace GameShell.ContentGen.Audio;

/// <summary>Oscillator shapes. Square and saw are built from a few harmonics so they stay soft and free of aliasing.</summary>
internal enum Waveform
{
    Sine,
    Triangle,
    SoftSquare,
    SoftSaw,
}

namespace GameShell.ContentGen.Audio;

/// <summary>
/// The memory game's five sounds: a soft box tone for demonstrated boxes, a brighter one for the player's presses
/// (the board varies both by pitch), a count-down tick, a short fanfare for a repeated level and a falling buzz for a
/// wrong press.
/// </summary>
internal static class MemoryGameSoundArt
{
    public static IReadOnlyList<(string Name, Func<short[]> Render)> Catalogue { get; } =
    [
        ("memory_choice", Choice),
        ("memory_count", Count),
        ("memory_demo", Demo),
        ("memory_fail", Fail),
        ("memory_success", Success),
    ];

    private static short[] Demo()
    {
        var t = new Track(SoundArt.SampleRate, 0.45, loop: false);
        double hz = Track.MidiToHz(69);
        t.Tone(0, 0.3, hz, Waveform.Sine, 0.55, attack: 0.004, decay: 0.18, release: 0.1);
        t.Tone(0, 0.2, hz * 2, Waveform.Triangle, 0.15, attack: 0.004, decay: 0.08, release: 0.05);
        return t.Render(0.7);
    }

    private static short[] Choice()
    {
        var t = new Track(SoundArt.SampleRate, 0.3, loop: false);
        double hz = Track.MidiToHz(76);
        t.Tone(0, 0.18, hz, Waveform.SoftSquare, 0.35, attack: 0.002, decay: 0.09, release: 0.08);
        t.Tone(0, 0.12, hz * 1.5, Waveform.Sine, 0.2, attack: 0.002, decay: 0.05, release: 0.05);
        return t.Render(0.7);
    }

    private static short[] Count()
    {
        var t = new Track(SoundArt.SampleRate, 0.35, loop: false);
        t.Tone(0, 0.22, Track.MidiToHz(72), Waveform.Triangle, 0.5, attack: 0.002, decay: 0.12, release: 0.1);
        t.Noise(0, 0.02, 0.25, brightness: 0.7, decay: 0.005);
        return t.Render(0.7);
    }

    private static short[] Success()
    {
        var t = new Track(SoundArt.SampleRate, 0.9, loop: false);
        int[] notes = [67, 72, 76, 79]; // G C E G: up to the octave
        for (int i = 0; i < notes.Length; i++)
        {
            double at = i * 0.09, length = i == notes.Length - 1 ? 0.45 : 0.08;
            t.Tone(at, length, Track.MidiToHz(notes[i]), Waveform.SoftSquare, 0.3, attack: 0.003, decay: 0.25, release: 0.12);
            t.Tone(at, length, Track.MidiToHz(notes[i] - 12), Waveform.Sine, 0.2, attack: 0.003, decay: 0.3, release: 0.12);
        }
        return t.Render(0.75);
    }

    private static short[] Fail()
    {
        var t = new Track(SoundArt.SampleRate, 0.9, loop: false);
        t.Sweep(0, 0.8, 220, 70, 0.55, decay: 0.5);
        t.Tone(0, 0.7, 82.4, Waveform.SoftSaw, 0.3, attack: 0.01, decay: 0.6, release: 0.1);
        return t.Render(0.7);
    }
}

namespace GameShell.ContentGen.Audio;

/// <summary>The sample game's sounds, synthesised: a button click, a success chime, an error buzz and an 8-second music loop.</summary>
internal static class SoundArt
{
    public const int SampleRate = 22050;

    /// <summary>File name (without ".wav") and synthesis of every sound, in name order.</summary>
    public static IReadOnlyList<(string Name, Func<short[]> Render)> Catalogue { get; } =
    [
        ("click", Click),
        ("error", ErrorBuzz),
        ("music_lobby", MusicLoop),
        ("success", SuccessChime),
    ];

    private static short[] Click()
    {
        var t = new Track(SampleRate, 0.06, loop: false);
        t.Noise(0, 0.02, 0.6, brightness: 0.5, decay: 0.006);
        t.Tone(0, 0.03, 1750, Waveform.Sine, 0.5, attack: 0.001, decay: 0.008, release: 0.005);
        return t.Render(0.7);
    }

    private static short[] SuccessChime()
    {
        var t = new Track(SampleRate, 1.1, loop: false);
        int[] notes = [72, 76, 79, 84]; // C E G C, rising
        for (int i = 0; i < notes.Length; i++)
        {
            double hz = Track.MidiToHz(notes[i]), at = i * 0.075;
            // A bell: the fundamental and a quieter inharmonic partial that dies faster.
            t.Tone(at, 0.8 - at, hz, Waveform.Sine, 0.5, attack: 0.003, decay: 0.28, release: 0.15);
            t.Tone(at, 0.4, hz * 2.76, Waveform.Sine, 0.12, attack: 0.002, decay: 0.08, release: 0.1);
        }
        return t.Render(0.75);
    }

    private static short[] ErrorBuzz()
    {
        var t = new Track(SampleRate, 0.42, loop: false);
        foreach (double at in new[] { 0.0, 0.2 })
        {
            t.Tone(at, 0.14, 110, Waveform.SoftSaw, 0.5, attack: 0.004, decay: 0.5, release: 0.03);
            t.Tone(at, 0.14, 116.5, Waveform.SoftSquare, 0.35, attack: 0.004, decay: 0.5, release: 0.03);
        }
        return t.Render(0.7);
    }

    /// <summary>Four bars at 120 beats a minute (8 s): I-vi-IV-V with bass, pad, an arpeggiated lead and drums.</summary>
    private static short[] MusicLoop()
    {
        const double beat = 0.5;
        var t = new Track(SampleRate, 16 * beat, loop: true);
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]]; // C, Am, F, G
        int[] lead = [0, 1, 2, 1, 2, 1, 0, 2]; // chord-tone steps, one an eighth note
        for (int bar = 0; bar < 4; bar++)
        {
            var chord = chords[bar];
            double barStart = bar * 4 * beat;
            foreach (int note in chord)
                t.Tone(barStart, 4 * beat - 0.05, Track.MidiToHz(note), Waveform.Sine, 0.09, attack: 0.25, decay: 3.0, release: 0.3);
            for (int eighth = 0; eighth < 8; eighth++)
            {
                double at = barStart + eighth * beat / 2;
                int bass = chord[0] - 24 + (eighth % 4 == 3 ? 7 : 0);
                t.Tone(at, beat / 2 - 0.03, Track.MidiToHz(bass), Waveform.Triangle, 0.32, attack: 0.004, decay: 0.25, release: 0.02);
                int step = lead[(eighth + bar) % lead.Length];
                int melody = chord[step] + 12 + (bar == 3 && eighth == 7 ? 2 : 0);
                t.Tone(at, beat / 2 - 0.06, Track.MidiToHz(melody), Waveform.SoftSquare, 0.1, attack: 0.006, decay: 0.12, release: 0.04);
                t.Noise(at + beat / 4, 0.05, 0.08, brightness: 0.9, decay: 0.015, highPass: true);
            }
            for (int b = 0; b < 4; b++)
            {
                double at = barStart + b * beat;
                if (b % 2 == 0) t.Sweep(at, 0.25, 140, 48, 0.6, decay: 0.09);
                else
                {
                    t.Noise(at, 0.15, 0.25, brightness: 0.6, decay: 0.05);
                    t.Tone(at, 0.08, 185, Waveform.Triangle, 0.15, attack: 0.001, decay: 0.04, release: 0.02);
                }
            }
        }
        return t.Render(0.8);
    }
}

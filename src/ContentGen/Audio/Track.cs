namespace GameShell.ContentGen.Audio;

/// <summary>
/// A mono mixing buffer that notes are added into. A looping track wraps what runs past its end back to its start,
/// so the tail of the last bar sounds under the first and the loop has no seam.
/// </summary>
internal sealed class Track
{
    private const double Ln2 = 0.69314718055994530942;
    private readonly double[] _mix;
    private uint _noise = 0x9E3779B9u;

    public Track(int sampleRate, double seconds, bool loop)
    {
        SampleRate = sampleRate;
        Loop = loop;
        _mix = new double[(int)Math.Round(sampleRate * seconds)];
    }

    public int SampleRate { get; }

    public bool Loop { get; }

    public int Length => _mix.Length;

    public static double MidiToHz(int note) => 440 * DetMath.Exp(Ln2 * (note - 69) / 12.0);

    /// <summary>A tone with a linear attack and an exponential decay (<paramref name="decay"/> seconds to fall to 1/e).</summary>
    public void Tone(double start, double length, double hz, Waveform wave, double gain, double attack = 0.005, double decay = 0.3, double release = 0.02)
    {
        int first = (int)Math.Round(start * SampleRate), count = (int)Math.Round((length + release) * SampleRate);
        double phase = 0, step = hz / SampleRate;
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / SampleRate;
            double env = Envelope(t, length, attack, decay, release);
            Add(first + i, gain * env * Oscillate(wave, phase));
            phase += step;
            phase -= Math.Floor(phase);
        }
    }

    /// <summary>A tone whose pitch glides exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/> (a kick drum).</summary>
    public void Sweep(double start, double length, double fromHz, double toHz, double gain, double decay)
    {
        int first = (int)Math.Round(start * SampleRate), count = (int)Math.Round(length * SampleRate);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / SampleRate;
            double hz = toHz + (fromHz - toHz) * DetMath.Exp(-t / 0.03);
            Add(first + i, gain * Envelope(t, length, 0.002, decay, 0.01) * DetMath.Sin(DetMath.Tau * phase));
            phase += hz / SampleRate;
            phase -= Math.Floor(phase);
        }
    }

    /// <summary>Filtered noise: <paramref name="brightness"/> near 1 is a hiss, near 0 a thud; <paramref name="highPass"/> removes the body.</summary>
    public void Noise(double start, double length, double gain, double brightness, double decay, bool highPass = false)
    {
        int first = (int)Math.Round(start * SampleRate), count = (int)Math.Round(length * SampleRate);
        double low = 0;
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / SampleRate;
            double white = NextNoise();
            low += brightness * (white - low);
            double v = highPass ? white - low : low;
            Add(first + i, gain * Envelope(t, length, 0.001, decay, 0.005) * v);
        }
    }

    /// <summary>The mix scaled so its loudest sample reaches <paramref name="peak"/> of full scale, as 16-bit samples.</summary>
    public short[] Render(double peak)
    {
        double max = 0;
        foreach (double v in _mix) max = Math.Max(max, Math.Abs(v));
        double scale = max > 0 ? peak / max : 0;
        var samples = new short[_mix.Length];
        for (int i = 0; i < _mix.Length; i++)
        {
            double v = Math.Clamp(_mix[i] * scale, -1, 1);
            samples[i] = (short)Math.Round(v * short.MaxValue, MidpointRounding.AwayFromZero);
        }
        return samples;
    }

    private void Add(int index, double value)
    {
        if (Loop) index %= _mix.Length;
        else if (index >= _mix.Length) return;
        _mix[index] += value;
    }

    private static double Envelope(double t, double length, double attack, double decay, double release)
    {
        double level = t < attack ? t / attack : DetMath.Exp(-(t - attack) / decay);
        if (t > length) level *= Math.Max(0, 1 - (t - length) / release);
        return level;
    }

    private static double Oscillate(Waveform wave, double phase) => wave switch
    {
        Waveform.Sine => DetMath.Sin(DetMath.Tau * phase),
        Waveform.Triangle => 1 - 4 * Math.Abs(phase - 0.5),
        Waveform.SoftSquare => Harmonics(phase, odd: true),
        _ => Harmonics(phase, odd: false),
    };

    private static double Harmonics(double phase, bool odd)
    {
        double sum = 0;
        for (int k = 1; k <= 7; k++)
        {
            if (odd && k % 2 == 0) continue;
            sum += DetMath.Sin(DetMath.Tau * phase * k) / k;
        }
        return sum * 0.7;
    }

    // xorshift32: the same noise on every run and every machine.
    private double NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return _noise / (double)uint.MaxValue * 2 - 1;
    }
}

namespace GameShell.Engine.Audio;

/// <summary>A clip's samples read in order, a chunk at a time, instead of decoded whole: how long music plays.</summary>
public interface IAudioSampleStream : IDisposable
{
    int Channels { get; }

    int SampleRate { get; }

    /// <summary>Fills <paramref name="interleaved"/> with whole frames from the current place; returns the samples written, 0 at the end.</summary>
    /// <exception cref="InvalidDataException">The data turned out damaged while decoding.</exception>
    int Read(Span<short> interleaved);

    /// <summary>Goes to frame <paramref name="frame"/> (clamped to the clip).</summary>
    void SeekTo(long frame);
}

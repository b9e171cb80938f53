/*
 * Serves WAV samples from the file's memory as 16-bit values, converting only what each Read asks
 * for. Read and SeekTo share one frame position, which Read advances and SeekTo clamps to the
 * clip.
 */
using System.Buffers.Binary;
using GameShell.Engine.Audio;

namespace GameShell.Engine.Assets;

/// <summary>The samples of a WAV file read in place, a chunk at a time, without converting the whole file.</summary>
internal sealed class WavSampleStream(ReadOnlyMemory<byte> file, WavDecoder.WavLayout layout) : IAudioSampleStream
{
    private long _frame;

    public int Channels => layout.Channels;

    public int SampleRate => layout.SampleRate;

    public int Read(Span<short> interleaved)
    {
        int bytesPerSample = layout.BitsPerSample / 8;
        // Whole frames only: a 7-sample stereo buffer gets 3 frames, so 6 is returned. At the end
        // the result is 0, which AudioStreamBuffer takes as its cue to loop or finish.
        long frames = Math.Min(interleaved.Length / layout.Channels, layout.Frames - _frame);
        if (frames <= 0) return 0;
        int count = (int)frames * layout.Channels;
        var data = file.Span.Slice(layout.DataOffset + (int)(_frame * layout.BlockAlign), count * bytesPerSample);
        if (bytesPerSample == 1)
            for (int i = 0; i < count; i++) interleaved[i] = (short)((data[i] - 128) << 8);
        else
            for (int i = 0; i < count; i++) interleaved[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]);
        _frame += frames;
        return count;
    }

    public void SeekTo(long frame) => _frame = Math.Clamp(frame, 0, layout.Frames);

    public void Dispose() { }
}

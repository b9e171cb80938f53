using System.Diagnostics;
using GameShell.Engine.Assets;
using GameShell.Engine.Audio;
using GameShell.Engine.Core;
using GameShell.Engine.Raylib;

namespace GameShell.Raylib.Bench;

/// <summary>
/// The window backend's sound without a sound card: bytes allocated per one-shot (through an AudioSource and straight
/// on the device) once warm, and the time to mix one 1,024-frame callback of 32 overlapping effects at 48 kHz against
/// the callback's own length, which the mixer must stay well inside to never underrun.
/// dotnet run -c Release --project bench/Raylib.Bench -- audio
/// </summary>
internal static class AudioHarness
{
    private const int Rate = 48000;
    private const int CallbackFrames = 1024;

    public static int Run()
    {
        var device = new RaylibAudioDevice(Rate, new BackendLog(null));
        var effect = Effect();
        using var world = new World(new ManualClock());
        AudioSystem.Install(world, device);
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        var output = new float[CallbackFrames * 2];

        // One-shots: batches of 32 overlapping ones, a callback mixed between batches so they end as in play.
        void Batch(Action play)
        {
            for (int i = 0; i < 32; i++) play();
            for (int i = 0; i < 5; i++) device.Render(output);
        }
        for (int i = 0; i < 200; i++) Batch(() => source.PlayOneShot(effect, 0.8f));
        long sourceBytes = Allocated(() => { for (int i = 0; i < 2000; i++) Batch(() => source.PlayOneShot(effect, 0.8f)); });
        long deviceBytes = Allocated(() => { for (int i = 0; i < 2000; i++) Batch(() => device.Play(effect, volume: 0.8f)); });
        const int calls = 2000 * 32;

        // Mixing: 32 voices overlapping for the whole measurement (looping), against one voice and the callback's length.
        device.Stop(default);
        var voices = Enumerable.Range(0, 32).Select(i => device.Play(effect, loop: true, volume: 0.03f, pitch: 0.9f + i * 0.01f)).ToList();
        double many = MixTime(device, output);
        foreach (var v in voices.Skip(1)) device.Stop(v);
        double one = MixTime(device, output);
        double budget = CallbackFrames * 1000.0 / Rate;

        Console.WriteLine("window backend audio, no sound card needed:");
        Console.WriteLine($"  one-shot through AudioSource: {(double)sourceBytes / calls:F2} bytes per call after warm-up ({calls} calls)");
        Console.WriteLine($"  one-shot straight on the device: {(double)deviceBytes / calls:F2} bytes per call");
        Console.WriteLine($"  mixing a {CallbackFrames}-frame callback at {Rate} Hz: 32 voices {many * 1000:F1} us, 1 voice {one * 1000:F1} us, callback length {budget:F2} ms");
        Console.WriteLine($"  32 voices use {many / budget * 100:F2}% of the callback's time (underruns start at 100%)");
        device.Dispose();
        return 0;
    }

    /// <summary>A tenth of a second of a mono click at 22,050 Hz, as the sample game's effects are.</summary>
    private static AudioClip Effect()
    {
        var samples = new short[2205];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(Math.Sin(i * 0.2) * 8000 * (1 - i / (double)samples.Length));
        return new AudioClip("click", new AudioPcm(1, 22050, samples));
    }

    private static long Allocated(Action work)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Median milliseconds of one callback's mix over 2,000 callbacks.</summary>
    private static double MixTime(RaylibAudioDevice device, float[] output)
    {
        for (int i = 0; i < 200; i++) device.Render(output);
        var times = new double[2000];
        for (int i = 0; i < times.Length; i++)
        {
            long start = Stopwatch.GetTimestamp();
            device.Render(output);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[times.Length / 2];
    }
}

namespace GameShell.Engine.Audio;

/// <summary>Handle of one playing sound. A handle whose voice has ended is stale: queries answer "not playing" and commands do nothing.</summary>
public readonly record struct AudioVoice(int Slot, int Generation)
{
    public static readonly AudioVoice None;

    public bool IsNone => Generation == 0;
}

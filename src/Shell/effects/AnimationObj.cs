using GameShell.Engine.Animation;
using GameShell.Engine.Assets;

/// <summary>One watched clip playback: reports the clip's current frame and, once its player plays nothing, its end. Pooled by <see cref="AnimationMgr"/>.</summary>
public sealed class AnimationObj
{
    public delegate void AniUpdateCall(bool isFinish, int frame);
    public delegate void AniFinishCall();

    public bool isFinish;
    public ClipPlayer? ani;
    public AniUpdateCall? action;
    public AnimationClip? aniClip;
    public string? clipName;
    public bool isCanClear;
    public int frameCurrent;

    public AnimationObj(ClipPlayer? ani, string? clipName, AniUpdateCall? action)
    {
        this.ani = ani;
        this.action = action;
        this.clipName = clipName;
        aniClip = clipName is null ? null : ani?.GetClip(clipName);
        isFinish = false;
    }

    /// <summary>
    /// Frame = whole part of (normalized time × frame count) wrapped at the frame count; finished once the player plays
    /// no clip at all; then the callback hears both.
    /// </summary>
    public void updateFrame()
    {
        // In double: in float 1 / (1 / 30) is 29.999998, which would show frame 14 at half time.
        double t = ani!.GetState(clipName!)!.NormalizedTime;
        double total = aniClip!.Length / (1.0 / aniClip.FrameRate);
        frameCurrent = (int)Math.Truncate(t * total % total);
        if (!ani.IsPlaying) isFinish = true;
        action?.Invoke(isFinish, frameCurrent);
    }
}

using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.Platform;
using GameShell.Engine.UI;

/// <summary>
/// A bar that shows a value between 0 and a maximum, with a percentage text and a free status text. Without a mask
/// the bar image's width is set to the displayed share of the background's width (never below a minimum); with a
/// mask, the mask image slides along x from <see cref="maskYStart"/> to <see cref="maskYMax"/> instead.
/// </summary>
/// <remarks>
/// Every value setter moves the target and the display together, so the next frame shows the new value and runs
/// the finish callback. A gradual fill happens only when a script raises <see cref="progressTarget"/> on its own:
/// the display then climbs <see cref="barSpeed"/> per frame and snaps to the target on the frame after reaching it.
/// </remarks>
public sealed class MyProgressBar : Behaviour
{
    public Image? imageBG;
    public Image? imageBar;
    public Image? imageMask;
    /// <summary>Mask x at a full bar. The names say Y, but the mask slides along x.</summary>
    public float maskYMax;
    /// <summary>Mask x at an empty bar, taken from the mask when the component is created.</summary>
    public float maskYStart;
    public TextLabel? textProgress;
    public TextLabel? textShow;
    private float widthBG = -1;
    private float progress = 0.1f;
    private float propMax = 100;
    private float propCurrent;
    private readonly float widthMin = 30;
    private bool isNeedUpdate;
    public float progressTarget;
    public float barSpeed = 0.5f;
    private float progressCurrent;
    private UiRect? rectTransformBar;
    private Action? actionCall;

    public const string ZeroMaxError = "max should be not 0 value";

    /// <summary>The maximum value; 0 is refused with an error log and becomes 100.</summary>
    public float PropMax
    {
        get => propMax;
        set
        {
            if (value == 0)
            {
                Log.Error(ZeroMaxError);
                propMax = 100;
                return;
            }
            propMax = value;
        }
    }

    /// <summary>The current value; a value at or above the maximum becomes the maximum, anything lower is kept as it is.</summary>
    public float PropValue
    {
        get => propCurrent;
        set
        {
            isNeedUpdate = true;
            SetValue(value >= propMax ? propMax : value);
        }
    }

    /// <summary>The displayed share, 0 to 1; writing it shows the share at once.</summary>
    public float Progress
    {
        get => progress;
        set
        {
            progress = value <= 0 ? 0 : value >= 1 ? 1 : value;
            if (Component.IsLive(imageMask))
            {
                var mask = imageMask!.SceneObject.UiRect!;
                mask.AnchoredPosition = new Vector2(maskYStart + (maskYMax - maskYStart) * progress, mask.AnchoredPosition.Y);
            }
            else
            {
                float w = progress * GetBGWidth();
                if (w < widthMin) w = widthMin;
                var bar = rectTransformBar ?? throw new InvalidOperationException($"MyProgressBar on {Name}: imageBar is not set");
                bar.SizeDelta = new Vector2(w, bar.SizeDelta.Y);
            }
            TxtMgr.SetTextValue(textProgress!, Tools.GetProbValue(progress));
        }
    }

    /// <summary>Adds a step (a step of 0 or less counts as 1), capped at the maximum; <paramref name="action"/> runs once the bar shows it.</summary>
    public void updatePropValue(float value, Action? action)
    {
        isNeedUpdate = true;
        actionCall = action;
        float step = value <= 0 ? 1 : value;
        SetValue(Math.Min(propCurrent + step, propMax));
    }

    /// <summary>Jumps to the maximum; <paramref name="action"/> runs once the bar shows it.</summary>
    public void updateFinish(Action? action)
    {
        barSpeed = 5;
        isNeedUpdate = true;
        actionCall = action;
        float step = propMax <= 0 ? 1 : propMax;
        SetValue(Math.Min(propCurrent + step, propMax));
    }

    public void updateLoadTxt(string text) => TxtMgr.SetTextValue(textShow!, text);

    protected override void OnCreate()
    {
        rectTransformBar = imageBar?.SceneObject.UiRect;
        barSpeed = 0.5f;
        isNeedUpdate = true;
        SetValue(Math.Min(0, propMax));
        if (Component.IsLive(imageMask)) maskYStart = imageMask!.SceneObject.UiRect!.AnchoredPosition.X;
    }

    protected override void OnUpdate()
    {
        if (!isNeedUpdate) return;
        float next;
        if (progressTarget > progressCurrent)
        {
            next = progressCurrent + barSpeed;
        }
        else
        {
            next = progressTarget;
            isNeedUpdate = false;
        }
        progressCurrent = next;
        Progress = next / propMax;
        if (isNeedUpdate) return;
        // Cleared before the call, so a callback that queues the next step keeps that step's callback.
        var call = actionCall;
        actionCall = null;
        call?.Invoke();
    }

    /// <summary>The background's width, read once on first use.</summary>
    private float GetBGWidth()
    {
        if (widthBG < 0)
        {
            var bg = imageBG ?? throw new InvalidOperationException($"MyProgressBar on {Name}: imageBG is not set");
            widthBG = bg.SceneObject.UiRect!.SizeDelta.X;
        }
        return widthBG;
    }

    private void SetValue(float v) => propCurrent = progressTarget = progressCurrent = v;
}

using System.Globalization;
using GameShell.Engine.Core;
using GameShell.Engine.Mathematics;
using GameShell.Engine.UI;

/// <summary>
/// Diagnostics overlay: caps the frame rate at 60 and draws the frame rate measured over the last half second of real
/// time in the bottom-left corner of the window ("FPS:" and two decimals; 0.00 until the first half second is over).
/// </summary>
public sealed class show_fps : Behaviour
{
    private float time_delta = 0.5f;
    private float prev_time;
    private float fps;
    private int i_frames;
    private GuiStyle? style;

    /// <summary>The rate the label shows.</summary>
    public float MeasuredFps => fps;

    /// <summary>The label's text as the GUI pass draws it.</summary>
    public string LabelText => "FPS:" + fps.ToString("F2", CultureInfo.InvariantCulture);

    protected override void OnCreate() => World.Time.TargetFrameRate = 60;

    protected override void OnFirstFrame()
    {
        prev_time = (float)World.Time.RealTimeSinceStartup;
        style = new GuiStyle { FontSize = 15, TextColor = Color.White };
    }

    protected override void OnUpdate()
    {
        i_frames++;
        float now = (float)World.Time.RealTimeSinceStartup;
        if (now < prev_time + time_delta) return;
        fps = i_frames / (now - prev_time);
        prev_time = now;
        i_frames = 0;
    }

    protected override void OnGui() =>
        Gui.Label(new Rect(0, Gui.ScreenSize.Y - 20, 200, 200), LabelText, style);
}

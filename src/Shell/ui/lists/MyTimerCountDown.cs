using System.Globalization;
using System.Text;
using GameShell.Engine.Core;
using GameShell.Engine.UI;

/// <summary>
/// Counts seconds down in real time (unaffected by the game clock's scale or pauses) and shows what is left in a text,
/// in Chinese units or in colon form; reports every frame and once when the time is up.
/// </summary>
public sealed class MyTimerCountDown : Behaviour
{
    public const int TimeMin = 60;
    public const int TimeHour = 3600;
    public const int TimeDay = 86400;

    public TextLabel? textShow;
    public int TimeSec;
    public bool isShowUnit = true;
    /// <summary>Real time, in seconds since start, at which <see cref="TimeSec"/> was set.</summary>
    public float TimeUpdate;
    private StringBuilder? strBuilder;
    private TimeUp? timeUp;
    private UpdateCall? updateCall;
    // Every format call fills this one buffer; the main thread is the only caller.
    private static readonly StringBuilder strBuilderStatic = new(32);

    public delegate void TimeUp();

    /// <summary>The whole seconds left.</summary>
    public delegate void UpdateCall(int timeSec);

    protected override void OnCreate()
    {
        strBuilder = new StringBuilder();
        if (textShow is null) textShow = GetComponent<TextLabel>();
    }

    /// <summary>Restarts the countdown from <paramref name="timeSecLeft"/> seconds; each callback replaces the last, also with none.</summary>
    public void UpdateTimeSec(int timeSecLeft, TimeUp? timeUp, UpdateCall? updateCall)
    {
        this.timeUp = timeUp;
        TimeSec = timeSecLeft;
        TimeUpdate = (float)SceneObject.World.Time.RealTimeSinceStartup;
        this.updateCall = updateCall;
    }

    protected override void OnLateUpdate()
    {
        // In double: a float near int.MaxValue would round past it and wrap the count to negative.
        double elapsed = (float)SceneObject.World.Time.RealTimeSinceStartup - TimeUpdate;
        int left = (int)Math.Clamp(Math.Truncate(TimeSec - elapsed), int.MinValue, int.MaxValue);
        if (left <= 0)
        {
            SetText("");
            var up = timeUp;
            timeUp = null;
            updateCall = null;
            up?.Invoke();
            return;
        }
        SetText(TimeSecToString(left, false, isShowUnit));
        updateCall?.Invoke(left);
    }

    /// <summary>
    /// Formats <paramref name="TimeLeft"/> seconds: days "天", hours "小时" (or ":"), minutes "分", seconds "秒" in
    /// unit form; "1天-1:1:01" style in colon form. <paramref name="isIgroZero"/> drops the leading zeros of the
    /// minutes and seconds. Negative times read as 0.
    /// </summary>
    public static string TimeSecToString(int TimeLeft, bool isIgroZero, bool isShowUnit)
    {
        int t = Math.Max(TimeLeft, 0);
        int days = t / TimeDay, hours = t % TimeDay / TimeHour, minutes = t % TimeHour / TimeMin, seconds = t % TimeMin;
        var b = strBuilderStatic.Clear();
        var inv = CultureInfo.InvariantCulture;
        if (t >= TimeDay) b.Append(days.ToString(inv)).Append('天');
        if (t % TimeDay >= TimeHour)
        {
            if (t >= TimeDay) b.Append('-');
            b.Append(hours.ToString(inv)).Append(isShowUnit ? "小时" : ":");
        }
        if (t % TimeHour >= TimeMin)
        {
            b.Append(minutes.ToString(inv));
            if (isShowUnit) b.Append('分');
        }
        else if (!isShowUnit && !isIgroZero) b.Append("00");
        if (isShowUnit)
        {
            if (seconds < 10 && !isIgroZero) b.Append('0');
            b.Append(seconds.ToString(inv)).Append('秒');
        }
        else if (!isIgroZero) b.Append(':').Append(seconds.ToString("00", inv));
        else
        {
            // Without leading zeros the separator only follows something shown before the seconds.
            if (b.Length > 0) b.Append(':').Append(seconds.ToString("00", inv));
            else b.Append(seconds.ToString(inv));
        }
        return b.ToString();
    }

    private void SetText(string text)
    {
        if (textShow is { IsAlive: true } label) label.Text = text;
    }
}

using GameShell.Engine.Platform;

/// <summary>Calls into the host application's native activity, for host code that ignores the result.</summary>
public static class AndroidSDKHelper
{
    /// <summary>The activity the native host publishes; null where there is none (the desktop).</summary>
    public static INativeActivity? CurrentActivity
    {
        get => CurrentActivityKey.Value;
        set => CurrentActivityKey.Value = value;
    }

    private static readonly ContextKey<INativeActivity?> CurrentActivityKey = new("AndroidSDKHelper.CurrentActivity", null);

    /// <summary>Calls <paramref name="methodName"/> on the activity if there is one; any failure is logged, never raised.</summary>
    public static void FuncCall(string methodName, params object?[] param)
    {
        try
        {
            var activity = CurrentActivity;
            if (activity is null)
            {
                Log.Info("FuncCall: no native activity for " + methodName);
                return;
            }
            activity.Call(methodName, param);
        }
        catch (Exception ex)
        {
            Log.Info("call sdk get exception methodName:" + methodName + " message: " + ex.Message);
        }
    }
}

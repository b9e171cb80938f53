using System.Diagnostics.CodeAnalysis;
using GameShell.Engine.Platform;

/// <summary>
/// The scripts' bridge to the native SDKs: downward by activity method name (<see cref="CallSdkFunc"/>), upward by
/// native code sending <see cref="OnSdkCallJson"/> to this component's object by name, which reaches the script callback.
/// </summary>
public class SdkMgr : ComponentSingleton<SdkMgr>
{
    public delegate void SdkCallJson(string str);

    private SdkCallJson? onSdkCallJson;

    public void InitCallBrige(SdkCallJson? onSdkCallJson) => this.onSdkCallJson = onSdkCallJson;

    /// <summary>The activity method's result; the empty string where there is no activity.</summary>
    public string? CallSdkFunc(string strFunc, string? param)
    {
        var activity = AndroidSDKHelper.CurrentActivity;
        if (activity is null) return "";
        return param is null ? activity.Call(strFunc) : activity.Call(strFunc, param);
    }

    /// <summary>Entry point for native messages; one that arrives before the scripts installed their callback is dropped.</summary>
    public void OnSdkCallJson(string arg)
    {
        var callback = onSdkCallJson;
        if (callback is null)
        {
            Log.Warning("OnSdkCallJson: no callback installed, message dropped");
            return;
        }
        callback(arg ?? "");
    }

    [SuppressMessage("Usage", "CA2201", Justification = "Scripts see the exception a missing activity has always raised.")]
    public void TestCallSdk(string strFunc)
    {
        Log.Info("TestCallSdk");
        var activity = AndroidSDKHelper.CurrentActivity
            ?? throw new NullReferenceException("TestCallSdk: there is no native activity");
        Log.Info("TestCallSdk:" + activity.Call(strFunc, "test"));
    }

    public void OnSdkCallTest(string arg) => Log.Info("OnSdkCallTest:" + arg);
}

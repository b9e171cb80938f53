/*
 * Checks the bridge between scripts and a native activity in both directions. Outgoing calls go
 * through SdkMgr or AndroidSDKHelper to a RecordingActivity, whose answer encodes the method name
 * and argument count; incoming messages are sent to the scene object by name and must reach the
 * installed callback. The current activity is static state, so a test that needs one sets it and
 * Dispose clears it again.
 */
using GameShell.Engine.Core;
using GameShell.Engine.Platform;

namespace GameShell.Tests.services;

public sealed class SdkMgrTests : IDisposable
{
    private readonly World _world = new(new ManualClock());
    private readonly SdkMgr _sdk;
    private readonly RecordingActivity _activity = new();

    /// <summary>
    /// The world comes from a field initializer, which runs before this body, so it already exists
    /// when the scene object is created.
    /// </summary>
    public SdkMgrTests() => _sdk = new SceneObject("SdkMgr").AddComponent<SdkMgr>();

    public void Dispose()
    {
        AndroidSDKHelper.CurrentActivity = null;
        _sdk.SceneObject.Destroy();
        _world.Dispose();
    }

    private sealed class RecordingActivity : INativeActivity
    {
        public List<(string Method, object?[] Args)> Calls { get; } = [];
        public Exception? Throw { get; set; }

        public string? Call(string method, params object?[] args)
        {
            // Throws before recording, so a failed call leaves no trace in Calls.
            if (Throw is not null) throw Throw;
            Calls.Add((method, args));
            // The answer shows how many arguments arrived, for example pay:1 for one text; the
            // name nothing stands for a method that returns null.
            return method == "nothing" ? null : method + ":" + args.Length;
        }
    }

    [Fact]
    public void WithoutAnActivityCallsAnswerTheEmptyStringAndFuncCallLogs()
    {
        using var log = Log.Capture();
        Assert.Equal("", _sdk.CallSdkFunc("login", "{}"));
        AndroidSDKHelper.FuncCall("InstallApk");
        Assert.Contains("FuncCall: no native activity for InstallApk", log.Lines);
        // The entry points differ without an activity: CallSdkFunc answers with an empty string,
        // FuncCall logs, and TestCallSdk throws.
        Assert.Throws<NullReferenceException>(() => _sdk.TestCallSdk("ping"));
    }

    [Fact]
    public void ANullParameterCallsTheMethodWithoutArgumentsAndATextWithOne()
    {
        AndroidSDKHelper.CurrentActivity = _activity;
        Assert.Equal("login:0", _sdk.CallSdkFunc("login", null));
        Assert.Equal("pay:1", _sdk.CallSdkFunc("pay", "{\"id\":1}"));
        // A null answer from the activity is passed on as null, not turned into the empty string
        // used when there is no activity.
        Assert.Null(_sdk.CallSdkFunc("nothing", "x"));
        Assert.Equal(["{\"id\":1}"], _activity.Calls[1].Args);
    }

    [Fact]
    public void AFailingActivityRaisesIntoTheCallerButFuncCallOnlyLogs()
    {
        using var log = Log.Capture();
        AndroidSDKHelper.CurrentActivity = _activity;
        _activity.Throw = new InvalidOperationException("boom");
        Assert.Throws<InvalidOperationException>(() => _sdk.CallSdkFunc("login", null));
        AndroidSDKHelper.FuncCall("InstallApk");
        Assert.Contains("call sdk get exception methodName:InstallApk message: boom", log.Lines);
    }

    [Fact]
    public void NativeMessagesSentByObjectNameReachTheLastInstalledCallback()
    {
        using var log = Log.Capture();
        // No callback is installed yet, so this message is lost with a warning; the final list
        // shows that it is not replayed later.
        _sdk.SceneObject.SendMessage("OnSdkCallJson", "dropped", hasArgument: true);
        Assert.True(log.Contains(LogLevel.Warning, "no callback installed"));
        var first = new List<string>();
        var second = new List<string>();
        _sdk.InitCallBrige(first.Add);
        // Installing a second callback replaces the first, which is why first stays empty.
        _sdk.InitCallBrige(second.Add);
        var target = _world.FindObject("SdkMgr")!;
        target.SendMessage("OnSdkCallJson", "", hasArgument: true);
        target.SendMessage("OnSdkCallJson", "{\"event\":\"login\"}", hasArgument: true);
        target.SendMessage("OnSdkCallTest", "hello", hasArgument: true);
        Assert.Empty(first);
        Assert.Equal(["", "{\"event\":\"login\"}"], second);
        Assert.Contains("OnSdkCallTest:hello", log.Lines);
    }

    [Fact]
    public void TestCallSdkLogsTheActivitysAnswer()
    {
        using var log = Log.Capture();
        AndroidSDKHelper.CurrentActivity = _activity;
        _sdk.TestCallSdk("ping");
        Assert.Equal(["TestCallSdk", "TestCallSdk:ping:1"], log.Lines);
    }
}

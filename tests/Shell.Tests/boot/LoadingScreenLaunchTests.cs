using GameShell.Engine.Core;

namespace GameShell.Tests.boot;

/// <summary>The launch component's own part of the loading screen: creation, first frame and the calls the scripts make.</summary>
public sealed class LoadingScreenLaunchTests
{
    [Fact]
    public void CreationSwitchesTheActivationListsAndSkipsEmptyEntries()
    {
        SceneObject? on1 = null, on2 = null, off = null, gone = null;
        using var f = LoadingScreenFixture.Create(configure: launch =>
        {
            on1 = Inactive("on1");
            on2 = Inactive("on2");
            off = new SceneObject("off");
            gone = Inactive("gone");
            gone.Destroy();
            launch.gameObjectsActive = [on1, null, gone, on2];
            launch.gameObjectsDeActive = [null, off];
        });
        Assert.True(on1!.ActiveSelf);
        Assert.True(on2!.ActiveSelf);
        Assert.False(off!.ActiveSelf);
        Assert.False(gone!.ActiveSelf);
    }

    [Fact]
    public void CreationShowsTheLoadingScreenWithTheBarAndWithoutTheSlider()
    {
        using var f = LoadingScreenFixture.Create();
        Assert.True(f.LoadUI.SceneObject.ActiveSelf);
        Assert.True(f.Bar.SceneObject.ActiveInHierarchy);
        Assert.False(f.Slider.SceneObject.ActiveSelf);
        Assert.False(f.Alert.SceneObject.ActiveSelf);
        // The launch component does not keep its object itself, but the managers it attaches do.
        Assert.Same(f.World.PersistentScene, f.Launch!.SceneObject.Scene);
    }

    [Fact]
    public void TheFirstFrameShowsTheStartingTextWithoutMovingTheBar()
    {
        using var f = LoadingScreenFixture.Create();
        f.World.Step();
        Assert.Equal("启动中", f.Status.Text);
        Assert.Equal(0, f.Bar.PropValue);
        Assert.Equal("0.00%", f.Percent.Text);
    }

    [Fact]
    public void TheBootsStepsAddUpToSeventyThreeOfOneHundred()
    {
        using var f = LoadingScreenFixture.Create();
        f.World.Step();
        f.Launch!.UpdateLoading(0, "初始化资源包");
        for (int i = 0; i < 9; i++) f.Launch.UpdateLoading(8, "step " + i);
        f.World.Step();
        Assert.Equal(73, f.Bar.PropValue);
        Assert.Equal("73.00%", f.Percent.Text);
        Assert.Equal("step 8", f.Status.Text);
    }

    [Fact]
    public void TheSliderAndTheBarTakeTurns()
    {
        using var f = LoadingScreenFixture.Create();
        f.Launch!.UpdateSliderDown(0.45f);
        Assert.False(f.Bar.SceneObject.ActiveSelf);
        Assert.True(f.Slider.SceneObject.ActiveSelf);
        Assert.Equal(0.45f, f.Slider.Value);

        f.Launch.UpdateLoadTxt("初始化资源管理");
        Assert.True(f.Bar.SceneObject.ActiveSelf);
        Assert.False(f.Slider.SceneObject.ActiveSelf);
        Assert.Equal("初始化资源管理", f.Status.Text);
        Assert.Equal(0, f.Bar.PropValue);

        f.Launch.UpdateSliderDown(1);
        f.Launch.UpdateLoading(8, "初始化lua");
        Assert.True(f.Bar.SceneObject.ActiveSelf);
        Assert.False(f.Slider.SceneObject.ActiveSelf);
        Assert.Equal(8, f.Bar.PropValue);
    }

    [Fact]
    public void AfterTheLoadingScreenIsDestroyedTheLoadingCallsDoNothing()
    {
        using var f = LoadingScreenFixture.Create();
        f.World.Step();
        f.Launch!.UILoadDestroy();
        Assert.False(f.LoadUI.SceneObject.IsAlive);
        f.Launch.UpdateLoading(8, "late");
        f.Launch.UpdateLoadTxt("late");
        f.Launch.UpdateSliderDown(0.5f);
        f.World.Step(2);
        Assert.Equal("启动中", f.Status.Text);
        Assert.Equal(0, f.Slider.Value);
    }

    [Fact]
    public void TheScriptsContinuationRunsOnceAfterTheFullBarAndTheClearedText()
    {
        using var f = LoadingScreenFixture.Create();
        f.World.Step();
        f.Launch!.UpdateLoading(73, "加载数值");
        f.World.Step();
        var seen = new List<(float Progress, string Text)>();
        f.Launch.MainUILoadCompleted(() => seen.Add((f.Bar.Progress, f.Percent.Text)));
        Assert.Empty(seen);
        f.World.Step(3);
        Assert.Equal([(1f, "")], seen);
    }

    [Fact]
    public void TheLoadingScreenCanBeCompletedWithoutAnAction()
    {
        using var f = LoadingScreenFixture.Create();
        f.Launch!.MainUILoadCompleted(null);
        f.World.Step();
        Assert.Equal("", f.Percent.Text);
        Assert.Equal(100, f.Bar.PropValue);
    }

    [Fact]
    public void TheVersionLineShowsTheAppAndResourceVersions()
    {
        using var f = LoadingScreenFixture.Create();
        f.Launch!.UpdateVersionInfo();
        Assert.Equal("v 1.3\nres:1", f.Version.Text);
    }

    [Fact]
    public void WithoutADownloadTheCurrentLengthIsZero()
    {
        using var f = LoadingScreenFixture.Create();
        Assert.Equal(0, f.Launch!.GetCurrentLength());
    }

    private static SceneObject Inactive(string name)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        return o;
    }
}

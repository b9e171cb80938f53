namespace GameShell.Tests.boot;

public sealed class LoadingScreenTests
{
    [Fact]
    public void ShowLoadOfZeroAdvancesTheBarByOneAndShowsItsText()
    {
        using var f = LoadingScreenFixture.Create(withLaunch: false);
        f.LoadUI.ShowLoad(0, "t", null);
        Assert.Equal("t", f.Status.Text);
        Assert.Equal(1, f.Bar.PropValue);
        f.World.Step();
        Assert.Equal("1.00%", f.Percent.Text);
    }

    [Fact]
    public void ShowLoadRunsItsActionOnceTheBarShowsTheNewValue()
    {
        using var f = LoadingScreenFixture.Create(withLaunch: false);
        f.World.Step();
        string? shownWhenCalled = null;
        int calls = 0;
        f.LoadUI.ShowLoad(25, "loading", () => { calls++; shownWhenCalled = f.Percent.Text; });
        f.World.Step(3);
        Assert.Equal(1, calls);
        Assert.Equal("25.00%", shownWhenCalled);
    }

    [Fact]
    public void ShowLoadTxtChangesOnlyTheText()
    {
        using var f = LoadingScreenFixture.Create(withLaunch: false);
        f.LoadUI.ShowLoad(10, "a", null);
        f.LoadUI.ShowLoadTxt("b");
        Assert.Equal("b", f.Status.Text);
        Assert.Equal(10, f.Bar.PropValue);
    }

    [Fact]
    public void FinishLoadRunsItsActionOnceAfterTheBarReachedItsMaximum()
    {
        using var f = LoadingScreenFixture.Create(withLaunch: false);
        f.LoadUI.ShowLoad(30, "x", null);
        f.World.Step();
        var seen = new List<float>();
        f.LoadUI.FinishLoad(() => seen.Add(f.Bar.Progress));
        f.World.Step(3);
        Assert.Equal([1f], seen);
    }

    [Fact]
    public void ClearingTheProgressTextEmptiesTheBarsPercentage()
    {
        using var f = LoadingScreenFixture.Create(withLaunch: false);
        f.World.Step();
        Assert.Equal("0.00%", f.Percent.Text);
        f.LoadUI.ClearProressTxt();
        Assert.Equal("", f.Percent.Text);
    }

    [Fact]
    public void DestroyRemovesTheWholeLoadingScreen()
    {
        using var f = LoadingScreenFixture.Create(withLaunch: false);
        var screen = f.LoadUI.SceneObject;
        f.LoadUI.Destroy();
        Assert.False(screen.IsAlive);
        Assert.False(f.Bar.IsAlive);
        Assert.False(f.Slider.IsAlive);
    }

    [Theory]
    [InlineData(null, AlertTopUI.DefaultTitle)]
    [InlineData("", AlertTopUI.DefaultTitle)]
    [InlineData("  ", AlertTopUI.DefaultTitle)]
    [InlineData("\t\n", AlertTopUI.DefaultTitle)]
    [InlineData("网络错误", "网络错误")]
    public void TheBannerShowsTheDefaultTitleForABlankOne(string? title, string shown)
    {
        using var f = LoadingScreenFixture.Create(withLaunch: false);
        f.Alert.ShowTopUI("x", title!, null);
        Assert.Equal(shown, f.Alert.textTitle!.Text);
        Assert.Equal("x", f.Alert.textDesc!.Text);
    }

    [Fact]
    public void TheBannerWithoutAnActionShowsNoButtonAndStaysUp()
    {
        using var f = LoadingScreenFixture.Create(withLaunch: false);
        Assert.False(f.Alert.SceneObject.ActiveSelf);
        f.Alert.ShowTopUI("x", "  ", null);
        Assert.True(f.Alert.SceneObject.ActiveInHierarchy);
        Assert.False(f.Alert.buttonConfirm!.SceneObject.ActiveSelf);
        f.World.Step(10);
        Assert.True(f.Alert.SceneObject.ActiveInHierarchy);
        Assert.Equal("提示信息", f.Alert.textTitle!.Text);
    }

    [Fact]
    public void ALaterActionReplacesTheEarlierOneOnTheButton()
    {
        using var f = LoadingScreenFixture.Create(withLaunch: false);
        var calls = new List<string>();
        f.Alert.ShowTopUI("first", "", () => calls.Add("A"));
        f.Alert.ShowTopUI("second", "", () => calls.Add("B"));
        Assert.True(f.Alert.buttonConfirm!.SceneObject.ActiveInHierarchy);
        f.Alert.buttonConfirm.Click();
        Assert.Equal(["B"], calls);
        Assert.Equal(1, f.Alert.buttonConfirm.OnClick.ListenerCount);
        Assert.True(f.Alert.SceneObject.ActiveInHierarchy); // clicking does not hide the banner
    }

    [Fact]
    public void ACallWithoutAnActionHidesTheButtonOfAnEarlierCall()
    {
        using var f = LoadingScreenFixture.Create(withLaunch: false);
        f.Alert.ShowTopUI("first", "", () => { });
        f.Alert.ShowTopUI("second", "", null);
        Assert.False(f.Alert.buttonConfirm!.SceneObject.ActiveSelf);
        Assert.Equal("second", f.Alert.textDesc!.Text);
    }
}

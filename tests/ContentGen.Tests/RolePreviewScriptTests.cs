/*
 * Starts the lobby and inspects the role preview through the fake host, which records engine calls
 * in fake.calls and hands its callbacks to the test. Animations and particles end only when the
 * test invokes those callbacks.
 */
namespace GameShell.ContentGen.Tests;

/// <summary>The lobby's role preview module against the fake host: what it builds, and what a tap does.</summary>
public sealed class RolePreviewScriptTests
{
    [Fact]
    public void TheLobbyOpensThePreviewWhoseCameraDrawsIntoTheTextureThePanelShows()
    {
        using var lua = LuaSandbox.Started();
        // The joined log is the failure message, so a script error is readable in the test report.
        Assert.True(lua.Eval("fake.errors()") == "0", lua.Eval("table.concat(fake.logs, '\\n')"));
        Assert.Equal("true", lua.Eval("fake.called('SetActive HeroSlot true')"));
        var texture = lua.Eval("fake.preview().objects.View.components.TextureImage.Texture");
        // A Lua table prints as "table: ...". This rules out nil, which would let the comparison
        // below pass with both sides missing.
        Assert.StartsWith("table", texture);
        Assert.Equal("true", lua.Eval("fake.opened['Role/role_stage.prefab']:Find('PreviewCamera').components.Camera.TargetTexture == fake.preview().objects.View.components.TextureImage.Texture"));
        Assert.Equal("true", lua.Eval("fake.opened['Role/role_stage.prefab']:Find('HeroSlot').components.MyObj.meshRenderer ~= nil"));
    }

    [Fact]
    public void ATapWavesFlashesAndSparklesOnceUntilTheWaveHasEnded()
    {
        using var lua = LuaSandbox.Started();
        // The record is emptied first, so the checks see only what this tap caused.
        lua.Run("fake.calls = {}; fake.preview().objects.View.onClick()");
        Assert.Equal("true", lua.Eval("fake.called('Play wave') and fake.called('PlayAniCallBack wave')"));
        Assert.Equal("true", lua.Eval("fake.called('ChangeRimColor 0.35') and fake.called('PlayEffectObj Sparkle')"));

        // A second tap while waving does nothing; the wave's end goes back to idle.
        lua.Run("fake.calls = {}; fake.preview().objects.View.onClick(); fake.aniCallback(false, 10)");
        // The callback's false means that the wave is still running, so neither it nor the second
        // tap may reach the host.
        Assert.Equal("0", lua.Eval("#fake.calls"));
        lua.Run("fake.aniCallback(true, 0); fake.particleCallback()");
        Assert.Equal("true", lua.Eval("fake.called('Play idle')"));
        Assert.Contains("wave finished", lua.Eval("table.concat(fake.logs, '|')"), StringComparison.Ordinal);
        Assert.Contains("sparkle finished", lua.Eval("table.concat(fake.logs, '|')"), StringComparison.Ordinal);
        // After the wave has ended a tap must work again, which shows that the busy state was
        // cleared.
        lua.Run("fake.calls = {}; fake.preview().objects.View.onClick()");
        Assert.Equal("true", lua.Eval("fake.called('Play wave')"));
    }
}

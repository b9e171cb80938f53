/*
 * Covers MyObj, which takes over the material of a character's skinned renderer to fade its
 * opacity, flash its rim and swap it for a rim light look. Attaching it to an active object
 * captures the default material and rim values and prepares the second material, so the tests can
 * use it at once. Setters act on the material currently on the renderer, while timed effects
 * advance only as the world steps, by 0.25 s unless a test chooses otherwise. Going back to the
 * default look depends on the values captured at the start.
 */
using System.Numerics;
using GameShell.Engine.Core;

namespace GameShell.Tests.effects;

public sealed class MyObjTests
{
    /// <summary>
    /// The hero needs its skinned body before this call, because adding the component to an active
    /// object initialises it immediately.
    /// </summary>
    private static MyObj Attach(SceneObject hero) => hero.AddComponent<MyObj>();

    [Fact]
    public void EnablingTakesTheRenderersOwnMaterialCapturesItsRimAndMakesTheRimLightMaterial()
    {
        using var w = new EffectsWorld();
        var (hero, body, shared) = w.Character();
        var obj = Attach(hero);

        Assert.Same(body, obj.meshRenderer);
        // The captured material is a copy that has replaced the shared one on the renderer, so
        // changes to it do not reach other users of the shared material.
        Assert.NotSame(shared, obj.materialDef);
        Assert.Same(obj.materialDef, body.SharedMaterial);
        Assert.Same(obj.materialDef, obj.materialCurrent);
        Assert.Equal(new Vector4(0.2f, 0.3f, 0.4f, 1), obj.colorDefault.ToVector4());
        Assert.Equal(0.5f, obj.fRimOffset);
        Assert.Equal(ShellConfig.RimLightShader, obj.materialShow!.ShaderName);
        Assert.False(obj.materialShow.Shader.IsFallback);
        // The two shaders name their texture differently: the default material's _Diffuse is
        // handed to the rim light material as _MainTex.
        Assert.Same(shared.GetTexture("_Diffuse"), obj.materialShow.GetTexture("_MainTex"));

        // The rest of Init runs once per unset field.
        var show = obj.materialShow;
        // A second Init must keep the material it already made; a new one would cut the link to
        // the one the renderer may be showing.
        obj.Init();
        Assert.Same(show, obj.materialShow);
    }

    [Fact]
    public void AnOpacityFadeReachesHalfwayAfterHalfItsTimeAndCallsItsCallbackOnce()
    {
        using var w = new EffectsWorld();
        var obj = Attach(w.Character().Hero);
        obj.ChangeShader();
        int calls = 0;
        // Fades from 1 to 0 in 2 s. Four steps of 0.25 s are 1 s, half the time, so the opacity is
        // then 0.5.
        obj.ChangeShaderPropOpacity(0, 2, () => calls++);
        Assert.Equal(1, obj.shaderOpacityCurrent);
        w.Step(4);
        Assert.Equal(0.5f, obj.meshRenderer!.OwnMaterial!.GetFloat("_Opacity"), 4);
        Assert.True(obj.isChangePropShader);
        w.Step(4);
        Assert.Equal(0, obj.meshRenderer.OwnMaterial!.GetFloat("_Opacity"));
        Assert.False(obj.isChangePropShader);
        // Another second after the end shows that the callback is not called again.
        w.Step(4);
        Assert.Equal(1, calls);
        Assert.Null(obj.objCallFinish);
    }

    [Fact]
    public void AZeroLengthFadeEndsOnTheNextFrameAndANewFadeDropsTheOldCallback()
    {
        using var w = new EffectsWorld();
        var obj = Attach(w.Character().Hero);
        var calls = new List<string>();
        obj.ChangeShaderPropOpacity(0.2f, 5, () => calls.Add("first"));
        w.Step();
        // Replaces a fade that still has most of its 5 s to run. Its callback is dropped, not
        // called early, and a length of zero goes straight to the target on the next step.
        obj.ChangeShaderPropOpacity(0.3f, 0, () => calls.Add("second"));
        w.Step();
        Assert.Equal(["second"], calls);
        Assert.Equal(0.3f, obj.materialCurrent!.GetFloat("_Opacity"));
        Assert.False(obj.isChangePropShader);
    }

    [Fact]
    public void ARimFlashHoldsRedForItsRealTimeEvenWhilePausedThenTheCapturedRimReturns()
    {
        using var w = new EffectsWorld(frameSeconds: 0.125);
        var obj = Attach(w.Character().Hero);
        // A time scale of 0 stops game time, so the flash can end only if it counts unscaled time.
        w.World.Time.TimeScale = 0;
        obj.ChangeRimColor(0.3f);
        var material = obj.meshRenderer!.OwnMaterial!;
        // Two steps of 0.125 s make 0.25 s, short of the 0.3 s asked for, so the flash still
        // holds. The third reaches 0.375 s and ends it.
        w.Step(2);
        Assert.Equal(MyObj.FlashRed.ToVector4(), material.GetColor("_RimColor"));
        Assert.Equal(0.7490196f, material.GetColor("_RimColor").X, 6);
        Assert.Equal(-3, material.GetFloat("_RimOffset"));
        w.Step(1);
        Assert.False(obj.isChangeRimColor);
        Assert.Equal(new Vector4(0.2f, 0.3f, 0.4f, 1), material.GetColor("_RimColor"));
        Assert.Equal(0.5f, material.GetFloat("_RimOffset"));
    }

    [Fact]
    public void TheRimLightLookAndBackLeavesTheDefaultMaterialWithItsFirstRimValues()
    {
        using var w = new EffectsWorld();
        var obj = Attach(w.Character().Hero);
        obj.ChangeShader();
        Assert.Same(obj.materialShow, obj.meshRenderer!.SharedMaterial);
        Assert.Equal(0.6313726f, obj.materialShow!.GetColor("_MainCol").Y, 6);
        obj.SetShaderPropColor("_RimColor", 1, 1, 0, 1);
        // Spoils the default material on purpose. Swapping it back would not be enough to pass;
        // the captured rim colour and offset have to be written to it again.
        obj.materialDef!.SetColor("_RimColor", Vector4.One);
        obj.ChangeShaderDefault();
        Assert.Same(obj.materialDef, obj.meshRenderer.SharedMaterial);
        Assert.Equal(new Vector4(0.2f, 0.3f, 0.4f, 1), obj.materialDef.GetColor("_RimColor"));
        Assert.Equal(0.5f, obj.materialDef.GetFloat("_RimOffset"));
    }

    [Fact]
    public void PropertySettersActOnTheMaterialOnTheRenderer()
    {
        using var w = new EffectsWorld();
        var obj = Attach(w.Character().Hero);
        // Only three components are passed; the alpha is filled in as 1, as the check below shows.
        obj.ChangeShaderColor(0.1f, 0.2f, 0.3f, "_MainCol");
        obj.SetShaderPropFloat("_Gloss", 4);
        obj.SetShaderPropOpacity(0.25f);
        obj.SetShaderPropRimPower(3);
        // Passing null must leave the current material in place, since the values set above are
        // read back from it.
        obj.SetMaterial(null);
        var m = obj.materialCurrent!;
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 1), m.GetColor("_MainCol"));
        Assert.Equal((4f, 0.25f, 3f), (m.GetFloat("_Gloss"), m.GetFloat("_Opacity"), m.GetFloat("_RimPower")));
        Assert.True(m.IsTransparent);
    }

    [Fact]
    public void ThePerFrameCallbackRunsEveryFrameWithoutAnyEffect()
    {
        using var w = new EffectsWorld();
        var obj = Attach(w.Character().Hero);
        int frames = 0;
        // No fade or flash is running, so this shows that the callback does not depend on an
        // active effect.
        obj.objUpdate = () => frames++;
        w.Step(5);
        Assert.Equal(5, frames);
    }

    [Fact]
    public void InitWithoutASkinnedRendererFailsIntoTheCaller()
    {
        using var w = new EffectsWorld();
        var bare = new SceneObject("Rock", world: w.World);
        // Inactive, so adding the component does not initialise it and the explicit Init call is
        // the one that throws. It looks for a skinned renderer and finds none.
        bare.SetActive(false);
        var obj = bare.AddComponent<MyObj>();
        Assert.Throws<IndexOutOfRangeException>(obj.Init);
    }
}

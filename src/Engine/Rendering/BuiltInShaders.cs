using System.Numerics;
using GameShell.Engine.Assets;

namespace GameShell.Engine.Rendering;

/// <summary>
/// The shaders every backend draws and their property defaults, so headless and window modes agree on what a
/// material reads. The rim-light shader's name is a setting; <see cref="RegisterRimLight"/> registers it under that name.
/// </summary>
public static class BuiltInShaders
{
    /// <summary>The lit shader meshes draw with when their material names none: "_Color" times "_MainTex", lit by the scene's light.</summary>
    public const string LitName = "GameShell/Lit";

    /// <summary>UI images drawn grey: the sprite's luminance times the image colour.</summary>
    public const string UiGreyName = "GameShell/UIGrey";

    public const string DefaultRimLightName = "GameShell/RimLight";

    /// <summary>
    /// Defaults of the rim-light shader: "_MainCol" white, "_RimColor" black (no rim), "_RimOffset" 0, "_RimPower" 2, "_Opacity" 1.
    /// A fresh copy each call.
    /// </summary>
    public static MaterialProperties RimLightDefaults()
    {
        var d = new MaterialProperties();
        d.SetColor("_MainCol", Vector4.One);
        d.SetColor("_RimColor", new Vector4(0, 0, 0, 1));
        d.SetFloat("_RimOffset", 0);
        d.SetFloat("_RimPower", 2);
        d.SetFloat("_Opacity", 1);
        return d;
    }

    public static MaterialProperties LitDefaults()
    {
        var d = new MaterialProperties();
        d.SetColor(MaterialProperties.ColorName, Vector4.One);
        return d;
    }

    /// <summary>Registers the lit, grey UI and rim-light shaders (the last under <paramref name="rimLightName"/>).</summary>
    public static void Register(string rimLightName)
    {
        Shader.Register(LitName, LitDefaults());
        Shader.Register(UiGreyName);
        RegisterRimLight(rimLightName);
    }

    public static Shader RegisterRimLight(string name) => Shader.Register(string.IsNullOrEmpty(name) ? DefaultRimLightName : name, RimLightDefaults());
}

using GameShell.Engine.Rendering;

namespace GameShell.Engine.Raylib;

/// <summary>
/// The rim-light shader characters switch to: the texture times "_MainCol", lit, plus "_RimColor" where the surface
/// turns away from the viewer. "_RimOffset" is added to the facing term before it is clamped, so a large negative
/// offset (the hit flash uses -3) lights the whole surface in the rim colour. Alpha is scaled by "_Opacity" for fades.
/// </summary>
public static class RimLightShader
{
    public const string DefaultName = BuiltInShaders.DefaultRimLightName;

    private static readonly string Fragment = $$"""
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragPosition;
        uniform sampler2D _MainTex;
        uniform vec4 _MainCol;
        uniform vec4 _RimColor;
        uniform float _RimOffset;
        uniform float _RimPower;
        uniform float _Opacity;
        {{SceneShaders.Lighting}}
        out vec4 finalColor;
        void main()
        {
            vec4 surface = texture(_MainTex, fragTexCoord) * _MainCol;
            vec3 normal = normalize(fragNormal);
            float facing = clamp(dot(normal, normalize(_CameraPos - fragPosition)) + _RimOffset, 0.0, 1.0);
            float rim = pow(1.0 - facing, max(_RimPower, 0.0001));
            finalColor = vec4(shade(surface.rgb, normal) + _RimColor.rgb * rim, surface.a * _Opacity);
        }
        """;

    public static ShaderDefinition Create() => new(SceneShaders.Vertex, Fragment, ["_MainTex"], BuiltInShaders.RimLightDefaults());
}

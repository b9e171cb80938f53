using System.Numerics;
using GameShell.Engine.Rendering;

namespace GameShell.Engine.Raylib;

/// <summary>
/// The rim-light shader characters switch to: the texture times "_MainCol", plus "_RimColor" where the surface turns
/// away from the viewer. "_RimOffset" is added to the facing term before it is clamped, so a large negative offset
/// (the hit flash uses -3) lights the whole surface in the rim colour. Alpha is scaled by "_Opacity" for fades.
/// </summary>
public static class RimLightShader
{
    public const string DefaultName = "GameShell/RimLight";

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragToEye;
        void main()
        {
            vec4 viewPosition = matView * matModel * vec4(vertexPosition, 1.0);
            fragTexCoord = vertexTexCoord;
            fragNormal = mat3(matView) * normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragToEye = -viewPosition.xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragToEye;
        uniform sampler2D _MainTex;
        uniform vec4 _MainCol;
        uniform vec4 _RimColor;
        uniform float _RimOffset;
        uniform float _RimPower;
        uniform float _Opacity;
        out vec4 finalColor;
        void main()
        {
            vec4 surface = texture(_MainTex, fragTexCoord) * _MainCol;
            float facing = clamp(dot(normalize(fragNormal), normalize(fragToEye)) + _RimOffset, 0.0, 1.0);
            float rim = pow(1.0 - facing, max(_RimPower, 0.0001));
            finalColor = vec4(surface.rgb + _RimColor.rgb * rim, surface.a * _Opacity);
        }
        """;

    public static ShaderDefinition Create()
    {
        var defaults = new MaterialProperties();
        defaults.SetColor("_MainCol", Vector4.One);
        defaults.SetColor("_RimColor", new Vector4(1, 1, 1, 1));
        defaults.SetFloat("_RimOffset", 0);
        defaults.SetFloat("_RimPower", 2);
        defaults.SetFloat("_Opacity", 1);
        return new ShaderDefinition(Vertex, Fragment, ["_MainTex"], defaults);
    }
}

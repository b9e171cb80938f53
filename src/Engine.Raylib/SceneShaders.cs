using GameShell.Engine.Rendering;

namespace GameShell.Engine.Raylib;

/// <summary>
/// GLSL shared by the mesh shaders: one vertex stage that skins on the GPU when "_Skinned" is 1 (joint matrices in
/// "boneMatrices", mesh space to world) and hands world position and normal to the fragment stage; the lighting
/// helper every lit fragment stage uses; the lit default shader and the grey UI shader.
/// </summary>
internal static class SceneShaders
{
    /// <summary>Most joints one skinned draw may carry.</summary>
    public const int MaxJoints = 64;

    public static readonly string Vertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexBoneIds;
        in vec4 vertexBoneWeights;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform mat4 matNormal;
        uniform mat4 boneMatrices[{{MaxJoints}}];
        uniform int _Skinned;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragPosition;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            if (_Skinned == 1)
            {
                mat4 skin = vertexBoneWeights.x * boneMatrices[int(vertexBoneIds.x)]
                          + vertexBoneWeights.y * boneMatrices[int(vertexBoneIds.y)]
                          + vertexBoneWeights.z * boneMatrices[int(vertexBoneIds.z)]
                          + vertexBoneWeights.w * boneMatrices[int(vertexBoneIds.w)];
                vec4 world = skin * vec4(vertexPosition, 1.0);
                fragPosition = world.xyz;
                fragNormal = normalize(mat3(skin) * vertexNormal);
                gl_Position = matProjection * matView * world;
            }
            else
            {
                fragPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
                fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
                gl_Position = mvp * vec4(vertexPosition, 1.0);
            }
        }
        """;

    /// <summary>Uniforms and the function that lights a colour; unlit (the colour as it is) when "_Lit" is 0.</summary>
    public const string Lighting = """
        uniform int _Lit;
        uniform vec3 _LightDir;
        uniform vec4 _LightColor;
        uniform vec4 _Ambient;
        uniform vec3 _CameraPos;
        vec3 shade(vec3 color, vec3 normal)
        {
            if (_Lit == 0) return color;
            float diffuse = max(dot(normal, -_LightDir), 0.0);
            return color * (_Ambient.rgb + _LightColor.rgb * diffuse);
        }
        """;

    public static readonly string LitFragment = $$"""
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragPosition;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        {{Lighting}}
        out vec4 finalColor;
        void main()
        {
            vec4 surface = texture(_MainTex, fragTexCoord) * _Color;
            finalColor = vec4(shade(surface.rgb, normalize(fragNormal)), surface.a);
        }
        """;

    /// <summary>A 2D fragment stage for raylib's default vertex stage: the texture's luminance, tinted.</summary>
    public const string UiGreyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            float g = dot(t.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(vec3(g), t.a) * colDiffuse * fragColor;
        }
        """;

    public static ShaderDefinition Lit() => new(Vertex, LitFragment, ["_MainTex"], BuiltInShaders.LitDefaults());
}

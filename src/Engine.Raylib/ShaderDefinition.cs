using GameShell.Engine.Rendering;

namespace GameShell.Engine.Raylib;

/// <summary>
/// GLSL 330 sources of a mesh shader. Vertex inputs and matrices use raylib's names (vertexPosition, vertexTexCoord,
/// vertexNormal; mvp, matModel, matView, matNormal). Texture properties bind to the samplers named in <see cref="TextureNames"/>
/// (at most four); colour and float properties set the uniforms of the same name, over <see cref="Defaults"/>.
/// </summary>
public sealed record ShaderDefinition(string VertexSource, string FragmentSource, IReadOnlyList<string> TextureNames, MaterialProperties Defaults);

/*
 * Describes the effect classes and the 3D engine types behind them to the script registry.
 * Register adds the material controller and the clip and particle callbacks with their delegate
 * types, then hands the same registry to RegisterScene for cameras, renderers, materials, clip
 * players, emitters and colliders. Member names are string literals, so the C# compiler does not
 * carry a rename in a host class over to these lists. TextureImage and Material also have entries
 * in EngineRegistry, and what a script sees of them is the sum of both.
 */
using GameShell.Engine.Animation;
using GameShell.Engine.Assets;
using GameShell.Engine.Particles;
using GameShell.Engine.Rendering;
using GameShell.Engine.Scene3D;
using GameShell.Scripting;

namespace GameShell.script.registry;

/// <summary>
/// Scene effects (the material controller, clip and particle callbacks) and the 3D engine types they work with:
/// cameras, renderers, materials by property name, clip players and their clip states, particle emitters, colliders.
/// </summary>
internal static class EffectsRegistry
{
    public static void Register(LuaRegistry r)
    {
        // The names have to match the host members letter for letter, timeColorDurantion and
        // timeDurantion included. Running state such as shaderOpacityCurrent and timeChangeStart
        // is registered as Field, so a script can write it as well as read it.
        r.Type<MyObj>()
            .Method("Init", "ChangeShader", "ChangeShaderColor", "ChangeShaderDefault", "SetMaterial", "SetShaderPropFloat", "SetShaderPropColor",
                "SetShaderPropOpacity", "SetShaderPropRimPower", "ChangeShaderProp", "ChangeRimColor", "ChangeShaderPropOpacity")
            .Field("animation", "shoot", "shoot2", "shoot3", "meshRenderer", "materialDef", "materialShow", "materialCurrent", "objUpdate",
                "shaderOpacityTarget", "shaderOpacityCurrent", "isChangePropShader", "colorDefault", "fRimOffset", "isChangeRimColor",
                "timeChangeColorStart", "timeColorDurantion", "timeChangeStart", "timeDurantion", "objCallFinish");
        // Delegate types are registered apart from the fields that hold callbacks, so a new kind
        // of callback on MyObj needs an entry in both places.
        r.Delegate<MyObj.ObjUpdate>();
        r.Delegate<MyObj.ObjCallFinish>();

        r.Type<AnimationMgr>().Static("GetInstance", "PlayAniCallBack").Method("GetObj").Field("ClearAllAni", "isClearAll");
        r.Type<AnimationObj>().Method("updateFrame").Field("isFinish", "ani", "action", "aniClip", "clipName", "isCanClear", "frameCurrent");
        r.Delegate<AnimationObj.AniUpdateCall>();
        r.Delegate<AnimationObj.AniFinishCall>();

        r.Type<MyParticle>().Static("PlayEffectObjJust", "PlayEffectObj").Method("Play").Field("onParticleStop");
        r.Delegate<MyParticle.OnParticleStop>();
        r.Type<ParticleMgr>().Static("PlayEffectObj");

        RegisterScene(r);
    }

    private static void RegisterScene(LuaRegistry r)
    {
        r.Enum<CameraProjection>();
        r.Enum<CameraClear>();
        // What a script may set is listed under Field; the pixel sizes and Aspect can only be
        // read. Main is static and read-only, whereas IsMainCamera can be set on a camera.
        r.Type<Camera>()
            .Field("Projection", "FieldOfView", "OrthographicSize", "NearClip", "FarClip", "ClearFlags", "BackgroundColor", "Depth",
                "CullingMask", "ViewportRect", "TargetTexture", "IsMainCamera")
            .ReadOnly("PixelRect", "PixelWidth", "PixelHeight", "Aspect")
            .StaticReadOnly("Main")
            .Method("WorldToScreenPoint", "ScreenToWorldPoint", "WorldToViewportPoint", "ViewportToWorldPoint", "ScreenToViewportPoint",
                "ViewportToScreenPoint", "ScreenPointToRay", "ViewportPointToRay");
        // The lambda fixes the constructor scripts get: width first, then height, both whole
        // numbers.
        r.Type<RenderTexture>().Constructor((int width, int height) => new RenderTexture(width, height));
        // A camera's render texture is shown by a texture image.
        r.Type<GameShell.Engine.UI.TextureImage>().Field("Texture");
        r.Type<Renderer>().Field("SharedMaterial", "OwnMaterial", "SharedMaterials", "OwnMaterials").ReadOnly("WorldBounds");
        // No members are listed, but the entry still counts: GetComponent in EngineRegistry
        // accepts only registered type names and throws for others.
        r.Type<MeshRenderer>();
        r.Type<SkinnedMeshRenderer>().Field("Mesh", "Bones", "RootBone");
        r.Type<MeshFilter>().Field("Mesh", "BuiltIn");
        r.Enum<BuiltInMesh>();
        r.Type<Mesh>().ReadOnly("VertexCount", "TriangleCount", "IsSkinned");
        // The constructor takes an existing Material, so a script builds a new one from another.
        // EngineRegistry.RegisterAssets adds ShaderName to this same type, so the registry has to
        // accept two descriptions of it.
        r.Type<Material>()
            .Constructor((Material other) => new Material(other))
            .Field("RenderQueue").ReadOnly("IsTransparent")
            .Method("SetColor", "GetColor", "SetFloat", "GetFloat", "SetTexture", "GetTexture", "HasProperty");
        r.Type<Shader>().ReadOnly("IsFallback").Static("Find");
        r.Type<DirectionalLight>().Field("Color", "Intensity");
        r.Type<BoxCollider>().Field("Center", "Size", "IsTrigger");

        r.Type<ClipPlayer>()
            .Field("Clip", "PlayOnEnable", "WrapMode")
            .ReadOnly("IsPlaying", "ClipCount", "States")
            .Method("Play", "Stop", "GetState", "GetClip", "AddClip", "RemoveClip", "IsPlayingClip", "SampleNow");
        r.Type<ClipState>().Field("Time", "NormalizedTime", "Speed", "WrapMode", "Weight").ReadOnly("Name", "Clip", "Length", "FrameRate", "IsPlaying");

        r.Enum<ParticleStopAction>();
        r.Enum<ParticleScalingMode>();
        r.Enum<ParticleSimulationSpace>();
        // The playing and emitting flags, ParticleCount and Time are read-only; a script acts on
        // the emitter through Play, Stop, Clear and Emit.
        r.Type<ParticleEmitter>()
            .Field("Duration", "Looping", "PlayOnEnable", "StartLifetime", "StartSpeed", "StartSize", "StartColor", "GravityModifier",
                "SimulationSpace", "ScalingMode", "MaxParticles", "StopAction", "EndColor", "ColorOverLifetime", "EndSizeScale",
                "EmissionRate", "ConeAngle", "ShapeRadius", "Sprite", "Texture")
            .ReadOnly("IsPlaying", "IsEmittingOrAlive", "IsStopped", "IsEmitting", "ParticleCount", "Time")
            .Method("Play", "Stop", "Clear", "Emit");
    }
}

using System.Numerics;
using GameShell.Engine.Animation;
using GameShell.Engine.Assets;
using GameShell.Engine.Core;
using GameShell.Engine.Mathematics;
using GameShell.Engine.Scene3D;

/// <summary>
/// Shader effects of a skinned character the scripts control: switches its renderer between the default material and
/// a rim-light material, sets shader properties by name, fades "_Opacity" with a completion callback, flashes a red
/// rim for a while, and calls a script function every frame. Times are real time (they run during a pause).
/// </summary>
public sealed class MyObj : Behaviour
{
    public delegate void ObjUpdate();
    public delegate void ObjCallFinish();

    /// <summary>The grey "_MainCol" of the rim-light look: 161/255 in each colour channel.</summary>
    public static readonly Color ShowGrey = new(161f / 255, 161f / 255, 161f / 255, 1);

    /// <summary>The rim colour of a hit flash: 191/255 red.</summary>
    public static readonly Color FlashRed = new(191f / 255, 0, 0, 1);

    public const float FlashRimOffset = -3;

    public ClipPlayer? animation;
    public Transform? shoot;
    public Transform? shoot2;
    public Transform? shoot3;
    public SkinnedMeshRenderer? meshRenderer;
    public Material? materialDef;
    public Material? materialShow;
    public Material? materialCurrent;
    public ObjUpdate? objUpdate;
    public float shaderOpacityTarget = 1;
    public float shaderOpacityCurrent = 1;
    public bool isChangePropShader;
    public Color colorDefault;
    public float fRimOffset;
    public bool isChangeRimColor;
    public float timeChangeColorStart;
    public float timeColorDurantion;
    public float timeChangeStart;
    public float timeDurantion;
    public ObjCallFinish? objCallFinish;

    private float Now => (float)World.Time.RealTimeSinceStartup;

    /// <summary>The material currently on the renderer; property changes act on it.</summary>
    private Material RendererMaterial => meshRenderer!.OwnMaterial!;

    protected override void OnEnable()
    {
        Init();
        SetMaterial(materialDef);
    }

    /// <summary>Finds what is not set: the renderer, the default material (capturing its rim values), the rim-light material.</summary>
    /// <exception cref="IndexOutOfRangeException">No skinned mesh renderer on the object or its active children.</exception>
    public void Init()
    {
        if (meshRenderer is null)
        {
            // Indexing the first of none throws the index error the scripts expect from an object without one.
            meshRenderer = SceneObject.GetComponentsInChildren<SkinnedMeshRenderer>().ToArray()[0];
        }
        if (materialDef is null)
        {
            materialDef = meshRenderer.OwnMaterial;
            if (materialDef is not null)
            {
                colorDefault = Color.FromVector4(materialDef.GetColor("_RimColor"));
                fRimOffset = materialDef.GetFloat("_RimOffset");
            }
        }
        if (materialShow is null)
        {
            materialShow = new Material(Shader.Find(ShellConfig.RimLightShader)) { Name = "materialShow" };
            materialShow.SetTexture("_MainTex", materialDef?.GetTexture("_Diffuse"));
        }
    }

    /// <summary>Puts <paramref name="mat"/> on the renderer as its own material; nothing for none.</summary>
    public void SetMaterial(Material? mat)
    {
        if (mat is null) return;
        meshRenderer!.OwnMaterial = mat;
        materialCurrent = mat;
    }

    /// <summary>The rim-light look: the show material with a grey "_MainCol".</summary>
    public void ChangeShader()
    {
        Init();
        SetMaterial(materialShow);
        RendererMaterial.SetColor("_MainCol", ShowGrey.ToVector4());
    }

    /// <summary>Back to the default material with its captured rim colour and offset.</summary>
    public void ChangeShaderDefault()
    {
        Init();
        SetMaterial(materialDef);
        RestoreRim();
    }

    public void ChangeShaderColor(float r, float g, float b, string key) => RendererMaterial.SetColor(key, new Vector4(r, g, b, 1));

    public void SetShaderPropColor(string key, float r, float g, float b, float a) => RendererMaterial.SetColor(key, new Vector4(r, g, b, a));

    public void SetShaderPropFloat(string key, float v) => RendererMaterial.SetFloat(key, v);

    public void SetShaderPropOpacity(float v) => RendererMaterial.SetFloat("_Opacity", v);

    public void SetShaderPropRimPower(float v) => RendererMaterial.SetFloat("_RimPower", v);

    /// <summary>Kept for the scripts; does nothing.</summary>
    public void ChangeShaderProp() { }

    /// <summary>Holds a red rim (offset -3 lights the whole surface) for <paramref name="durantion"/> seconds of real time.</summary>
    public void ChangeRimColor(float durantion)
    {
        timeChangeColorStart = Now;
        timeColorDurantion = durantion;
        RendererMaterial.SetColor("_RimColor", FlashRed.ToVector4());
        RendererMaterial.SetFloat("_RimOffset", FlashRimOffset);
        isChangeRimColor = true;
    }

    /// <summary>Fades "_Opacity" from its current value to <paramref name="target"/>; a running fade is replaced and its callback dropped.</summary>
    public void ChangeShaderPropOpacity(float target, float durantion, ObjCallFinish? objCallFinish)
    {
        shaderOpacityCurrent = RendererMaterial.GetFloat("_Opacity");
        shaderOpacityTarget = target;
        timeDurantion = durantion;
        timeChangeStart = Now;
        this.objCallFinish = objCallFinish;
        isChangePropShader = true;
    }

    protected override void OnUpdate()
    {
        objUpdate?.Invoke();
        float now = Now;
        if (isChangePropShader)
        {
            float t = (now - timeChangeStart) / timeDurantion;
            bool ended = false;
            // A zero duration gives infinity (or NaN for 0/0): either way the fade is over.
            if (!(t < 1))
            {
                isChangePropShader = false;
                t = 1;
                ended = true;
            }
            float k = Math.Clamp(t, 0f, 1f);
            RendererMaterial.SetFloat("_Opacity", shaderOpacityCurrent + (shaderOpacityTarget - shaderOpacityCurrent) * k);
            if (ended)
            {
                var finish = objCallFinish;
                objCallFinish = null;
                finish?.Invoke();
            }
        }
        if (isChangeRimColor && !((now - timeChangeColorStart) / timeColorDurantion < 1))
        {
            isChangeRimColor = false;
            RestoreRim();
        }
    }

    private void RestoreRim()
    {
        RendererMaterial.SetColor("_RimColor", colorDefault.ToVector4());
        RendererMaterial.SetFloat("_RimOffset", fRimOffset);
    }
}

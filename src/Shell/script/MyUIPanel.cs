using GameShell.Engine.Assets;
using GameShell.Engine.Core;
using GameShell.Engine.UI;

/// <summary>
/// The root component of a script-driven panel: named lists of the panel's objects, labels, buttons, sprites,
/// textures, fonts, curves and animations (filled by the template) that the scripts search by name.
/// </summary>
/// <remarks>At creation the object's name loses any "(Clone)" and names the panel for the scripts unless a name was given.</remarks>
public class MyUIPanel : Behaviour
{
    private const string CloneSuffix = "(Clone)";

    public string? nameForLua;
    /// <summary>Marks the panel as script-driven; only scripts read it.</summary>
    public bool isUseLuaPanel = true;
    public List<SceneObject?>? m_lstGameObj = [];
    public List<TextLabel?>? m_lstLabel = [];
    public List<Sprite?>? m_lstSprite = [];
    public List<Texture?>? m_lstTexture = [];
    public List<Button?>? m_lstUIButton = [];
    public List<Font?>? m_lstFont = [];
    public List<TransformCurve?>? m_lstAnimCurve = [];
    /// <summary>The panel's animations (the engine's clips stand in for animation controllers).</summary>
    public List<AnimationClip?>? m_AnimaControl = [];

    protected override void OnCreate() => Init();

    /// <summary>Normalises the names again; <paramref name="paramStart"/> is not used.</summary>
    public void StartInit(List<object?>? paramStart) => Init();

    public SceneObject? findGameObj(string name) => UiNameSearch.Find(m_lstGameObj, name);

    /// <summary>A listed button, else the button of the listed object of that name.</summary>
    public Button? findUIButton(string name) =>
        UiNameSearch.Find(m_lstUIButton, name) ?? findGameObj(name)?.GetComponent<Button>();

    /// <summary>A listed label, else the label of the listed object of that name.</summary>
    public TextLabel? findUILable(string name) =>
        UiNameSearch.Find(m_lstLabel, name) ?? findGameObj(name)?.GetComponent<TextLabel>();

    /// <summary>A listed sprite; no scene object carries a sprite, so there is no fallback.</summary>
    public Sprite? findUISprite(string name) => UiNameSearch.Find(m_lstSprite, name);

    /// <summary>A listed texture; no scene object carries a texture, so there is no fallback.</summary>
    public Texture? findUITexture(string name) => UiNameSearch.Find(m_lstTexture, name);

    /// <summary>Deactivates every listed object.</summary>
    public void HiddenAllObj() => Hide(m_lstGameObj);

    internal static void Hide(List<SceneObject?>? objects)
    {
        if (objects is null) return;
        foreach (var o in objects)
            if (o is { IsAlive: true }) o.SetActive(false);
    }

    private void Init()
    {
        string name = SceneObject.Name.Replace(CloneSuffix, "");
        SceneObject.Name = name;
        if (string.IsNullOrWhiteSpace(nameForLua)) nameForLua = name;
    }
}

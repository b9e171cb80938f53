using System.Diagnostics.CodeAnalysis;
using GameShell.Engine.Assets;
using GameShell.Engine.Core;
using GameShell.Engine.UI;

/// <summary>
/// A script-driven object: named lists like <see cref="MyUIPanel"/>, four life-cycle callbacks the scripts set,
/// and class-level operations that attach one script function to a button.
/// </summary>
/// <remarks>The callbacks live until the component is destroyed: <see cref="objDestroy"/> runs a last time, then all four are cleared.</remarks>
public class MyLuaObject : Behaviour
{
    public List<SceneObject?>? gameObjects = [];
    public ObjEnable? objEnable;
    public ObjDisable? objDisable;
    public ObjDestroy? objDestroy;
    /// <summary>Held for the scripts; the host never calls it.</summary>
    public ObjStart? objStart;
    public List<TextLabel?>? m_lstText = [];
    public List<Sprite?>? m_lstSprite = [];
    public List<Texture?>? m_lstTexture = [];
    public List<Button?>? m_lstButton = [];
    public List<Font?>? m_lstFont = [];
    public List<TransformCurve?>? m_lstAnimCurve = [];
    /// <summary>The object's animations (the engine's clips stand in for animation controllers).</summary>
    public List<AnimationClip?>? m_AnimaControl = [];

    public delegate void ObjEnable();

    public delegate void ObjDisable();

    public delegate void ObjDestroy();

    public delegate void ObjStart();

    public delegate void ClickEvent();

    protected override void OnEnable() => objEnable?.Invoke();

    protected override void OnDisable() => objDisable?.Invoke();

    protected override void OnDestroy()
    {
        objDestroy?.Invoke();
        objEnable = null;
        objDisable = null;
        objDestroy = null;
        objStart = null;
    }

    public SceneObject? findObj(string name) => UiNameSearch.Find(gameObjects, name);

    public SceneObject? findGameObj(string name) => findObj(name);

    /// <exception cref="NullReferenceException">No listed object has that name.</exception>
    [SuppressMessage("Usage", "CA2201", Justification = "Scripts see the exception a missing object has always raised.")]
    public void setGameObjVisable(string name, bool isVisable)
    {
        var obj = findObj(name) ?? throw new NullReferenceException($"setGameObjVisable: no object named \"{name}\"");
        obj.SetActive(isVisable);
    }

    public Button? findUIButton(string name) =>
        UiNameSearch.Find(m_lstButton, name) ?? findObj(name)?.GetComponent<Button>();

    public TextLabel? findUILable(string name) =>
        UiNameSearch.Find(m_lstText, name) ?? findObj(name)?.GetComponent<TextLabel>();

    public Sprite? findUISprite(string name) => UiNameSearch.Find(m_lstSprite, name);

    public Texture? findUITexture(string name) => UiNameSearch.Find(m_lstTexture, name);

    public void HiddenAllObj() => MyUIPanel.Hide(gameObjects);

    public static MyLuaObject? getLuaCom(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<MyLuaObject>();
    }

    /// <summary>Leaves <paramref name="action"/> as the only click listener of the object's button (none when it is null).</summary>
    /// <exception cref="NullReferenceException">The object has no button.</exception>
    [SuppressMessage("Usage", "CA2201", Justification = "Scripts see the exception a missing button has always raised.")]
    public static void addButtonListener(SceneObject obj, ClickEvent? action)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var button = obj.GetComponent<Button>() ?? throw new NullReferenceException($"addButtonListener: {obj.Name} has no Button");
        addButtonComListener(button, action);
    }

    /// <summary>Removes every click listener of <paramref name="button"/>, the template's included, then adds <paramref name="action"/>.</summary>
    public static void addButtonComListener(Button button, ClickEvent? action)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.OnClick.RemoveAllListeners();
        if (action is not null) button.OnClick.AddListener(action.Invoke);
    }

    public static void addButtonDownListener(SceneObject obj, ClickEvent? action) { }

    public static void addButtonUpListener(SceneObject obj, ClickEvent? action) { }
}

using GameShell.Engine.Assets;
using GameShell.Engine.Core;
using GameShell.Engine.UI;

namespace GameShell.ContentGen.Tests;

/// <summary>The fields of the UI panel bridge that the templates set, so the templates can be instantiated here.</summary>
public sealed class StandInPanel : Behaviour
{
    public string? nameForLua;
    public bool isUseLuaPanel = true;
    public List<SceneObject?>? m_lstGameObj;
    public List<TextLabel?>? m_lstLabel;
    public List<Sprite?>? m_lstSprite;
    public List<Texture?>? m_lstTexture;
    public List<Button?>? m_lstUIButton;
}

/// <summary>The field of the design-data component that the data object sets.</summary>
public sealed class StandInDataMgr : Behaviour
{
    public TextAsset?[]? texts;
}

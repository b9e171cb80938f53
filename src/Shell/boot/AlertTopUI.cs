using GameShell.Engine.Core;
using GameShell.Engine.UI;

/// <summary>
/// The banner across the top that shows a message under a title, with a confirm button only when an action is given.
/// It never hides itself: the boot shows its stopping errors without a button, so they stay on screen.
/// </summary>
public sealed class AlertTopUI : Behaviour
{
    public const string DefaultTitle = "提示信息";

    public TextLabel? textTitle;
    public TextLabel? textDesc;
    public Button? buttonConfirm;

    /// <summary>
    /// Shows the banner with <paramref name="desc"/> under <paramref name="title"/> (the default title when blank).
    /// With an action the confirm button shows and calls it, replacing any earlier action; without one it hides.
    /// </summary>
    public void ShowTopUI(string desc, string title, Action? action)
    {
        SceneObject.SetActive(true);
        TxtMgr.SetTextValue(textTitle!, Tools.isNullString(title) ? DefaultTitle : title);
        TxtMgr.SetTextValue(textDesc!, desc);
        buttonConfirm!.SceneObject.SetActive(action is not null);
        if (action is null) return;
        buttonConfirm.OnClick.RemoveAllListeners();
        buttonConfirm.OnClick.AddListener(action);
    }
}

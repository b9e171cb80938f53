using GameShell.Engine.Input;

namespace GameShell.Engine.UI;

/// <summary>A control that runs its click listeners when the primary button is pressed and released over it.</summary>
public sealed class Button : UiControl, IPointerClickHandler
{
    public UiEvent OnClick { get; private set; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable) return;
        OnClick.Invoke();
    }

    /// <summary>Runs the click listeners as a user click would, interactable or not.</summary>
    public void Click() => OnClick.Invoke();
}

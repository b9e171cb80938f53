using GameShell.Engine.Core;
using GameShell.Engine.Input;
using GameShell.Engine.Mathematics;

namespace GameShell.Engine.UI;

/// <summary>Base of the interactive controls: the interactable flag and a colour tint of the target graphic for hover, press and disabled.</summary>
public abstract class UiControl : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;

    /// <summary>The graphic tinted by the control's state; the first graphic of the object when not set.</summary>
    public Graphic? TargetGraphic;

    public ControlTransition Transition = ControlTransition.ColorTint;

    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>A control that is not interactable ignores the pointer and shows <see cref="DisabledColor"/>.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) IsPressed = false;
            ApplyTint();
        }
    }

    /// <summary>Interactable, enabled and on an active object.</summary>
    public bool IsInteractable => _interactable && IsActiveAndEnabled;

    public bool IsHovered { get; private set; }

    public bool IsPressed { get; private set; }

    protected internal override void OnCreate()
    {
        TargetGraphic ??= SceneObject.GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        IsHovered = IsPressed = false;
        if (Component.IsLive(TargetGraphic)) TargetGraphic!.StateTint = Color.White;
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsHovered = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsHovered = false;
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable) return;
        IsPressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        IsPressed = false;
        ApplyTint();
    }

    /// <summary>The tint the state asks for.</summary>
    public Color StateColor =>
        !_interactable ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HighlightedColor : NormalColor;

    protected void ApplyTint()
    {
        // Found late as well as at creation, for code that adds the control before its graphic.
        if (TargetGraphic is null && IsAlive) TargetGraphic = SceneObject.GetComponent<Graphic>();
        if (!Component.IsLive(TargetGraphic)) return;
        TargetGraphic!.StateTint = Transition == ControlTransition.ColorTint ? StateColor : Color.White;
    }
}

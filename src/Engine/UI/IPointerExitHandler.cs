namespace GameShell.Engine.UI;

/// <summary>Receives a pointer event when the pointer left the object and its descendants.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

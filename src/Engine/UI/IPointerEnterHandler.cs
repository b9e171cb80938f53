namespace GameShell.Engine.UI;

/// <summary>Receives a pointer event when the pointer moved onto the object or one of its descendants.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

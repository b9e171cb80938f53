namespace GameShell.Engine.UI;

/// <summary>Receives a pointer event when the button of a drag of the object was released.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

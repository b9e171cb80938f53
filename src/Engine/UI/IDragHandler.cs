namespace GameShell.Engine.UI;

/// <summary>Receives a pointer event when the pointer moved during a drag of the object.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

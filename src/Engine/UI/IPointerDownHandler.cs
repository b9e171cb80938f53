namespace GameShell.Engine.UI;

/// <summary>Receives a pointer event when a pointer button went down over the object.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/*
 * Turns the engine's event interface calls into optional script callbacks held in public delegate
 * fields, with none for pointer enter and exit. Each handler reads its field when the event
 * arrives, so a callback can be set, replaced or cleared at any time, and an event whose field is
 * null is dropped. No state is kept between events: begin, drag and end each test the scroll view
 * afresh.
 */
using GameShell.Engine.Core;
using GameShell.Engine.Physics2D;
using GameShell.Engine.Platform;
using GameShell.Engine.UI;

/// <summary>
/// The event relay scripts put on a scene object: each pointer, drag, 2D contact and 2D trigger event of the object is
/// handed unchanged to the callback in its slot. Drags also reach <see cref="mScrollRect"/> first, so an item inside
/// a scroll view still scrolls it. Scripts get it from <c>Tools.AddEventListner</c>.
/// </summary>
public class MyEventListener : Behaviour,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
    IDragHandler, IBeginDragHandler, IEndDragHandler, ICollision2DHandler, ITrigger2DHandler
{
    public delegate void OnDragDel(PointerEventData eventData);
    public delegate void OnBeginDragDel(PointerEventData eventData);
    public delegate void OnEndDragDel(PointerEventData eventData);
    public delegate void OnPointEvent(PointerEventData eventData);
    public delegate void OnCollisionEnter2DDel(Collision2D eventData);
    public delegate void OnCollisionStay2DDel(Collision2D eventData);
    public delegate void OnCollisionExit2DDel(Collision2D eventData);
    public delegate void OnTriggerEnter2DDel(Collider2D eventData);
    public delegate void OnTriggerStayDel(Collider2D eventData);
    public delegate void OnTriggerExit2DDel(Collider2D eventData);

    /// <summary>A scroll view that also receives this object's drags, while it is alive.</summary>
    public ScrollView? mScrollRect;
    public OnDragDel? onDragDel;
    public OnBeginDragDel? onBeginDragDel;
    public OnEndDragDel? onEndDragDel;
    /// <summary>
    /// Down, up and click share one delegate type, so a single handler can serve all three; each
    /// drag, contact and trigger slot has its own type.
    /// </summary>
    public OnPointEvent? onPointDown;
    public OnPointEvent? onPointUp;
    public OnPointEvent? onPointClick;
    public OnCollisionEnter2DDel? onCollisionEnter;
    public OnCollisionStay2DDel? onCollisionStay;
    public OnCollisionExit2DDel? onCollisionExit;
    public OnTriggerEnter2DDel? onTriggerEnter;
    public OnTriggerStayDel? onTriggerStay;
    public OnTriggerExit2DDel? onTriggerExit;

    public void OnPointerDown(PointerEventData eventData) => onPointDown?.Invoke(eventData);

    public void OnPointerUp(PointerEventData eventData) => onPointUp?.Invoke(eventData);

    public void OnPointerClick(PointerEventData eventData) => onPointClick?.Invoke(eventData);

    /// <summary>
    /// Empty because the interface requires it; enter and exit have no slot to forward to.
    /// </summary>
    public void OnPointerEnter(PointerEventData eventData) { }

    public void OnPointerExit(PointerEventData eventData) { }

    public void OnBeginDrag(PointerEventData eventData)
    {
        // IsLive covers both an unset and a destroyed view. It is tested on each event, so a view
        // destroyed in mid-drag gets no OnEndDrag, while the script's callback still runs.
        if (Component.IsLive(mScrollRect)) mScrollRect!.OnBeginDrag(eventData);
        onBeginDragDel?.Invoke(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Component.IsLive(mScrollRect)) mScrollRect!.OnDrag(eventData);
        onDragDel?.Invoke(eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (Component.IsLive(mScrollRect)) mScrollRect!.OnEndDrag(eventData);
        onEndDragDel?.Invoke(eventData);
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        // The callback runs before the log line, so an exception it throws skips the log, and the
        // object's name is read only after the callback returns.
        onCollisionEnter?.Invoke(collision);
        Log.Info("OnCollisionEnter2D " + collision.SceneObject.Name);
    }

    public void OnCollisionStay2D(Collision2D collision) => onCollisionStay?.Invoke(collision);

    public void OnCollisionExit2D(Collision2D collision) => onCollisionExit?.Invoke(collision);

    public void OnTriggerEnter2D(Collider2D other)
    {
        onTriggerEnter?.Invoke(other);
        Log.Info("onTriggerEnter " + other.SceneObject.Name);
    }

    /// <summary>
    /// Stay and exit are forwarded without logging; enter alone writes a line.
    /// </summary>
    public void OnTriggerStay2D(Collider2D other) => onTriggerStay?.Invoke(other);

    public void OnTriggerExit2D(Collider2D other) => onTriggerExit?.Invoke(other);
}

/*
 * Writes each pointer event it receives to two lists that grow together, so that index i in events
 * and in snapshots means the same event.
 */
using Hearthwood.Engine;

namespace Engine.Tests.UI;

/// <summary>Records the pointer events an element receives, as "down@x,y", "drag@x,y", "up@x,y", "click".</summary>
public sealed class PointerProbe : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerClickHandler
{
    public readonly List<string> events = new();
    public readonly List<PointerEventData> snapshots = new();

    public void OnPointerDown(PointerEventData eventData) => Record("down", eventData);
    public void OnDrag(PointerEventData eventData) => Record("drag", eventData);
    public void OnPointerUp(PointerEventData eventData) => Record("up", eventData);
    public void OnPointerClick(PointerEventData eventData) => Record("click", eventData);

    private void Record(string kind, PointerEventData e)
    {
        events.Add(kind == "click" ? kind : $"{kind}@{e.position.X},{e.position.Y}");
        // Copies the fields into a new object, so a snapshot keeps the values of its moment even
        // if the sender changes its event data afterwards.
        snapshots.Add(new PointerEventData { pointerId = e.pointerId, button = e.button, position = e.position, delta = e.delta, pressPosition = e.pressPosition, pointerPress = e.pointerPress });
    }
}

namespace Hearthwood.Engine;

/// <summary>Told every frame the pointer that pressed this element moves, even once it has left the element.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

namespace Hearthwood.Engine;

/// <summary>Told when the pointer went down over this element.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

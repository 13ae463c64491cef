namespace Hearthwood.Engine;

/// <summary>Told when the pointer went down and up over this element.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

namespace Hearthwood.Engine;

/// <summary>Told when the pointer that pressed this element went up, wherever it is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

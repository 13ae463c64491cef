namespace Hearthwood.Engine;

/// <summary>
/// Clicks when the primary pointer goes down and up over it. It needs a raycast-target graphic on
/// its object or below it to be hit.
/// </summary>
public sealed class Button : Behaviour, IPointerClickHandler
{
    public bool interactable = true;
    public UIEvent onClick = new();

    /// <summary>Held down by a pointer that is still over it: the front end draws it pressed.</summary>
    public bool isPressed => interactable && isActiveAndEnabled && EventSystem.IsHeldOver(gameObject);

    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.button != 0 || !interactable) return;
        onClick.Invoke();
    }
}

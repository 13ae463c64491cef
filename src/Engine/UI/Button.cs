namespace Hearthwood.Engine;

/// <summary>
/// Clicks when the primary pointer goes down and up over it. It needs a raycast-target graphic on
/// its object or below it to be hit.
/// </summary>
public sealed class Button : Behaviour, IPointerClickHandler
{
    public bool interactable = true;
    public UIEvent onClick = new();

    /// <summary>Chosen for a pad or keyboard to press: the front end rings it.</summary>
    public bool focused;

    /// <summary>Every click of any button, after its own listeners, for feedback such as a click sound.</summary>
    public static event Action<Button>? anyClicked;

    /// <summary>Held down by a pointer that is still over it: the front end draws it pressed.</summary>
    public bool isPressed => interactable && isActiveAndEnabled && EventSystem.IsHeldOver(gameObject);

    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.button != 0) return;
        Click();
    }

    /// <summary>Clicks it as a pointer would, when it can be clicked: for a pad's or a key's press.</summary>
    public void Click()
    {
        if (!interactable || !isActiveAndEnabled) return;
        onClick.Invoke();
        anyClicked?.Invoke(this);
    }

    internal static void ResetAll() => anyClicked = null;
}

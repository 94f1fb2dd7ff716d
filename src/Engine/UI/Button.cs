namespace Upright.Engine.UI;

/// <summary>A control that runs its <see cref="onClick"/> listeners when pressed and released on it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Content binds methods here by name; code adds listeners.</summary>
    public EventList onClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}

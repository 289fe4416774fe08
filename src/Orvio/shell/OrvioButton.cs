namespace Orvio.Shell;

/// <summary>The app's own tap target: a tap runs <see cref="OnClick"/>; the pointer coming over it and leaving it switch its animator between "Pressed" and "Normal".</summary>
public sealed class OrvioButton : Component, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public const string PressedTrigger = "Pressed";
    public const string NormalTrigger = "Normal";

    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData data) => OnClick.Invoke();

    public void OnPointerEnter(PointerEventData data) => Owner.GetComponent<Animator>()?.SetTrigger(PressedTrigger);

    public void OnPointerExit(PointerEventData data) => Owner.GetComponent<Animator>()?.SetTrigger(NormalTrigger);
}

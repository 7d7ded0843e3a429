using System.Numerics;

namespace Gearfall.Platform;

/// <summary>A rectangle that raises Clicked when a press that began on it is released on it. Takes input by default.</summary>
public sealed class Button : Widget
{
    const float PressedShade = 0.85f;
    const float NotInteractableAlpha = 0.5f;
    bool _held;

    public Button() => TakesInput = true;

    /// <summary>When false it still takes the press (nothing under it is pressed) but raises nothing, and shows faded.</summary>
    public bool Interactable { get; set; } = true;
    public float CornerRadius { get; set; }

    /// <summary>Raised when a press that began on the button is released on it.</summary>
    public event Action? Clicked;

    /// <summary>Presses the button as a pointer would (tools and tests).</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled && Exists) Clicked?.Invoke();
    }

    internal override void Emit(DrawList list, in Placement at, float alpha)
    {
        var color = !Interactable ? Color.WithAlpha(Color.A * NotInteractableAlpha) : _held ? Color.Scaled(PressedShade) : Color;
        UiDraws.Rect(list, at.Rect, color, alpha, at.Uniform(CornerRadius));
    }

    internal override void PointerDown(Vector2 screen, in Placement at) => _held = Interactable;

    internal override void PointerUp(Vector2 screen, in Placement at, bool over)
    {
        _held = false;
        if (over) Click();
    }

    protected internal override void OnDeactivated() => _held = false;
}

using System.Numerics;
using Raylib_cs;

namespace Glowette.Engine.UI;

public enum ButtonState { Normal, Hover, Pressed, Disabled }

/// <summary>
/// A clickable shape or picture with an optional label and icon. Pressing shrinks it slightly
/// (press feedback) and darkens it; a disabled button fades. <see cref="UIElement.Clicked"/> fires on release over it.
/// </summary>
public class Button : Image
{
    private float _pressAnim;

    public Button(string name) : base(name)
    {
        RegisterTick();
    }

    /// <summary>The text label (a child named "Label"), if any.</summary>
    public Label? Label { get; set; }
    /// <summary>The icon (a child named "Icon"), if any.</summary>
    public Image? Icon { get; set; }

    /// <summary>Colour multipliers by state (applied to the background).</summary>
    public Color HoverTint { get; set; } = new(250, 250, 250, 255);
    public Color PressedTint { get; set; } = new(222, 214, 222, 255);
    /// <summary>Opacity of a disabled button and its content.</summary>
    public float DisabledAlpha { get; set; } = 0.45f;
    /// <summary>Scale while pressed (1 for none).</summary>
    public float PressScale { get; set; } = UiStyle.PressScale;

    public string Text
    {
        get => Label?.Text ?? "";
        set
        {
            if (Label == null) throw new InvalidOperationException($"{Name} has no label");
            Label.Text = value;
        }
    }

    public override string? DisplayText => Label?.Text;

    public ButtonState State =>
        !IsInteractableInHierarchy ? ButtonState.Disabled :
        UiSystem.IsPressed(this) ? ButtonState.Pressed :
        UiSystem.IsHovered(this) && UiSystem.PressTarget == null ? ButtonState.Hover : ButtonState.Normal;

    protected internal override bool HandlesPress => true;

    protected internal override float DrawAlpha => Interactable ? 1f : DisabledAlpha;

    protected internal override void OnUiTick(float dt)
    {
        bool pressed = UiSystem.IsPressed(this);
        float target = pressed ? 1f : 0f;
        float step = dt / MathF.Max(0.001f, UiStyle.PressSeconds);
        _pressAnim = _pressAnim < target ? MathF.Min(target, _pressAnim + step) : MathF.Max(target, _pressAnim - step);
        VisualScale = 1f + (PressScale - 1f) * Easing.Evaluate(Ease.OutQuad, _pressAnim);
        StateTint = State switch
        {
            ButtonState.Pressed => PressedTint,
            ButtonState.Hover => HoverTint,
            _ => Color.White,
        };
    }
}

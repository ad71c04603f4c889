using Sortie.Core.Events;
using Sortie.Core.Gui;
using Sortie.Core.Primitives;

namespace Sortie.Core.Ui;

/// <summary>A horizontal retained-UI slider; every change of its value runs the value-changed list.</summary>
public sealed class UiSlider : UiElement, Content.IContentCheck
{
    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public EventList<float> OnValueChanged { get; set; } = new();

    public float Value
    {
        get => _value;
        set
        {
            var v = Clamp(value);
            if (v == _value)
            {
                return;
            }
            _value = v;
            OnValueChanged.Invoke(_value);
        }
    }

    /// <summary>Sets the value without running the list (a menu restoring a stored value).</summary>
    public void SetValueWithoutNotify(float value) => _value = Clamp(value);

    public IEnumerable<(string Field, string Message)> ContentWarnings()
    {
        if (MinValue > MaxValue)
        {
            yield return ("minValue", $"minValue {MinValue} is above maxValue {MaxValue}; the slider is stuck at {MaxValue}");
        }
    }

    // Math.Clamp throws when the range is upside down; a designer's slip must not stop the scene.
    private float Clamp(float value) => MathF.Min(MathF.Max(value, MinValue), MaxValue);

    internal override void Paint(UiSystem ui, Rect screen, float scale)
    {
        var span = MaxValue - MinValue;
        var t = span == 0 ? 0 : (_value - MinValue) / span;
        var look = !Interactable ? ButtonLook.Disabled : ui.LookAt(screen);
        ui.Add(new GuiCommand(GuiCommandKind.Slider, screen, null, null, null, Color.White, look, t));
    }

    internal override bool Click(float x, float y, Rect screen)
    {
        Drag(x, screen);
        return true;
    }

    internal override void Drag(float x, Rect screen)
    {
        if (!Interactable || screen.Width <= 0)
        {
            return;
        }
        var t = Math.Clamp((x - screen.X) / screen.Width, 0f, 1f);
        Value = MinValue + t * (MaxValue - MinValue);
    }
}

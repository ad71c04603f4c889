using Sortie.Core.Events;
using Sortie.Core.Gui;
using Sortie.Core.Math;

namespace Sortie.Core.Ui;

/// <summary>A horizontal retained-UI slider; every change of its value runs the value-changed list.</summary>
public sealed class UiSlider : UiElement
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
            var v = System.Math.Clamp(value, MinValue, MaxValue);
            if (v == _value)
            {
                return;
            }
            _value = v;
            OnValueChanged.Invoke(_value);
        }
    }

    /// <summary>Sets the value without running the list (a menu restoring a stored value).</summary>
    public void SetValueWithoutNotify(float value) => _value = System.Math.Clamp(value, MinValue, MaxValue);

    internal override void Paint(UiSystem ui, Rect screen)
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
        var t = System.Math.Clamp((x - screen.X) / screen.Width, 0f, 1f);
        Value = MinValue + t * (MaxValue - MinValue);
    }
}

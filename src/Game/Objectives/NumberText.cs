using System.Globalization;

namespace Sortie.Game.Objectives;

/// <summary>A mission counter's number as its text shows it, built again only when the number changes.</summary>
internal sealed class NumberText
{
    private int _value;
    private string _text = "0";

    public string Of(int value)
    {
        if (value != _value)
        {
            _value = value;
            _text = value.ToString(CultureInfo.InvariantCulture);
        }
        return _text;
    }
}

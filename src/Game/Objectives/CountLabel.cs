using System.Globalization;

namespace Sortie.Game.Objectives;

/// <summary>
/// The counter label of an objective class, "Collected 2/5" and the class's fixed suffix. The text is built
/// only when a number changes, although the label is drawn in every GUI pass while it shows.
/// </summary>
internal sealed class CountLabel(string suffix)
{
    private readonly string _suffix = suffix;
    private string _text = "";
    private int _count = -1;
    private int _total = -1;

    public string Text(int count, int total)
    {
        if (count != _count || total != _total)
        {
            _count = count;
            _total = total;
            _text = string.Concat("Collected ", count.ToString(CultureInfo.InvariantCulture), "/", total.ToString(CultureInfo.InvariantCulture), _suffix);
        }
        return _text;
    }
}

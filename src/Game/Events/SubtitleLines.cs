using Sortie.Core;
using Sortie.Core.Scene;

namespace Sortie.Game.Events;

/// <summary>
/// The lines at the bottom of the screen that story subtitles take. A subtitle that shows while another is still
/// up takes the lowest free line above it, so two boxes walked through in quick succession never print their texts
/// on top of each other; a line is free again once its subtitle is gone. One per engine.
/// </summary>
internal sealed class SubtitleLines
{
    private readonly List<Component?> _taken = [];

    public static SubtitleLines Of(Engine engine) => engine.Service(static _ => new SubtitleLines());

    /// <summary>The line <paramref name="owner"/> has, taking the lowest free one the first time it asks; 0 is the bottom one.</summary>
    public int LineOf(Component owner)
    {
        var free = -1;
        for (var i = 0; i < _taken.Count; i++)
        {
            if (ReferenceEquals(_taken[i], owner))
            {
                return i;
            }
            // A box switched off or gone with its scene draws nothing: its line is free.
            if (_taken[i] is { IsLive: false })
            {
                _taken[i] = null;
            }
            if (free < 0 && _taken[i] is null)
            {
                free = i;
            }
        }
        if (free < 0)
        {
            free = _taken.Count;
            _taken.Add(null);
        }
        _taken[free] = owner;
        return free;
    }

    /// <summary>Gives back the line of <paramref name="owner"/>, if it has one.</summary>
    public void Release(Component owner)
    {
        for (var i = 0; i < _taken.Count; i++)
        {
            if (ReferenceEquals(_taken[i], owner))
            {
                _taken[i] = null;
            }
        }
        while (_taken.Count > 0 && _taken[^1] is null)
        {
            _taken.RemoveAt(_taken.Count - 1);
        }
    }
}

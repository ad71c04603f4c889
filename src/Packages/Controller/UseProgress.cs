using Sortie.Core;
using Sortie.Core.Scene;

namespace Sortie.Packages.Controller;

/// <summary>
/// What the player is using right now and how far along it is: a bomb being defused, a civilian being led out,
/// a briefcase being taken. The thing reports when it starts and how long it takes until it is done (its object
/// goes then); <see cref="PlayerHud"/> draws the ring round the crosshair. Game time, so a pause holds it. One per engine.
/// </summary>
public sealed class UseProgress
{
    private readonly Engine _engine;
    private GameObject? _target;
    private float _start;
    private float _seconds;

    private UseProgress(Engine engine) => _engine = engine;

    public static UseProgress Of(Engine engine) => engine.Service(static e => new UseProgress(e));

    /// <summary>Called by the thing the player uses, as it starts; a later start replaces an earlier one.</summary>
    public void Begin(GameObject target, float seconds)
    {
        _target = target;
        _start = _engine.Time.Time;
        _seconds = seconds > 0f ? seconds : 0.01f;
    }

    /// <summary>How far along the use is (0 to 1); false when nothing is being used, or it is done or gone.</summary>
    public bool TryGet(out float fraction)
    {
        fraction = 0f;
        if (_target is null)
        {
            return false;
        }
        var done = (_engine.Time.Time - _start) / _seconds;
        if (done >= 1f || _target.IsDestroyed)
        {
            _target = null;
            return false;
        }
        fraction = Math.Clamp(done, 0f, 1f);
        return true;
    }
}

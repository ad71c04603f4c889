using Sortie.Core.Scene;

namespace Sortie.Core.Replay;

/// <summary>
/// A component that fails on purpose, for trying out the bug-report path (crash folder, recording,
/// headless replay) on a test scene: from <see cref="afterSeconds"/> of game time on, in every frame
/// in which the virtual button <see cref="whileHeld"/> is down (any frame when it is empty), its
/// per-frame update throws. Never placed in a shipped level.
/// </summary>
public sealed class FaultProbe : Component
{
    public float afterSeconds;
    public string whileHeld = "";
    public string message = "the fault probe was triggered";

    protected override void Update()
    {
        if (Engine.Time.Time >= afterSeconds && (whileHeld.Length == 0 || Engine.Input.GetButton(whileHeld)))
        {
            throw new InvalidOperationException(message);
        }
    }
}

using Sortie.Core.Math;
using Sortie.Core.Scene;
using Sortie.Core.Timing;

namespace Sortie.Packages.Controller;

/// <summary>
/// The player's health, shown at the bottom left. Enemies' shots take it down; at zero the player
/// stops and the level starts again after <see cref="restartDelay"/> seconds.
/// </summary>
public sealed class PlayerHealth : Component
{
    public float health = 100f;
    public float restartDelay = 2f;

    private string _text = "";
    private int _shown = int.MinValue;

    public bool IsDead { get; private set; }

    protected override void OnGUI()
    {
        var shown = (int)MathF.Ceiling(MathF.Max(health, 0f));
        if (shown != _shown)
        {
            _shown = shown;
            _text = "Health " + shown;
        }
        Engine.Gui.Label(new Rect(16f, Engine.Platform.ScreenHeight - 44f, 240f, 32f), _text);
    }

    /// <summary>Called by enemies' shots.</summary>
    public void TakeDamage(float damage)
    {
        if (IsDead || damage <= 0f)
        {
            return;
        }
        health -= damage;
        if (health > 0f)
        {
            return;
        }
        IsDead = true;
        var motor = GetComponent<PlayerMotor>();
        if (motor is not null)
        {
            motor.Enabled = false;
        }
        StartCoroutine(RestartLevel());
    }

    private IEnumerator<Wait> RestartLevel()
    {
        yield return Wait.ForSeconds(restartDelay);
        Engine.Scenes.LoadScene(Engine.Scenes.ActiveSceneName);
    }
}

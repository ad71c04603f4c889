using System.Numerics;
using Sortie.Core.Assets;
using Sortie.Core.Gui;
using Sortie.Core.Primitives;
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

    private const string DeathMessage = "You are down. The level starts again...";

    private readonly GuiStyle _deathStyle = new() { Name = "death", FontSize = 40, Bold = true, Alignment = TextAnchor.MiddleCenter, TextColor = new Color(1f, 0.35f, 0.3f) };
    private string _text = "";
    private int _shown = int.MinValue;

    public bool IsDead { get; private set; }

    /// <summary>Game time of the latest hit; the HUD shows where it came from for a moment.</summary>
    public float LastHitTime { get; private set; } = float.NegativeInfinity;

    /// <summary>Where the latest hit came from, in world space.</summary>
    public Vector3 LastHitFrom { get; private set; }

    private readonly Sortie.Core.Assets.GuiStyle _healthStyle = new() { Name = "hud-health", FontSize = 20 };

    protected override void OnGUI()
    {
        var shown = (int)MathF.Ceiling(MathF.Max(health, 0f));
        if (shown != _shown)
        {
            _shown = shown;
            _text = "Health " + shown;
        }
        // Not over a pause, an options screen or a level-end panel: the game is stopped.
        if (Engine.Time.TimeScale <= 0f && !IsDead)
        {
            return;
        }
        var h = Engine.Platform.ScreenHeight;
        // Bottom left, above the band where levels show their hints and subtitles (up to 150 pixels of the
        // 1280x720 reference from the bottom); sized as the scene UI is.
        var s = Sortie.Core.Ui.CanvasScale.Factor(Engine.Platform.ScreenWidth, h);
        _healthStyle.FontSize = Sortie.Core.Ui.CanvasScale.FontSize(20, s);
        Engine.Gui.Label(new Rect(16f * s, h - 176f * s, 240f * s, 32f * s), _text, _healthStyle);
        if (IsDead)
        {
            var w = Engine.Platform.ScreenWidth;
            // Narrow screens get a smaller message, so it stays clear of the on-screen buttons at the edge.
            _deathStyle.FontSize = Math.Min(40, w / 28);
            Engine.Gui.Label(new Rect(0f, h * 0.5f - 40f, w, 80f), DeathMessage, _deathStyle);
        }
    }

    /// <summary>Called by enemies' shots, with where the shot came from.</summary>
    public void TakeDamage(float damage, Vector3 from)
    {
        if (!IsDead && damage > 0f)
        {
            LastHitTime = Engine.Time.Time;
            LastHitFrom = from;
        }
        TakeDamage(damage);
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

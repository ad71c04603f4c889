using Sortie.Core.Assets;
using Sortie.Core.Primitives;
using Sortie.Core.Scene;

namespace Sortie.Game.Progress;

/// <summary>
/// The enemy watcher of a level of the "level" track, placed once per level. Three seconds after the first
/// frame without an active "Flesh" object the overlay fades in, "won" is logged and the level-end rule is
/// applied every frame, and three seconds after the fade started "level0" loads (never with `isLast`).
/// Enemies that come back only hold the sequence while they live; the first enemy-free moment is kept.
/// </summary>
public sealed class LevelManager : Component
{
    private const float WaitSeconds = 3f;
    private const string MainMenu = "level0";
    private const string EnemyTag = TagNames.Flesh;

    public bool isLast;
    private bool tempReturn;
    private float tempTime;
    public GameObject? player;
    public Texture? fadeTexture;
    private int enemy;
    public int levelNumber;
    private int nextLevel;
    private float time;
    private float timeNow;
    private bool oneShot;
    private float alphaLerp;

    protected override void Update()
    {
        nextLevel = levelNumber + 1;
        timeNow = Engine.Time.Time;
        enemy = Engine.World.Tags.CountActive(EnemyTag);
        if (enemy <= 0)
        {
            ChangeLevel();
        }
    }

    protected override void OnGUI()
    {
        if (!oneShot)
        {
            return;
        }
        Engine.Gui.Color = new Color(1f, 1f, 1f, alphaLerp);
        if (fadeTexture is null)
        {
            ReportUnset(nameof(fadeTexture), "no overlay is drawn");
            return;
        }
        Engine.Gui.DrawTexture(new Rect(0, 0, Engine.Platform.ScreenWidth, Engine.Platform.ScreenHeight), fadeTexture);
    }

    private void ChangeLevel()
    {
        var now = Engine.Time.Time;
        if (!tempReturn)
        {
            tempTime = now;
            tempReturn = true;
        }
        if (!(now - tempTime > WaitSeconds))
        {
            return;
        }
        alphaLerp = TimedLevelEnd.StepOpacity(alphaLerp, 10f * Engine.Time.DeltaTime);
        if (!oneShot)
        {
            oneShot = true;
            time = timeNow;
        }
        Engine.Log.Write("won");
        TimedLevelEnd.ApplyLevelEndRule(Engine.Prefs, levelNumber, nextLevel);
        if (now - time > WaitSeconds && !isLast)
        {
            Engine.Scenes.LoadScene(MainMenu);
        }
    }
}

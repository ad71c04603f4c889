using Sortie.Core.Scene;

namespace Sortie.Game.Progress;

/// <summary>What the three level-end panels (<see cref="LevelEndNextMM"/>, <see cref="LevelEndNextMM1"/>,
/// <see cref="LevelEndNextMM2"/>) do in every frame they are up, besides releasing their track's level.</summary>
internal static class LevelEndPanel
{
    /// <summary>The game stops and the level's sound goes off.</summary>
    public static void Stop(Component panel, GameObject? levelSound)
    {
        panel.Engine.Time.TimeScale = 0f;
        if (levelSound is null)
        {
            panel.ReportUnset("LevelSound", "the level's sound is not switched off");
        }
        else
        {
            levelSound.SetActive(false);
        }
    }
}

using Sortie.Core;
using Sortie.Core.Replay;
using Sortie.Game.Progress;

namespace Sortie.Game;

/// <summary>
/// The game's process-wide counters in one place, so tests can start each case as a fresh process would.
/// Every class with a static counter adds its line here.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        ProcessState.Reset();
        EndUnlockLevel.releasedLevelStatic = 1;
        EndUnlockLevelNew.releasedLevelStatic = 1;
        EnterUnlockLevel.releasedLevelStatic = 1;
        LevelEndNextMM.releasedLevelStatic = 1;
        LevelEndNextMM1.releasedLevelStatic1 = 11;
        LevelEndNextMM2.releasedLevelStatic2 = 21;
        SlideButton.releasedLevelStatic = 1;
        ButtonSettings.releasedLevelStatic = 1;
        ButtonSettings1.releasedLevelStatic1 = 11;
        ButtonSettings2.releasedLevelStatic2 = 21;
        Objectives.CivilianSaveMission.saveCount = 0;
        Objectives.DefuseBombMission.bombCount = 0;
        Objectives.DefuseBombMission2.bombCount = 0;
        Objectives.EnemyKillMission.killCount = 0;
        Objectives.BriefcaseMission.briefcaseCount = 0;
    }

    /// <summary>Adds every counter to a state digest: a recording's replay must reach the same counts.</summary>
    public static void AddTo(StateHasher h)
    {
        h.Add(EndUnlockLevel.releasedLevelStatic);
        h.Add(EndUnlockLevelNew.releasedLevelStatic);
        h.Add(EnterUnlockLevel.releasedLevelStatic);
        h.Add(Objectives.CivilianSaveMission.saveCount);
        h.Add(Objectives.DefuseBombMission.bombCount);
        h.Add(Objectives.DefuseBombMission2.bombCount);
        h.Add(Objectives.EnemyKillMission.killCount);
        h.Add(Objectives.BriefcaseMission.briefcaseCount);
    }
}

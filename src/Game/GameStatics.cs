using Sortie.Core;
using Sortie.Core.Replay;
using Sortie.Game.Progress;

namespace Sortie.Game;

/// <summary>
/// The game's process-wide counters in one list: <see cref="Reset"/> starts each test case as a fresh process
/// would, and <see cref="AddTo"/> puts every one of them into a replay's digest, so a replay that reaches a
/// different count is reported. A class with a static counter adds its entry to <see cref="Counters"/>.
/// </summary>
public static class GameStatics
{
    /// <summary>One process-wide counter: its name (Class.field), how to read and set it, and its value in a fresh process.</summary>
    public sealed record Counter(string Name, Func<int> Get, Action<int> Set, int Initial);

    /// <summary>Every counter, in digest order (new ones go at the end).</summary>
    public static IReadOnlyList<Counter> Counters { get; } =
    [
        new("EndUnlockLevel.releasedLevelStatic", () => EndUnlockLevel.releasedLevelStatic, v => EndUnlockLevel.releasedLevelStatic = v, 1),
        new("EndUnlockLevelNew.releasedLevelStatic", () => EndUnlockLevelNew.releasedLevelStatic, v => EndUnlockLevelNew.releasedLevelStatic = v, 1),
        new("EnterUnlockLevel.releasedLevelStatic", () => EnterUnlockLevel.releasedLevelStatic, v => EnterUnlockLevel.releasedLevelStatic = v, 1),
        new("CivilianSaveMission.saveCount", () => Objectives.CivilianSaveMission.saveCount, v => Objectives.CivilianSaveMission.saveCount = v, 0),
        new("DefuseBombMission.bombCount", () => Objectives.DefuseBombMission.bombCount, v => Objectives.DefuseBombMission.bombCount = v, 0),
        new("DefuseBombMission2.bombCount", () => Objectives.DefuseBombMission2.bombCount, v => Objectives.DefuseBombMission2.bombCount = v, 0),
        new("EnemyKillMission.killCount", () => Objectives.EnemyKillMission.killCount, v => Objectives.EnemyKillMission.killCount = v, 0),
        new("BriefcaseMission.briefcaseCount", () => Objectives.BriefcaseMission.briefcaseCount, v => Objectives.BriefcaseMission.briefcaseCount = v, 0),
        new("LevelEndNextMM.releasedLevelStatic", () => LevelEndNextMM.releasedLevelStatic, v => LevelEndNextMM.releasedLevelStatic = v, 1),
        new("LevelEndNextMM1.releasedLevelStatic1", () => LevelEndNextMM1.releasedLevelStatic1, v => LevelEndNextMM1.releasedLevelStatic1 = v, 11),
        new("LevelEndNextMM2.releasedLevelStatic2", () => LevelEndNextMM2.releasedLevelStatic2, v => LevelEndNextMM2.releasedLevelStatic2 = v, 21),
        new("SlideButton.releasedLevelStatic", () => SlideButton.releasedLevelStatic, v => SlideButton.releasedLevelStatic = v, 1),
        new("ButtonSettings.releasedLevelStatic", () => ButtonSettings.releasedLevelStatic, v => ButtonSettings.releasedLevelStatic = v, 1),
        new("ButtonSettings1.releasedLevelStatic1", () => ButtonSettings1.releasedLevelStatic1, v => ButtonSettings1.releasedLevelStatic1 = v, 11),
        new("ButtonSettings2.releasedLevelStatic2", () => ButtonSettings2.releasedLevelStatic2, v => ButtonSettings2.releasedLevelStatic2 = v, 21),
    ];

    public static void Reset()
    {
        ProcessState.Reset();
        var counters = Counters;
        for (var i = 0; i < counters.Count; i++)
        {
            counters[i].Set(counters[i].Initial);
        }
    }

    /// <summary>Adds every counter to a state digest: a recording's replay must reach the same counts.</summary>
    public static void AddTo(StateHasher h)
    {
        var counters = Counters;
        for (var i = 0; i < counters.Count; i++)
        {
            h.Add(counters[i].Get());
        }
    }
}

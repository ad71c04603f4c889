using Sortie.Core.Input;
using Sortie.Core.Physics;

namespace Sortie.Game.Progress;

/// <summary>A level end (<see cref="LevelEndFade"/>) reached by any body standing in its volume while Use is held; the next scene loads 3 s later.</summary>
public sealed class EndLevel2 : LevelEndFade
{
    protected override float WaitSeconds => 3f;

    protected override void OnTriggerStay(Collider other)
    {
        if (Engine.Input.GetButton(Buttons.Use))
        {
            ReachEnd();
        }
    }
}

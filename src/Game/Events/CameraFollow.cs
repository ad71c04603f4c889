using System.Numerics;
using Sortie.Core.Scene;

namespace Sortie.Game.Events;

/// <summary>
/// Keeps its object above (or below) <see cref="Target"/> at its own height: a map camera or an overhead
/// light that follows the player. Runs after all per-frame updates, so it sees where the target ended up.
/// </summary>
public sealed class CameraFollow : Component
{
    public Transform? Target;

    private bool _reported;

    protected override void LateUpdate()
    {
        if (Target is null)
        {
            if (_reported)
            {
                return;
            }
            _reported = true;
            Engine.Log.WriteOnce($"missing:{GameObject.Id}:CameraFollow.Target",
                $"{GameObject.Name}: CameraFollow.Target is not set; it stays where it is");
            return;
        }
        var target = Target.Position;
        Transform.Position = new Vector3(target.X, Transform.Position.Y, target.Z);
    }
}

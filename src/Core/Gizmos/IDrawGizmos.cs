namespace Sortie.Core.Gizmos;

/// <summary>A component that draws its own outline in the level preview (and with the outlines key in play).</summary>
public interface IDrawGizmos
{
    void OnDrawGizmos(GizmoList gizmos);
}

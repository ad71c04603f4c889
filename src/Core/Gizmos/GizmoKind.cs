/*
 * Separates the shapes GizmoList records; it gives text only to Label.
 */
namespace Sortie.Core.Gizmos;

public enum GizmoKind
{
    WireBox,
    Marker,
    Label,
}

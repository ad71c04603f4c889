using System.Numerics;
using Sortie.Core.Primitives;

namespace Sortie.Core.Gizmos;

/// <summary>One outline, marker or label of the level preview, in world space.</summary>
public readonly record struct Gizmo(GizmoKind Kind, Vector3 Center, Vector3 Size, Color Color, string? Text = null);

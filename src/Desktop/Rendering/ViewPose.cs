using System.Numerics;

namespace Sortie.Desktop.Rendering;

/// <summary>Where a view stands and its axes; the level preview's camera hands one to the renderer.</summary>
internal readonly record struct ViewPose(Vector3 Eye, Vector3 Right, Vector3 Up, Vector3 Forward);

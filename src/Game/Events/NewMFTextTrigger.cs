using Sortie.Core.Scene;

namespace Sortie.Game.Events;

/// <summary>
/// A text trigger that never fires: older levels keep it on volumes whose text was cut. It overrides no
/// hook, so the frame loop never visits it.
/// </summary>
public sealed class NewMFTextTrigger : Component
{
}

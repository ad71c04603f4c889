namespace Sortie.Core.Scene;

/// <summary>
/// On a sealed engine component whose every field changes only through setters that call
/// <see cref="Component.Touch"/>: the state digest then reads it only when its object's change count moved.
/// The game's components, whose public fields anyone writes, never carry it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
internal sealed class TracksStateAttribute : Attribute;

namespace Sortie.Core.Scene;

/// <summary>
/// Marks a private field that the scene file still sets, for a value the designer picks but no other code may
/// touch (the gallery's loop clip).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute;

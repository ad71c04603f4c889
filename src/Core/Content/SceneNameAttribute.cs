namespace Sortie.Core.Content;

/// <summary>
/// Marks a designer field (a text, or a list of texts) that names a scene to load. The scene loader and
/// `sortie check` refuse a name that is not in the build list, so a typo is a message naming file, object
/// and field instead of a black screen when the load comes. An empty text is "not set" and is left to the
/// component.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneNameAttribute : Attribute;

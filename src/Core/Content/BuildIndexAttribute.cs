namespace Sortie.Core.Content;

/// <summary>
/// Marks a designer field (a whole number, or a list of them) that is a build index of a scene to load.
/// The scene loader and `sortie check` refuse an index outside the build list.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class BuildIndexAttribute : Attribute;

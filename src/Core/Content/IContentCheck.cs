namespace Sortie.Core.Content;

/// <summary>
/// A component that can tell a designer about settings that load fine but will not do what they look
/// like (a subtitle in a colour that cannot be seen). `sortie check` asks every component of every scene
/// once the scene is built; the answers are warnings, they do not fail the check.
/// </summary>
public interface IContentCheck
{
    /// <summary>Field and message of each warning; the field as the scene file names it.</summary>
    IEnumerable<(string Field, string Message)> ContentWarnings();
}

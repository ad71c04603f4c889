namespace Sortie.Core.Input;

/// <summary>The virtual buttons the input backends hold and the game reads by name.</summary>
public static class Buttons
{
    public const string Use = "Use";
    public const string Fire = "Fire";
    public const string Jump = "Jump";

    /// <summary>Every virtual button, by its exact name: what an input script may hold.</summary>
    public static readonly IReadOnlyList<string> All = [Use, Fire, Jump];
}

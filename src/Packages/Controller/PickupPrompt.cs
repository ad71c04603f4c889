using Sortie.Core.Scene;

namespace Sortie.Packages.Controller;

/// <summary>
/// What the HUD says when the view ray rests on this item ("Hold {Use} to take the PDA"). Objective items of any
/// kind carry the same tag, so without it the HUD can only guess the item is a keycard.
/// </summary>
public sealed class PickupPrompt : Component, IUsePrompt
{
    public string text = "";

    string? IUsePrompt.UsePrompt => text.Length > 0 ? text : null;
}

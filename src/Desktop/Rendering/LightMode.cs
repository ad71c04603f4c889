namespace Sortie.Desktop.Rendering;

/// <summary>How much of the lighting a frame draws, from the quality level's lighting detail: ambient and sun
/// only, with the lamps, with fog, with the main light's shadow, with that shadow's edges softened.</summary>
internal enum LightMode
{
    Flat,
    Lit,
    Fogged,
    Shadowed,
    Soft,
}

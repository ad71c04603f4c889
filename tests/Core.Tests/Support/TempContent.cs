using Sortie.Core.Content;
using Sortie.Tests.Shared;

namespace Sortie.Core.Tests.Support;

/// <summary>A throwaway content folder; scenes may name the engine's components and this assembly's.</summary>
public sealed class TempContent() : ContentFolder<TempContent>("sortie-core-")
{
    protected override ComponentTypes Components() => new([typeof(TempContent).Assembly]);

    public Engine Engine(params string[] buildList) => new(new EngineOptions { Scenes = Library(buildList) });
}

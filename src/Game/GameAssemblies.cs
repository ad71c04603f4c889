using System.Reflection;

namespace Sortie.Game;

/// <summary>The assemblies whose components scene files may name.</summary>
public static class GameAssemblies
{
    public static IReadOnlyList<Assembly> All { get; } =
        [typeof(Core.Engine).Assembly, typeof(Packages.PackagesAssembly).Assembly, typeof(GameAssemblies).Assembly];
}

namespace Sortie.Packages;

/// <summary>Marker that names this assembly for the component registry.</summary>
public static class PackagesAssembly;

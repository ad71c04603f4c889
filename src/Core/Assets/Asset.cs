namespace Sortie.Core.Assets;

/// <summary>A file of the content folder, known by its path relative to that folder ("textures/key.png").</summary>
public abstract class Asset
{
    protected Asset(string path, string fullPath)
    {
        Path = path;
        FullPath = fullPath;
    }

    public string Path { get; }

    /// <summary>Absolute file path; the desktop backend loads pixels and samples from here.</summary>
    public string FullPath { get; }

    public override string ToString() => Path;
}

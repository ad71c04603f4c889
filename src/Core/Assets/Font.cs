namespace Sortie.Core.Assets;

/// <summary>A font file of the content folder (fonts/*.ttf) that a text style may name.</summary>
public sealed class Font(string path, string fullPath) : Asset(path, fullPath);

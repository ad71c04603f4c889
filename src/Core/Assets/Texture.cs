/*
 * Identifies a picture file by path; this class holds no pixels.
 */
namespace Sortie.Core.Assets;

public sealed class Texture(string path, string fullPath) : Asset(path, fullPath);

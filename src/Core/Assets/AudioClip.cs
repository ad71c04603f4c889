/*
 * Identifies a sound file by path; this class holds no samples.
 */
namespace Sortie.Core.Assets;

public sealed class AudioClip(string path, string fullPath) : Asset(path, fullPath);

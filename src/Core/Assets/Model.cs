namespace Sortie.Core.Assets;

/// <summary>A glTF 2.0 binary (.glb) of the content folder: meshes with their colours, and for people a skeleton
/// and the clips the object's Animator states play by name.</summary>
public sealed class Model(string path, string fullPath) : Asset(path, fullPath);

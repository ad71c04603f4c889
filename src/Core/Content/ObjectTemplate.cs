using System.Text.Json;

namespace Sortie.Core.Content;

/// <summary>
/// The entry an object was built from, kept so the object can be copied: its place in the file its scene load
/// read (nothing copied), and the prefab files that load read, to lay its prefab out again.
/// </summary>
internal sealed record ObjectTemplate(ContentLibrary Library, string File, JsonElement Definition, PrefabFiles Prefabs);

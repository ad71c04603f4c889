using System.Text.Json.Nodes;

namespace Sortie.Core.Content;

/// <summary>The definition an object was built from (prefabs expanded), kept so the object can be copied.</summary>
internal sealed record ObjectTemplate(ContentLibrary Library, string File, JsonObject Definition);

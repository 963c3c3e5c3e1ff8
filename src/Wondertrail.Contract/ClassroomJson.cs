using System.Text.Json;

namespace Wondertrail.Contract;

/// <summary>The JSON settings both sides use: camelCase member names, no indentation.</summary>
public static class ClassroomJson
{
    /// <summary>Serializer options for every contract record.</summary>
    public static JsonSerializerOptions Options { get; } = new(JsonSerializerDefaults.Web)
    {
        MaxDepth = 8,
    };
}

/*
 * Helpers for checking answers parsed into JsonNode trees. EveryScalarIsString walks a whole tree,
 * while Text and AdIds read string values and throw, failing the test, when a key is missing or
 * its value is not a string.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Wakeline.MediationServer.Tests.Support;

public static class JsonAssert
{
    /// <summary>The client reads every scalar as text; a bare number or boolean anywhere would be a layout fault.</summary>
    public static void EveryScalarIsString(JsonNode? node, string path = "$")
    {
        // The path grows with each level, so a failure names the spot, such as $.list[0].adID. A
        // JSON null arrives as a null node, matches none of the types and fails in the default
        // case.
        switch (node)
        {
            case JsonObject obj:
                foreach (var (key, value) in obj)
                    EveryScalarIsString(value, path + "." + key);
                break;
            case JsonArray array:
                for (int i = 0; i < array.Count; i++)
                    EveryScalarIsString(array[i], $"{path}[{i}]");
                break;
            case JsonValue value:
                Assert.True(value.GetValueKind() == JsonValueKind.String, $"{path} is {value.GetValueKind()}, not a string");
                break;
            default:
                Assert.Fail($"{path} is null");
                break;
        }
    }

    public static string Text(JsonNode? node, string key) => node![key]!.GetValue<string>();

    public static IReadOnlyList<string> AdIds(JsonNode? list) =>
        list!.AsArray().Select(e => e!["adID"]!.GetValue<string>()).ToList();
}

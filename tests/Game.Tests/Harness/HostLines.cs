using System.Text.Json;

namespace Game.Tests.Harness;

/// <summary>The host's lines as it writes them with --json: one object a line.</summary>
internal static class HostLines
{
    public static List<JsonElement> Json(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    public static List<JsonElement> Json(StringWriter output) => Json(output.ToString());
}

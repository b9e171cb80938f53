using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>
/// The version gate's answer as read, before the version check applies it: the error message, and when that is
/// blank the values of "info" the check uses (texts as <see cref="Tools.getDicValue(JsonObject, string)"/> gives them).
/// </summary>
internal sealed record GateAnswer(string ErrorMsg, string IsOnReview, string ResVerNew, string AppVerNew, string ResDown)
{
    // A member given twice is refused while parsing, so no later lookup can meet it.
    private static readonly JsonDocumentOptions Options = new() { AllowDuplicateProperties = false };

    /// <summary>Reads an answer for <paramref name="platform"/>; an answer with an error message needs nothing else.</summary>
    /// <exception cref="InvalidDataException">Not JSON, the root not an object, a member given twice, "errorMsg" or a value of "info" missing, "info" not an object.</exception>
    public static GateAnswer Read(string text, string platform)
    {
        JsonNode? parsed;
        try
        {
            parsed = JsonNode.Parse(text, documentOptions: Options);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException("not valid JSON: " + ex.Message, ex);
        }
        var root = parsed as JsonObject ?? throw new InvalidDataException("the root is not a JSON object");
        if (!root.TryGetPropertyValue("errorMsg", out var errorNode) || errorNode is null)
            throw new InvalidDataException("\"errorMsg\" is missing or null");
        string errorMsg = Text(root, "errorMsg");
        if (!Tools.isNullString(errorMsg)) return new GateAnswer(errorMsg, "", "", "", "");
        var info = root["info"] as JsonObject ?? throw new InvalidDataException("\"info\" is missing or not an object");
        return new GateAnswer(errorMsg, Text(info, "isOnReview"), Text(info, "resVerNew_" + platform), Text(info, "appVerNew_" + platform),
            Text(info, "resDownArrayNew"));
    }

    private static string Text(JsonObject node, string key) =>
        node.ContainsKey(key) ? Tools.getDicValue(node, key) : throw new InvalidDataException($"\"{key}\" is missing");
}

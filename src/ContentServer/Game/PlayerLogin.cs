/*
 * Answers a login request with JSON: a greeting and a fresh random token, or a refusal with its
 * reason. HandleAsync reads the whole body, ReadName picks the JSON or form reader, and Validate
 * trims and checks what was found. The readers report only an unusable body or a name that is not
 * a string; a missing name travels on as null for Validate to refuse.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;

namespace GameShell.ContentServer.Game;

/// <summary>
/// The sample game's login: takes a player name from a JSON or form body and hands out a session id.
/// The shell posts its JSON text with a form content type, so the body is read by its shape, not its header.
/// </summary>
internal static class PlayerLogin
{
    public const int MaxNameLength = 24;
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    public static async Task<IResult> HandleAsync(HttpRequest request)
    {
        string body;
        try
        {
            using var buffer = new MemoryStream();
            await request.Body.CopyToAsync(buffer, request.HttpContext.RequestAborted);
            // GetBuffer returns the whole backing array, which can be longer than the body, so the
            // length is passed too.
            body = StrictUtf8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (DecoderFallbackException)
        {
            return Error("body is not valid UTF-8");
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return Error("body is too large", StatusCodes.Status413PayloadTooLarge);
        }

        var (name, problem) = ReadName(body);
        if (problem is not null) return Error(problem);
        problem = Validate(ref name);
        if (problem is not null) return Error(problem);
        return Results.Json(new LoginAnswer(true, name!, $"Welcome, {name}!", Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16))), LobbyJson.Default.LoginAnswer);
    }

    /// <summary>Trims <paramref name="name"/> and tells what is wrong with it, or null when it is a good player name.</summary>
    internal static string? Validate(ref string? name)
    {
        name = name?.Trim();
        if (string.IsNullOrEmpty(name)) return "name is required";
        // Must come before the rune checks: EnumerateRunes turns a lone surrogate into U+FFFD,
        // which would pass them.
        if (!IsWellFormed(name)) return "name is not valid text";
        if (name.EnumerateRunes().Any(Rune.IsControl)) return "name must not contain control characters";
        // Counts code points, not chars, so 24 emoji of two chars each still fit.
        var length = name.EnumerateRunes().Count();
        return length <= MaxNameLength ? null : $"name must be 1 to {MaxNameLength} characters";
    }

    private static (string? Name, string? Problem) ReadName(string body)
    {
        if (body.AsSpan().TrimStart().StartsWith("{")) return ReadJsonName(body);
        var form = QueryHelpers.ParseQuery(body);
        // A repeated field is joined with commas: name=a&name=b gives "a,b".
        return (form.TryGetValue("name", out var values) ? values.ToString() : null, null);
    }

    private static (string? Name, string? Problem) ReadJsonName(string body)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            if (!document.RootElement.TryGetProperty("name", out var name)) return (null, null);
            return name.ValueKind == JsonValueKind.String ? (name.GetString(), null) : (null, "name must be a string");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return (null, "body is not valid JSON");
        }
    }

    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i])) continue;
            if (!char.IsSurrogatePair(text, i)) return false;
            // Skips the low half of the pair, which would fail the check if tested by itself.
            i++;
        }
        return true;
    }

    private static IResult Error(string message, int status = StatusCodes.Status400BadRequest) =>
        Results.Json(new LoginRefusal(false, message), LobbyJson.Default.LoginRefusal, statusCode: status);
}

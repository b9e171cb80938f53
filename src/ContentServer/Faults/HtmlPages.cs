/*
 * Supplies ready HTML bodies: a fixed login form, and an error page that puts the given status
 * code in both title and heading.
 */
namespace GameShell.ContentServer.Faults;

/// <summary>Pages that real middleboxes put where a file or JSON answer was expected.</summary>
internal static class HtmlPages
{
    public const string ContentType = "text/html; charset=utf-8";

    public const string Portal =
        "<!DOCTYPE html>\n<html><head><title>Network login</title></head>\n" +
        "<body><h1>Sign in to continue</h1><form method=\"post\"><input name=\"user\"><input type=\"password\" name=\"pass\"></form></body></html>\n";

    /// <summary>
    /// The code is only printed here; setting the response status is left to the caller.
    /// </summary>
    public static string Error(int statusCode) =>
        $"<!DOCTYPE html>\n<html><head><title>{statusCode} Error</title></head>\n<body><h1>{statusCode} Error</h1><hr><p>The server could not answer this request.</p></body></html>\n";
}

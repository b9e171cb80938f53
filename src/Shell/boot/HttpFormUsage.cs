/// <summary>How a POST body is labelled.</summary>
public enum HttpFormUsage
{
    /// <summary>No content type is set for the raw body.</summary>
    Raw,
    /// <summary>The raw body is sent as application/x-www-form-urlencoded.</summary>
    UrlEncoded,
}

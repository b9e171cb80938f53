using System.Text;

/// <summary>A received HTTP answer: status and the whole body.</summary>
public sealed class HttpClientResponse
{
    private string? _text;

    internal HttpClientResponse(int statusCode, byte[] data)
    {
        StatusCode = statusCode;
        Data = data;
    }

    public int StatusCode { get; }

    public bool IsSuccess => StatusCode is >= 200 and < 300;

    public byte[] Data { get; }

    /// <summary>The body as UTF-8 text, a byte-order mark dropped.</summary>
    public string DataAsText => _text ??= new UTF8Encoding(false).GetString(
        Data.AsSpan().StartsWith("\uFEFF"u8) ? Data.AsSpan(3) : Data);
}

/// <summary>Life of an <see cref="HttpClientRequest"/>; the last five are final states.</summary>
public enum HttpRequestStates
{
    Initial,
    Processing,
    Finished,
    Error,
    Aborted,
    ConnectionTimedOut,
    TimedOut,
}

/// <summary>The methods the HTTP service sends.</summary>
public enum HttpMethods
{
    Get,
    Post,
}

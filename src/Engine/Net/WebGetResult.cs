namespace Engine;

/// <summary>What a web GET gave: the body as text, or an error text. <see cref="StatusCode"/> is 0 when no answer came.</summary>
public sealed record WebGetResult(int StatusCode, string? Text, string? Error)
{
    public bool IsSuccess => Error == null;

    internal static WebGetResult Fail(string error, int statusCode = 0) => new(statusCode, null, error);
}

namespace Engine;

/// <summary>
/// A running web GET. Routines can wait for it like any <see cref="AsyncOperation"/>: it is done, and its result
/// readable, from the first frame after the answer came, on the main thread. Worker code awaits <see cref="Task"/>
/// instead, which does not wait for a frame.
/// </summary>
public sealed class WebGetRequest : AsyncOperation
{
    internal WebGetRequest(string url, Task<WebGetResult> task)
    {
        Url = url;
        Task = task;
    }

    public string Url { get; }

    /// <summary>Completes on the worker as soon as the answer is known.</summary>
    public Task<WebGetResult> Task { get; }

    /// <summary>Set on the main thread when the request is done; nothing before.</summary>
    public WebGetResult? Result { get; private set; }

    public bool IsSuccess => Result is { IsSuccess: true };

    /// <summary>The body; nothing before completion and on failure.</summary>
    public string? Text => Result?.Text;

    /// <summary>Why the request failed; nothing before completion and on success.</summary>
    public string? Error => Result?.Error;

    public int StatusCode => Result?.StatusCode ?? 0;

    internal void Complete(WebGetResult result)
    {
        Result = result;
        Finish();
    }
}

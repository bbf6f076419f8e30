namespace Engine;

public enum SaveStatus
{
    /// <summary>Queued or being written.</summary>
    Pending,
    /// <summary>On disk (flushed and in place).</summary>
    Written,
    /// <summary>Not on disk; <see cref="SaveTicket.Error"/> says why. The next save of the file tries again.</summary>
    Failed,
}

/// <summary>
/// What became of one save request. Requests for a file still waiting in the queue share one ticket, since they
/// end in one write. Set by the writer's thread, read by anyone.
/// </summary>
public sealed class SaveTicket
{
    private volatile int status;

    public SaveStatus Status => (SaveStatus)status;

    public bool IsDone => Status != SaveStatus.Pending;

    public string? Error { get; private set; }

    /// <summary>Marks a request that never reached the writer as failed.</summary>
    public void Fail(string error) => Finish(error ?? throw new ArgumentNullException(nameof(error)));

    internal void Finish(string? error)
    {
        Error = error;
        status = (int)(error == null ? SaveStatus.Written : SaveStatus.Failed);
    }
}

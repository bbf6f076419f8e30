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

    /// <summary>The ticket of a request that never reached the writer: failed with <paramref name="error"/>.</summary>
    public static SaveTicket Failed(string error)
    {
        var ticket = new SaveTicket();
        ticket.Finish(error ?? throw new ArgumentNullException(nameof(error)));
        return ticket;
    }

    internal void Finish(string? error)
    {
        Error = error;
        status = (int)(error == null ? SaveStatus.Written : SaveStatus.Failed);
    }
}

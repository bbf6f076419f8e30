namespace Engine;

/// <summary>
/// Writes save files on one background worker, in the order they were asked for. The caller hands over bytes it
/// has already serialized and goes on at once; a request for a file that is still waiting in the queue replaces
/// the bytes of that request, so the file ends with the latest image and the order of other files is kept.
/// </summary>
/// <remarks>
/// Each write goes to a temporary file in the same folder, is flushed to the disk, and then replaces the file in
/// one rename, the old image kept as "&lt;name&gt;.bak": a crash or a kill at any moment leaves the old or the new
/// image whole. Failures are logged through <see cref="Log"/> and never reach the caller; the next request for
/// the same file tries again.
/// </remarks>
public sealed class SaveWriter : IDisposable
{
    private readonly object gate = new();
    private readonly Queue<Request> queue = new();
    private readonly Dictionary<string, Request> waiting = new(StringComparer.Ordinal);
    private readonly Thread worker;
    private bool writing;
    private bool closed;

    public SaveWriter()
    {
        // The worker logs into the runtime that made the writer, whatever flow it was started from.
        var owner = Runtime.CurrentOrNull;
        worker = new Thread(() =>
        {
            using var current = owner?.Use();
            Run();
        }) { IsBackground = true, Name = "Save writer" };
        worker.Start();
    }

    /// <summary>Test hook: called on the worker just before a file's image is written.</summary>
    internal Action<string, byte[]>? Writing { get; set; }

    /// <summary>Queues <paramref name="data"/> as the new content of <paramref name="path"/>. The array must not be changed afterwards.</summary>
    public void Save(string path, byte[] data)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(data);
        var fullPath = Path.GetFullPath(path);
        lock (gate)
        {
            if (closed)
            {
                Log.Error($"[save] {fullPath} not saved: the save writer is closed");
                return;
            }
            if (waiting.TryGetValue(fullPath, out var queued))
            {
                queued.Data = data;
                return;
            }
            var request = new Request(fullPath, data);
            waiting[fullPath] = request;
            queue.Enqueue(request);
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits until every queued write is done, at most <paramref name="timeout"/>. True when nothing is left.</summary>
    public bool Flush(TimeSpan timeout)
    {
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (gate)
        {
            while (queue.Count > 0 || writing)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(gate, (int)Math.Min(left, int.MaxValue));
            }
            return true;
        }
    }

    /// <summary>Stops taking requests; the worker finishes what is queued and ends. Call <see cref="Flush"/> first to wait for it.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            closed = true;
            Monitor.PulseAll(gate);
        }
    }

    private void Run()
    {
        while (true)
        {
            Request request;
            lock (gate)
            {
                writing = false;
                Monitor.PulseAll(gate);
                while (queue.Count == 0)
                {
                    if (closed) return;
                    Monitor.Wait(gate);
                }
                request = queue.Dequeue();
                waiting.Remove(request.Path);
                writing = true;
            }
            Write(request.Path, request.Data);
        }
    }

    private void Write(string path, byte[] data)
    {
        string temporary = SaveFileNames.Temporary(path);
        try
        {
            Writing?.Invoke(path, data);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }
            if (File.Exists(path)) File.Replace(temporary, path, SaveFileNames.Backup(path), ignoreMetadataErrors: true);
            else File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e)
        {
            Log.Error($"[save] could not write {path}: {e.Message}");
            try
            {
                File.Delete(temporary);
            }
            catch (Exception)
            {
                // Left behind; the next write of this file overwrites it.
            }
        }
    }

    private sealed class Request(string path, byte[] data)
    {
        public string Path { get; } = path;
        public byte[] Data { get; set; } = data;
    }
}

using System.Text.Json;

namespace Engine;

/// <summary>
/// Writes save files on one background worker, in the order they were asked for. The caller hands over bytes it
/// has already serialized and goes on at once, holding a <see cref="SaveTicket"/> that tells later whether the
/// bytes reached the disk. A request for a file that is still waiting in the queue replaces the bytes of that
/// request, so the file ends with the latest image and the order of other files is kept; the image it replaced
/// becomes the backup, so the backup is always the image asked for before the last, however the writes were merged.
/// </summary>
/// <remarks>
/// Each write goes to a temporary file of a unique name in the same folder, created exclusively, is flushed to
/// the disk, and then replaces the file in one rename, the old image kept as "&lt;name&gt;.bak": a crash or a
/// kill at any moment leaves the old or the new image whole. A group of files (<see cref="SaveGroup"/>) is one
/// step: every new image is flushed beside its file, then a commit marker naming them is put in place in one
/// rename, then the images are renamed and the marker removed; <see cref="Recover"/> at the next start finishes
/// the renames of a marker it finds, so after a kill either all files of the group have their new image or none.
/// Failures are logged through <see cref="Log"/>, recorded on the ticket and reported by <see cref="Flush"/>;
/// the next request for the same file tries again. The images of a group that failed are carried: the next request
/// that touches any of its files is written as a group with them (its own images the newer), until such a write
/// succeeds, so a later single save never puts one file of the group on disk without the others. Which files a
/// write holds so follows from the requests and the failures alone, never from the worker's pace.
/// </remarks>
public sealed class SaveWriter : IDisposable
{
    /// <summary>A commit marker is a short list of names; anything bigger is not one.</summary>
    public const int MaxMarkerBytes = 64 * 1024;

    private readonly object gate = new();
    private readonly Queue<Request> queue = new();
    private readonly Dictionary<string, Request> waiting = new(StringComparer.Ordinal);
    private readonly HashSet<string> failing = new(StringComparer.Ordinal);
    /// <summary>The images of each group whose last write failed, kept until a write of them together succeeds; no file is in two.</summary>
    private readonly List<List<(string Path, byte[] Data)>> carried = new();
    private readonly Thread worker;
    private readonly IWallClock clock;
    private bool writing;
    private bool closed;

    /// <param name="clock">Stamps the names of what is set aside from a file's way; the system's clock by default.</param>
    public SaveWriter(IWallClock? clock = null)
    {
        this.clock = clock ?? new SystemWallClock();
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
    public SaveTicket Save(string path, byte[] data)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(data);
        var fullPath = Path.GetFullPath(path);
        lock (gate)
        {
            if (closed) return Refused(fullPath);
            if (waiting.TryGetValue(fullPath, out var queued))
            {
                queued.Previous = queued.Files[0].Data;
                queued.Files[0] = (fullPath, data);
                return queued.Ticket;
            }
            var request = new Request([(fullPath, data)]);
            waiting[fullPath] = request;
            queue.Enqueue(request);
            Monitor.PulseAll(gate);
            return request.Ticket;
        }
    }

    /// <summary>
    /// Queues new images of several files of one folder as one step: after a crash at any moment all of them have
    /// their new image, once <see cref="Recover"/> has run, or none has. Should the write fail, the next request
    /// that touches any of these files writes them all again, with the newest images.
    /// </summary>
    public SaveTicket SaveGroup(IReadOnlyList<(string Path, byte[] Data)> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        if (files.Count == 0) throw new ArgumentException("A group needs at least one file.", nameof(files));
        var list = new List<(string, byte[])>(files.Count);
        string? folder = null;
        foreach (var (path, data) in files)
        {
            ArgumentException.ThrowIfNullOrEmpty(path);
            ArgumentNullException.ThrowIfNull(data);
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (folder != null && !string.Equals(folder, dir, StringComparison.Ordinal))
                throw new ArgumentException("The files of a group must share one folder.", nameof(files));
            if (list.Exists(f => f.Item1 == full)) throw new ArgumentException($"{full} is twice in the group.", nameof(files));
            folder = dir;
            list.Add((full, data));
        }
        lock (gate)
        {
            if (closed) return Refused(string.Join(", ", list.Select(f => f.Item1)));
            // A later single save of one of these files must come after the group, not be merged into an older request before it.
            foreach (var (path, _) in list) waiting.Remove(path);
            var request = new Request(list);
            queue.Enqueue(request);
            Monitor.PulseAll(gate);
            return request.Ticket;
        }
    }

    /// <summary>
    /// Waits until every queued write is done, at most <paramref name="timeout"/> (or without end for
    /// <see cref="Timeout.InfiniteTimeSpan"/>). True only when nothing is left and the last write of every file
    /// succeeded: a failed write is reported here until a later one of that file succeeds.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        bool endless = timeout == Timeout.InfiniteTimeSpan;
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (gate)
        {
            while (queue.Count > 0 || writing)
            {
                if (endless)
                {
                    Monitor.Wait(gate);
                    continue;
                }
                long left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(gate, (int)Math.Min(left, int.MaxValue));
            }
            return failing.Count == 0;
        }
    }

    /// <summary>
    /// Waits until every queued write is done, however long that takes: what was asked for is never given up. A wait
    /// longer than <paramref name="warnAfter"/> says so once and goes on. True when the last write of every file succeeded.
    /// </summary>
    public bool Drain(TimeSpan warnAfter)
    {
        if (Flush(warnAfter)) return true;
        // Done in the meantime, or ended by a failure: the plain wait says which.
        if (!Busy) return Flush(TimeSpan.Zero);
        Log.Warning($"[save] saves are still being written after {warnAfter.TotalSeconds:0.#} s; waiting for them to finish");
        return Flush(Timeout.InfiniteTimeSpan);
    }

    private bool Busy
    {
        get
        {
            lock (gate) return queue.Count > 0 || writing;
        }
    }

    /// <summary>The files whose last write failed.</summary>
    public IReadOnlyCollection<string> Failing
    {
        get
        {
            lock (gate) return failing.ToArray();
        }
    }

    /// <summary>
    /// Stops taking requests and waits, however long, for the worker to write everything queued and end: a write cut
    /// off would be lost, and one going on would run beside the next start on the folder, whose recovery removes the
    /// temporary files it is writing. <see cref="Close"/> says so when that takes long.
    /// </summary>
    public void Dispose() => Close(Timeout.InfiniteTimeSpan);

    /// <summary>As <see cref="Dispose"/>, with a warning once the worker is still at work after <paramref name="warnAfter"/>.</summary>
    public void Close(TimeSpan warnAfter)
    {
        lock (gate)
        {
            closed = true;
            Monitor.PulseAll(gate);
        }
        // A hook or a log sink that closes the writer from its own worker must not wait for itself.
        if (Thread.CurrentThread == worker || worker.Join(warnAfter)) return;
        Log.Warning($"[save] the save writer is still writing after {warnAfter.TotalSeconds:0.#} s; waiting for it to finish");
        worker.Join();
    }

    /// <summary>
    /// Run before reading the save files of <paramref name="folder"/>, with no writer working there: finishes the
    /// renames of a commit marker left by a crash, then removes temporary files nobody will rename. A marker that
    /// cannot be used is set aside under a name stamped with <paramref name="now"/>. Returns the number of files
    /// the marker brought into place.
    /// </summary>
    public static int Recover(string folder, DateTime now)
    {
        if (!Directory.Exists(folder)) return 0;
        int finished = 0;
        string marker = SaveFileNames.CommitMarker(folder);
        try
        {
            if (SafeFile.ClearWay(marker, now) is { } aside) Log.Warning($"[save] {marker} was not a file; set aside as {aside}");
        }
        catch (IOException e)
        {
            Log.Error($"[save] {e.Message}");
        }
        if (File.Exists(marker))
        {
            try
            {
                finished = ReplayMarker(marker);
                if (finished > 0) Log.Warning($"[save] finished an interrupted save of {finished} file(s) in {folder}");
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                // Put in place in one rename, so never torn: this is damage from outside. Its images are dropped below.
                if (SafeFile.SetAside(marker, now, out var error) is { } aside)
                    Log.Warning($"[save] the commit marker {marker} could not be used ({e.Message}); set aside as {aside}, the files keep their last whole image");
                else
                {
                    Log.Error($"[save] the commit marker {marker} could not be used ({e.Message}) nor set aside ({error}); the files keep their last whole image");
                    SafeFile.TryDelete(marker);
                }
            }
        }
        foreach (var file in Directory.EnumerateFiles(folder, "*" + SaveFileNames.TemporarySuffix))
        {
            if (IsLeftTemporary(file)) SafeFile.TryDelete(file);
        }
        return finished;
    }

    /// <summary>Renames into place every image the marker names that is still there, then removes the marker.</summary>
    private static int ReplayMarker(string marker)
    {
        string folder = Path.GetDirectoryName(marker)!;
        var entries = UsableEntries(marker);
        int finished = 0;
        foreach (var e in entries)
        {
            string path = Path.Combine(folder, e.file!);
            string temporary = Path.Combine(folder, e.temp!);
            if (!File.Exists(temporary)) continue; // renamed before the crash
            SafeFile.Replace(temporary, path, SaveFileNames.Backup(path));
            finished++;
        }
        File.Delete(marker);
        return finished;
    }

    /// <summary>
    /// The new image that <see cref="Recover"/> would put at <paramref name="path"/>'s name from a commit marker left
    /// in its folder, or null when there is none: no marker, one that cannot be used (set aside then, the file keeping
    /// what it has), or one that does not name the file with an image still there. Reads only: a look at what the next
    /// start will find. Put in place, the image makes the file it replaces the backup.
    /// </summary>
    public static string? PendingImage(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        string marker = SaveFileNames.CommitMarker(folder);
        if (SafeFile.NotAFile(marker) != null || !File.Exists(marker)) return null;
        List<MarkerEntry> entries;
        try
        {
            entries = UsableEntries(marker);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
        string name = Path.GetFileName(full);
        string? image = null;
        // Renamed in the marker's order: the last image of the name still there is the one left at it.
        foreach (var e in entries)
        {
            string temporary = Path.Combine(folder, e.temp!);
            if (e.file == name && File.Exists(temporary)) image = temporary;
        }
        return image;
    }

    /// <summary>The marker's entries, each a save file's plain name and a name of its new image; anything else is not our marker.</summary>
    private static List<MarkerEntry> UsableEntries(string marker)
    {
        var entries = ReadMarker(SafeFile.ReadBounded(marker, MaxMarkerBytes));
        foreach (var e in entries)
        {
            if (!IsPlainName(e.file) || !IsPlainName(e.temp) || !SafeFile.IsTemporaryOf(e.file!, e.temp!))
                throw new JsonException($"\"{e.file}\" / \"{e.temp}\" is not a save file and its image");
        }
        return entries;
    }

    private static bool IsPlainName(string? name) =>
        !string.IsNullOrEmpty(name) && name == Path.GetFileName(name) && name is not "." and not ".." && name.IndexOf('\0') < 0;

    /// <summary>"&lt;file&gt;.&lt;16 hex&gt;.tmp" from a unique write, or "&lt;file&gt;.tmp" of the fixed name used before.</summary>
    private static bool IsLeftTemporary(string file)
    {
        string withoutSuffix = file[..^SaveFileNames.TemporarySuffix.Length];
        int dot = withoutSuffix.LastIndexOf('.');
        if (dot > 0 && SafeFile.IsTemporaryOf(withoutSuffix[..dot], file)) return true;
        return File.Exists(withoutSuffix) || File.Exists(SaveFileNames.Backup(withoutSuffix));
    }

    /// <summary>
    /// Sets aside what stands at a file's name, or its backup's, and is not a plain file (a folder, a link): the
    /// write would fail on it every time, or go through it.
    /// </summary>
    private void ClearWay(string path, bool keepBackup = true)
    {
        foreach (var name in keepBackup ? [path, SaveFileNames.Backup(path)] : (ReadOnlySpan<string>)[path])
            if (SafeFile.ClearWay(name, clock.UtcNow) is { } aside) Log.Warning($"[save] {name} was not a file; set aside as {aside}");
    }

    private SaveTicket Refused(string what)
    {
        string error = "the save writer is closed";
        Log.Error($"[save] {what} not saved: {error}");
        return SaveTicket.Failed(error);
    }

    private void Run()
    {
        while (true)
        {
            Request request;
            byte[]? previous;
            List<(string Path, byte[] Data)> files;
            List<List<(string Path, byte[] Data)>> joined;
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
                if (request.Files.Count == 1 && waiting.TryGetValue(request.Files[0].Path, out var w) && ReferenceEquals(w, request))
                    waiting.Remove(request.Files[0].Path);
                previous = request.Previous;
                files = WithCarried(request.Files, out joined);
                writing = true;
            }
            string? error;
            bool groupFailed = false;
            if (files.Count == 1) error = Write(files[0].Path, files[0].Data, previous);
            else
            {
                error = WriteGroup(files);
                groupFailed = error != null;
                // A single request is first in what it carries: its file's backup follows the same rule as alone.
                if (error == null && previous != null) error = KeepPrevious(files[0].Path, previous);
            }
            lock (gate)
            {
                foreach (var (path, _) in files)
                {
                    if (error == null) failing.Remove(path);
                    else failing.Add(path);
                }
                // Written together, the carried images are on disk; failed again, they are carried on with the newest.
                foreach (var group in joined) carried.Remove(group);
                if (groupFailed) carried.Add(files);
            }
            request.Ticket.Finish(error);
        }
    }

    /// <summary>
    /// The files a request is written with: its own, and the carried images of every failed group it touches
    /// (<paramref name="joined"/>), whose files its own images do not already give.
    /// </summary>
    private List<(string Path, byte[] Data)> WithCarried(List<(string Path, byte[] Data)> files, out List<List<(string Path, byte[] Data)>> joined)
    {
        joined = carried.FindAll(group => group.Exists(c => files.Exists(f => f.Path == c.Path)));
        if (joined.Count == 0) return files;
        var all = new List<(string Path, byte[] Data)>(files);
        foreach (var group in joined)
            foreach (var image in group)
                if (!all.Exists(f => f.Path == image.Path)) all.Add(image);
        return all;
    }

    /// <param name="previous">The image this one replaced in the queue, never written: the backup is made of it.</param>
    private string? Write(string path, byte[] data, byte[]? previous)
    {
        try
        {
            Writing?.Invoke(path, data);
            ClearWay(path);
            string backup = SaveFileNames.Backup(path);
            SafeFile.WriteAtomic(path, data, backup);
            // Which requests were merged depends on the worker's pace; what the backup holds must not.
            if (previous != null) SafeFile.WriteAtomic(backup, previous);
            return null;
        }
        catch (Exception e)
        {
            Log.Error($"[save] could not write {path}: {e.Message}");
            return e.Message;
        }
    }

    /// <summary>As <see cref="Write"/> keeps it: the image a request replaced in the queue, once the request's image is in place.</summary>
    private static string? KeepPrevious(string path, byte[] previous)
    {
        try
        {
            SafeFile.WriteAtomic(SaveFileNames.Backup(path), previous);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[save] could not write the backup of {path}: {e.Message}");
            return e.Message;
        }
    }

    private string? WriteGroup(List<(string Path, byte[] Data)> files)
    {
        var written = new List<(string Path, string Temporary)>(files.Count);
        string folder = Path.GetDirectoryName(files[0].Path)!;
        string marker = SaveFileNames.CommitMarker(folder);
        try
        {
            // A marker left by a group whose renames failed is finished first: a new marker must not replace it.
            ClearWay(marker, keepBackup: false);
            if (File.Exists(marker)) ReplayMarker(marker);
            // What would fail the renames after the commit is moved away before it, so the group stays all or nothing.
            foreach (var (path, _) in files) ClearWay(path);
            foreach (var (path, data) in files)
            {
                Writing?.Invoke(path, data);
                written.Add((path, SafeFile.WriteTemporary(path, data)));
            }
            SafeFile.WriteAtomic(marker, MarkerImage(written));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            foreach (var (_, temporary) in written) SafeFile.TryDelete(temporary);
            string names = string.Join(", ", files.Select(f => f.Path));
            Log.Error($"[save] could not write {names}: {e.Message}");
            return e.Message;
        }

        // Committed: from here a crash is finished by Recover at the next start.
        try
        {
            foreach (var (path, temporary) in written) SafeFile.Replace(temporary, path, SaveFileNames.Backup(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[save] the saved images in {folder} could not all be put in place ({e.Message}); the next start finishes it");
            return e.Message;
        }
        try
        {
            File.Delete(marker);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Harmless: the images it names are gone, so the next start only removes it.
            Log.Warning($"[save] the commit marker {marker} could not be removed: {e.Message}");
        }
        return null;
    }

    private sealed class Request(List<(string Path, byte[] Data)> files)
    {
        public List<(string Path, byte[] Data)> Files { get; } = files;
        public SaveTicket Ticket { get; } = new();
        /// <summary>The image of a single file that a later one replaced while waiting.</summary>
        public byte[]? Previous { get; set; }
    }

    // The marker: [{"file":"<save file>","temp":"<its new image>"}, ...], names only, in the folder of the saves.
    private static byte[] MarkerImage(List<(string Path, string Temporary)> written) => SmallJson.Write(w =>
    {
        w.WriteStartArray();
        foreach (var (path, temporary) in written)
        {
            w.WriteStartObject();
            w.WriteString("file", Path.GetFileName(path));
            w.WriteString("temp", Path.GetFileName(temporary));
            w.WriteEndObject();
        }
        w.WriteEndArray();
    });

    private static List<MarkerEntry> ReadMarker(byte[] data)
    {
        var entries = new List<MarkerEntry>();
        using var doc = SmallJson.Parse(data, JsonValueKind.Array);
        if (doc == null) return entries;
        foreach (var item in SmallJson.Objects(doc.RootElement, "marker"))
            entries.Add(item is { } e ? new MarkerEntry(SmallJson.StringMember(e, "file"), SmallJson.StringMember(e, "temp")) : new MarkerEntry(null, null));
        return entries;
    }

    private readonly record struct MarkerEntry(string? file, string? temp);
}

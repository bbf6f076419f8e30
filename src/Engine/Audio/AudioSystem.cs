namespace Engine;

/// <summary>One sound that a source was told to play: when, where, what and how loud.</summary>
public readonly record struct AudioPlayRecord(int Frame, string Source, string Clip, float Volume, bool OneShot, bool WhilePaused);

/// <summary>
/// The audio of a runtime. Nothing is played aloud: every play is recorded in <see cref="Played"/> (the latest
/// <see cref="MaxRecords"/> are kept). The global pause stops the playback clock of every source; plays asked for
/// while paused are still recorded, marked as such. Clips are fetched from files by <see cref="RequestClip"/>.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>The error text of a request for a file that does not exist.</summary>
    public const string NotFoundError = "HTTP/1.1 404 Not Found";

    public const int MaxRecords = 4096;

    private readonly Runtime runtime;
    private readonly List<AudioPlayRecord> played = new();
    private bool paused;
    private double pausedAt;
    private double pausedTotal;

    internal AudioSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>The global pause of all audio.</summary>
    public bool Paused
    {
        get => paused;
        set
        {
            if (paused == value) return;
            paused = value;
            double now = runtime.Time.RealTimeSinceStartup;
            if (value) pausedAt = now;
            else pausedTotal += now - pausedAt;
        }
    }

    /// <summary>Real seconds since start during which audio was not paused; sources measure their playback with it.</summary>
    public double PlaybackTime => runtime.Time.RealTimeSinceStartup - pausedTotal - (paused ? runtime.Time.RealTimeSinceStartup - pausedAt : 0d);

    public IReadOnlyList<AudioPlayRecord> Played => played;

    public void ClearPlayed() => played.Clear();

    internal void Record(AudioSource source, AudioClip clip, float volume, bool oneShot)
    {
        if (played.Count >= MaxRecords) played.RemoveRange(0, MaxRecords / 2);
        played.Add(new AudioPlayRecord(runtime.Time.FrameCount, source.RecordedPath, clip.Name, volume, oneShot, paused));
    }

    /// <summary>
    /// Fetches a clip from a file address and decodes it as the given type; done at the start of the next frame.
    /// Addresses: "jar:file://&lt;package&gt;!/assets/&lt;path&gt;" reads &lt;path&gt; from the streaming assets folder (the
    /// app package's assets; the path may not leave that folder), "file://&lt;path&gt;" and a rooted path read that file.
    /// A file that is not there gives the error <see cref="NotFoundError"/>; a file that is not of the type gives no
    /// error and no clip.
    /// </summary>
    public AudioClipRequest RequestClip(string url, AudioFileType type)
    {
        ArgumentNullException.ThrowIfNull(url);
        var request = new AudioClipRequest(url, type);
        runtime.MainThread.Post(() => Load(request));
        return request;
    }

    private void Load(AudioClipRequest request)
    {
        var path = ToFilePath(request.Url, out var error);
        if (path == null)
        {
            request.Complete(error, null);
            return;
        }
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) { request.Complete(NotFoundError, null); return; }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            request.Complete(e.Message, null);
            return;
        }
        var clip = AudioClip.Decode(Path.GetFileNameWithoutExtension(path), request.Type, bytes, out var problem);
        if (clip == null) Log.Warning($"Audio file could not be decoded as {request.Type}: {request.Url}: {problem}");
        request.Complete(null, clip);
    }

    private string? ToFilePath(string url, out string? error)
    {
        error = null;
        const string jar = "jar:file://", assets = "!/assets/", file = "file://";
        if (url.StartsWith(jar, StringComparison.Ordinal))
        {
            int bang = url.IndexOf(assets, StringComparison.Ordinal);
            if (bang < 0) { error = NotFoundError; return null; }
            return InsideFolder(runtime.Paths.StreamingAssetsPath, url[(bang + assets.Length)..], out error);
        }
        if (url.StartsWith(file, StringComparison.Ordinal))
        {
            if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsFile) return uri.LocalPath;
            error = $"Malformed URL: {url}";
            return null;
        }
        if (Path.IsPathRooted(url)) return url;
        error = $"Unsupported URL: {url}";
        return null;
    }

    /// <summary>The file under the folder, or nothing (not found) when the relative path would lead out of it.</summary>
    private static string? InsideFolder(string folder, string relative, out string? error)
    {
        error = null;
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (Path.IsPathRooted(relative) || !full.StartsWith(prefix, StringComparison.Ordinal))
        {
            error = NotFoundError;
            return null;
        }
        return full;
    }
}

/// <summary>A clip being fetched from a file. Routines can wait for it; it is done on the frame after it was made.</summary>
public sealed class AudioClipRequest : AsyncOperation, IDisposable
{
    internal AudioClipRequest(string url, AudioFileType type)
    {
        Url = url;
        Type = type;
    }

    public string Url { get; }
    public AudioFileType Type { get; }

    /// <summary>Why the fetch failed, as a request error reads; nothing on success.</summary>
    public string? Error { get; private set; }

    public bool IsError => Error != null;

    /// <summary>The decoded clip; nothing on failure or when the file was not of the type.</summary>
    public AudioClip? Clip { get; private set; }

    public bool IsDisposed { get; private set; }

    internal void Complete(string? error, AudioClip? clip)
    {
        Error = error;
        Clip = clip;
        Finish();
    }

    /// <summary>Releases the request; the clip stays usable.</summary>
    public void Dispose() => IsDisposed = true;
}

namespace Desktop.Storage;

/// <summary>One running copy of the game per data folder: an OS lock on a file in the folder, held for the run.</summary>
/// <remarks>The OS drops the lock when the process ends, however it ends, so a crash never leaves the folder locked.</remarks>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "running.lock";
    private readonly FileStream? stream;

    private InstanceLock(FileStream? stream) => this.stream = stream;

    /// <summary>Takes the folder's lock; null when another process holds it. A folder where no lock file can be
    /// made (read-only, missing) gives a lock that holds nothing: the store then reports why it cannot save.</summary>
    public static InstanceLock? TryAcquire(string folder, out bool held)
    {
        held = false;
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None is an exclusive flock on Unix and a sharing lock on Windows.
            var s = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            held = true;
            return new InstanceLock(s);
        }
        catch (IOException e) when (IsLocked(e)) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new InstanceLock(null); }
    }

    // EWOULDBLOCK from flock, or Windows' sharing violation.
    private static bool IsLocked(IOException e) => (e.HResult & 0xffff) is 11 or 32 or 33;

    public void Dispose() => stream?.Dispose();
}

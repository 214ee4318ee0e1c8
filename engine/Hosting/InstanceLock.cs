namespace Wumblet.Engine.Hosting;

/// <summary>
/// One running program per persistent folder: a lock file held open for the run, so that a second start on the same
/// folder knows a first one is running and writes nothing beside it. The lock goes with the process, also on a kill.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = ".wumblet.lock";
    private FileStream? _file;

    private InstanceLock(FileStream file) { _file = file; }

    /// <summary>Takes the lock of <paramref name="folder"/>; null when another process holds it.</summary>
    public static InstanceLock? TryTake(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive advisory lock on Unix: a second opener fails until the first closes.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            file.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            file.Write(pid);
            file.Flush();
            return new InstanceLock(file);
        }
        catch (IOException) { return null; }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}

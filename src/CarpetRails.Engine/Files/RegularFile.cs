namespace CarpetRails.Engine;

/// <summary>Something stands at a file's path that is not an ordinary file (a folder, a pipe, a device).</summary>
public sealed class NotARegularFileException(string message) : IOException(message);

/// <summary>A file is larger than its reader accepts; it is refused before any of it is read.</summary>
public sealed class FileTooLargeException(string message) : IOException(message);

/// <summary>
/// Reads whole files that the game itself wrote. Only an ordinary file is opened: a named pipe at the path
/// would block the game for ever and a folder can never be read. A brief refusal of the file system (a
/// file held by a virus scanner, too many open files, a hiccup of a network drive) is tried again a few
/// times before it is reported, because it says nothing about the file itself.
/// </summary>
public static class RegularFile
{
    public const int DefaultAttempts = 3;
    public static readonly TimeSpan DefaultRetryDelay = TimeSpan.FromMilliseconds(100);

    /// <summary>Whether anything (a file, a folder, a pipe) stands at the path.</summary>
    public static bool AnythingAt(string path) => File.Exists(path) || Directory.Exists(path);

    /// <summary>
    /// The whole file. Throws <see cref="FileNotFoundException"/> when nothing is there,
    /// <see cref="NotARegularFileException"/> for a folder or a pipe, <see cref="FileTooLargeException"/>
    /// beyond <paramref name="maxBytes"/>, and the last <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when every attempt was refused.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes, int attempts = DefaultAttempts, TimeSpan? retryDelay = null)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return ReadOnce(path, maxBytes);
            }
            catch (Exception e) when (IsTransient(e) && attempt < attempts)
            {
                Thread.Sleep(retryDelay ?? DefaultRetryDelay);
            }
        }
    }

    /// <summary>A refusal that may pass: anything but a missing file, a wrong kind of file or a too large one.</summary>
    public static bool IsTransient(Exception e) =>
        e is UnauthorizedAccessException
        || e is IOException and not (FileNotFoundException or DirectoryNotFoundException or NotARegularFileException or FileTooLargeException);

    [ThreadStatic] private static Action<string> _beforeOpen;

    /// <summary>Test seam of the calling thread: runs before each attempt to open a file and may throw as the file system would.</summary>
    public static Action<string> BeforeOpen { get => _beforeOpen; set => _beforeOpen = value; }

    private static byte[] ReadOnce(string path, long maxBytes)
    {
        if (Directory.Exists(path)) throw new NotARegularFileException($"{path} is a folder, not a file");
        if (!File.Exists(path)) throw new FileNotFoundException($"{path} does not exist", path);
        BeforeOpen?.Invoke(path);
        using FileStream stream = OpenRead(path);
        long length = stream.Length;
        if (length > maxBytes) throw new FileTooLargeException($"{Path.GetFileName(path)} has {length} bytes, more than the {maxBytes} it may have");
        var bytes = new byte[length];
        stream.ReadExactly(bytes);
        // A file that grew while we read it is still read only as far as it was long; one more byte says so.
        if (stream.ReadByte() >= 0) throw new IOException($"{Path.GetFileName(path)} changed while it was read");
        return bytes;
    }

    private static FileStream OpenRead(string path)
    {
        Microsoft.Win32.SafeHandles.SafeFileHandle handle = NativeFiles.OpenReadNonBlocking(path, out int error);
        if (handle == null)
        {
            if (error != NativeFiles.NotSupported) throw Refusal(path, error);
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        FileStream stream;
        try
        {
            stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
        // Only an ordinary file can be positioned; pipes, sockets and terminals cannot.
        if (!stream.CanSeek)
        {
            stream.Dispose();
            throw new NotARegularFileException($"{path} is not an ordinary file (a pipe or a device)");
        }
        return stream;
    }

    private static Exception Refusal(string path, int error) => error switch
    {
        2 => new FileNotFoundException($"{path} does not exist", path),
        13 or 1 => new UnauthorizedAccessException($"{path} could not be opened: {NativeFiles.Describe(error)}"),
        _ => new IOException($"{path} could not be opened: {NativeFiles.Describe(error)}", error),
    };
}

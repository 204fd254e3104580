using System.Runtime.InteropServices;

namespace Engine2D;

/// <summary>
/// Reads files that must be regular files of a bounded size. A FIFO would block the reader for
/// ever and a device such as /dev/zero never ends, so both are refused before they are opened.
/// </summary>
public static class SafeFile
{
    /// <summary>Texts, atlas descriptions and the preferences.</summary>
    public const long TextLimit = 4L << 20;
    public const long ImageLimit = 32L << 20;
    public const long AudioLimit = 16L << 20;

    /// <summary>What keeps <paramref name="file"/> (links followed) from being read, or null when it is a regular file within the limit.</summary>
    public static string? Problem(string file, long limit)
    {
        string? kind = KindProblem(file);
        if (kind is not null) return kind;
        long length;
        try { length = new FileInfo(file).Length; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
        return length > limit ? $"{length} bytes, more than the {limit} allowed" : null;
    }

    /// <summary>The whole file, or null with the reason in <paramref name="problem"/>.</summary>
    public static byte[]? Read(string file, long limit, out string? problem)
    {
        problem = Problem(file, limit);
        if (problem is not null) return null;
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            // The file may grow between the check and the read; never take more than the limit.
            var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int n;
            while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (buffer.Length + n > limit)
                {
                    problem = $"more than the {limit} bytes allowed";
                    return null;
                }
                buffer.Write(chunk, 0, n);
            }
            return buffer.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Null for a regular file (links followed); otherwise what the path is.</summary>
    public static string? KindProblem(string file)
    {
        if (Directory.Exists(file)) return "a folder, not a file";
        if (!File.Exists(file)) return "no such file";
        if (OperatingSystem.IsLinux()) return LinuxKind(file);
        if (OperatingSystem.IsWindows() && (File.GetAttributes(file) & FileAttributes.Device) != 0) return "a device, not a regular file";
        return null;
    }

    private static string? LinuxKind(string file)
    {
        var buf = new byte[256];
        try
        {
            // statx's layout is the same on every Linux architecture, unlike stat's.
            if (statx(AtFdCwd, file, 0, StatxType, buf) != 0)
                return $"cannot inspect it (errno {Marshal.GetLastPInvokeError()})";
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // A C library without statx: the bounded read still keeps devices from running on.
            return null;
        }
        int mode = BitConverter.ToUInt16(buf, 28) & 0xF000;
        return mode switch
        {
            0x8000 => null,
            0x1000 => "a FIFO, not a regular file",
            0x2000 => "a character device, not a regular file",
            0x6000 => "a block device, not a regular file",
            0xC000 => "a socket, not a regular file",
            0x4000 => "a folder, not a file",
            _ => "not a regular file",
        };
    }

    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buf);
}

using System.Runtime.InteropServices;

namespace Tandrel.Engine.Storage;

/// <summary>
/// Whether a path names a regular file, asked of the system itself: .NET tells folders and links
/// apart but not a FIFO or a device from a regular file.
/// </summary>
public static class FileKind
{
    private const uint TypeMask = 0xF000;
    private const uint Regular = 0x8000;

    /// <summary>True when the path (links followed) exists and is neither a regular file nor a folder.</summary>
    public static bool IsSpecial(string path)
    {
        if (!File.Exists(path))
            return false;
        if (!OperatingSystem.IsLinux())
            return false;
        var offset = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => 24,
            Architecture.Arm64 => 16,
            _ => -1,
        };
        if (offset < 0)
            return false;
        // struct stat is at most 144 bytes on these machines; the mode is 32 bits at the given offset.
        var buffer = new byte[256];
        if (Stat(path, buffer) != 0)
            return false;
        var mode = BitConverter.ToUInt32(buffer, offset);
        return (mode & TypeMask) != Regular;
    }

#pragma warning disable SYSLIB1054 // a plain import: the generated form needs unsafe code in the whole project
    [DllImport("libc", EntryPoint = "stat", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] buffer);
#pragma warning restore SYSLIB1054
}

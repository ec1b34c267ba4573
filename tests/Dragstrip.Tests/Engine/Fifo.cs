using System.Runtime.InteropServices;

namespace Dragstrip.Tests;

/// <summary>Named pipes, which a file of the game must never be opened as.</summary>
internal static partial class Fifo
{
    /// <summary>Makes a named pipe at the path; 0 when it worked.</summary>
    public static int Make(string path) => mkfifo(path, 0b110_100_100);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int mkfifo(string path, uint mode);
}

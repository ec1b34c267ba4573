using System.Runtime.InteropServices;

namespace Dragstrip.Smoke;

/// <summary>
/// Sets variables where native code reads them: .NET keeps an environment table of its own, so a
/// window or sound device opened in this process would not see a change made only there.
/// </summary>
public static partial class NativeEnvironment
{
    public static void Set(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (setenv(name, value, 1) != 0) throw new InvalidOperationException("setenv " + name + " failed");
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}

using System.Runtime.InteropServices;

namespace Quellmarch.Desktop.Tests.EndToEnd;

/// <summary>Asks a process to end cleanly (SIGTERM), which .NET's Process cannot do.</summary>
public static partial class Signals
{
    private const int SigTerm = 15;

    public static bool Terminate(int pid) => Kill(pid, SigTerm) == 0;

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}

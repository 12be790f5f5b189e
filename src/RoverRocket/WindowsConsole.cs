using System.Runtime.InteropServices;

namespace RoverRocket;

/// <summary>
/// The Windows build opens no console of its own, so started from a command prompt it attaches to the prompt's console
/// before anything is printed: <c>--version</c>, <c>save show</c> and error lines still reach the player there.
/// </summary>
public static class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const int StandardOutput = -11;

    public static void AttachToParent()
    {
        // Output sent to a file or a pipe already has somewhere to go.
        if (OperatingSystem.IsWindows() && GetStdHandle(StandardOutput) is 0 or -1)
        {
            // Started from a shortcut there is no parent console: the output then goes nowhere, as a window app's does.
            _ = AttachConsole(AttachParentProcess);
        }
    }

    [DllImport("kernel32.dll")]
    private static extern int AttachConsole(int processId);

    [DllImport("kernel32.dll")]
    private static extern nint GetStdHandle(int handle);
}

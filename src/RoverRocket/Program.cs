/*
 * Runs the command line for its exit code.
 */
namespace RoverRocket;

public static class Program
{
    public static int Main(string[] args)
    {
        // Must precede the first use of Console.Out, which binds the handle.
        WindowsConsole.AttachToParent();
        return CommandLine.Run(args, Console.Out, Console.Error);
    }
}

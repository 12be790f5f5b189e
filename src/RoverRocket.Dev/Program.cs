/*
 * Passes arguments and console streams to DevCommandLine, whose result becomes the exit code.
 */
namespace RoverRocket.Dev;

public static class Program
{
    public static int Main(string[] args) => DevCommandLine.Run(args, Console.Out, Console.Error);
}

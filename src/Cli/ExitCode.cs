namespace Cli;

// What the programs return: 2 for a command line they cannot read, as shells and tools expect.
public static class ExitCode
{
    public const int Success = 0;
    public const int Failure = 1;
    public const int Usage = 2;
}

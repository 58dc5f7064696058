namespace Tunewell;

/// <summary>Entry point of the demo application and its command line.</summary>
public static class Program
{
    public static int Main(string[] args) => Cli.CommandLine.Create().Parse(args).Invoke();
}

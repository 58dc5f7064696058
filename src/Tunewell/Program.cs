namespace Tunewell;

/// <summary>Entry point of the demo application and its command line.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Tunewell " + Vantora.Engine.Platform.Application.version);
        Console.WriteLine("usage: tunewell [--scene NAME] | play | probe | list | convert | record | serve | test-all");
        return 0;
    }
}

namespace Pelmora.Content;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("content tool: nothing generated yet");
        return 0;
    }
}

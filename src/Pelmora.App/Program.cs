/*
 * Turns the command line into an exit code: unreadable options give GameApp.UsageExit, help and
 * version answer 0 before anything is started, and otherwise the code comes from GameApp.Run,
 * where an exception that escapes is logged and becomes 1.
 */
using Pelmora.Engine;

namespace Pelmora.App;

internal static class Program
{
    private static int Main(string[] args)
    {
        AppOptions options;
        try
        {
            options = AppOptions.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"pelmora: {e.Message} (--help lists the options)");
            return GameApp.UsageExit;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }

        if (options.ShowVersion)
        {
            Console.WriteLine($"Pelmora {Application.Version}");
            return 0;
        }

        try
        {
            return GameApp.Run(options);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return 1;
        }
    }
}

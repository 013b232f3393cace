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
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(AppOptions.Usage);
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

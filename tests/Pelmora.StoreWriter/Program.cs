using System.Globalization;
using Pelmora.Engine.Storage;

namespace Pelmora.StoreWriter;

/// <summary>
/// Child process of the save-store crash test: opens the store in the folder given on the command line and writes
/// settings in a loop, printing "kind key value" only after the setter has returned, until it is killed.
/// Value n goes to key (n mod 5) so the test can tell a once-written value from garbage.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: Pelmora.StoreWriter <folder> [start]");
            return 2;
        }

        var start = args.Length > 1 ? long.Parse(args[1], CultureInfo.InvariantCulture) : 0;
        using var store = SaveStore.Open(args[0]);
        var stdout = Console.Out;
        Console.WriteLine("ready");
        Console.Out.Flush();
        for (var n = start; ; n++)
        {
            var slot = (int)(n % 5);
            var value = (int)(n % int.MaxValue);
            switch (n % 3)
            {
                case 0:
                    store.SetInt($"int{slot}", value);
                    stdout.WriteLine($"int int{slot} {value}");
                    break;
                case 1:
                    store.SetString($"str{slot}", $"s-{value}");
                    stdout.WriteLine($"str str{slot} s-{value}");
                    break;
                default:
                    store.SetIntList($"list{slot}", new[] { value, value + 1, value + 2 });
                    stdout.WriteLine($"list list{slot} {value}");
                    break;
            }

            stdout.Flush();
        }
    }
}

using System.Net;

namespace Pelmora.Server;

/// <summary>
/// The service's own command line. It refuses what it does not know instead of passing it to the configuration,
/// where an unknown option would silently take the next argument as its value.
/// </summary>
public static class ServerCommandLine
{
    public const string Usage = """
        Pelmora.Server: the game's backend service.

        Usage: Pelmora.Server [options]

          --urls URL[;URL]         where to listen (default http://127.0.0.1:5080); loopback addresses only
                                   unless Server:AllowNonLoopback is true
          --data-dir DIR           folder of the SQLite database (default: local application data/Pelmora.Server)
          --Server:KEY VALUE       any key of the Server section, e.g. --Server:Database postgres
          --ConnectionStrings:Pelmora VALUE
                                   the database to use (a file path for sqlite, a connection string for postgres)
          --Logging:KEY VALUE      logging levels, e.g. --Logging:LogLevel:Default Warning
          --help                   this text

        Every option may also be written --name=value. Environment variables override the Server section as
        Server__KEY (e.g. Server__ClientSecret) and the connection as ConnectionStrings__Pelmora.
        """;

    private static readonly string[] Plain = { "urls", "data-dir" };
    private static readonly string[] Sections = { "Server:", "ConnectionStrings:", "Logging:" };

    /// <summary>Runs the service as the command line asks; the exit code is 0, or 2 for anything the operator must correct.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var (help, error) = Check(args);
        if (help)
        {
            stdout.WriteLine(Usage);
            return 0;
        }

        if (error is not null)
        {
            stderr.WriteLine($"Pelmora.Server: {error} (see --help)");
            return 2;
        }

        try
        {
            ServerHost.Build(args).Run();
            return 0;
        }
        catch (StartupException e)
        {
            stderr.WriteLine($"Pelmora.Server: {e.Message}");
            return 2;
        }
    }

    /// <summary>Whether help was asked for, or what is wrong with the arguments (null when they are fine).</summary>
    public static (bool Help, string? Error) Check(IReadOnlyList<string> args)
    {
        if (args.Any(a => a is "--help" or "-h" or "-?" or "/?")) return (true, null);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2) return (false, $"unexpected argument \"{arg}\"");
            var name = arg[2..];
            var eq = name.IndexOf('=');
            var hasValue = eq >= 0;
            if (hasValue) name = name[..eq];
            var known = Plain.Contains(name, StringComparer.OrdinalIgnoreCase)
                        || Sections.Any(s => name.StartsWith(s, StringComparison.OrdinalIgnoreCase) && name.Length > s.Length);
            if (!known) return (false, $"unknown option \"--{name}\"");
            if (hasValue) continue;
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return (false, $"option \"--{name}\" needs a value");
            i++;
        }

        return (false, null);
    }

    /// <summary>True when every address of a --urls value is a loopback one.</summary>
    public static bool AllLoopback(string urls, out string offending)
    {
        foreach (var url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            offending = url;
            string host;
            try
            {
                host = Microsoft.AspNetCore.Http.BindingAddress.Parse(url).Host.Trim('[', ']');
            }
            catch (FormatException)
            {
                return false;
            }

            var loopback = string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)
                           || (IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip));
            if (!loopback) return false;
        }

        offending = "";
        return true;
    }
}

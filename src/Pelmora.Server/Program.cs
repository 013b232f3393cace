/*
 * Passes the arguments and console writers to ServerCommandLine.Run and returns its result as the
 * exit code.
 */
using Pelmora.Server;

return ServerCommandLine.Run(args, Console.Out, Console.Error);

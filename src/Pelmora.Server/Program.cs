using Pelmora.Server;

ServerHost.Build(args).Run();

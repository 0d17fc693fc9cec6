using Tessera;

return CommandLineOptions.Run(args, settings => Launcher.Run(settings, Console.Out, Console.Error), Console.Out, Console.Error);

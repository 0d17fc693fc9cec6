using Tessera;
using Tessera.Engine;

// Made when first written to: most runs print nothing.
var output = new LazyWriter(() => Console.Out);
var error = new LazyWriter(() => Console.Error);
return CommandLineOptions.Run(args, settings => Launcher.Run(settings, output, error), output, error);

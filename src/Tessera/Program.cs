using System.Text;
using Tessera;
using Tessera.Engine;

// First of all, before any thread of the window or the thread pool allocates: see MallocSettings.
Tessera.Raylib.MallocSettings.Apply();
// Before anything touches the console: a windowed Windows program takes the terminal it was started from.
bool hasTerminal = ParentConsole.Attach();
// Standard error also goes to the run's log file; the terminal's writer is made only when written to.
using var log = new RunLog(
    hasTerminal ? new LazyWriter(() => new StreamWriter(Console.OpenStandardError(), new UTF8Encoding(false)) { AutoFlush = true }) : null,
    openWhenUnknown: !hasTerminal);
Console.SetError(log);
// With no terminal at all, what would have been printed (the help, say) is kept in the log too.
if (!hasTerminal) Console.SetOut(log);
// Made when first written to: most runs print nothing.
var output = new LazyWriter(() => Console.Out);
var error = new LazyWriter(() => Console.Error);
return CommandLineOptions.Run(args, settings => Launcher.Run(settings, output, error, log), output, error);

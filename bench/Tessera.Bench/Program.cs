using System.Globalization;
using BenchmarkDotNet.Running;
using Tessera.Bench;

// "busy-replay FILE [FRAMES]" writes the busy game that the window comparison replays; anything else
// goes to BenchmarkDotNet.
if (args.Length is 2 or 3 && args[0] == "busy-replay")
{
    int frames = args.Length == 3 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3000;
    return BusyReplay.Write(args[1], frames);
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

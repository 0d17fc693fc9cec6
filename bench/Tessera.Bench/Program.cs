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
// "placement-profile FILE [RUNS]" plays a replay in this process and prints the bytes and update time of
// each kind of frame (drops, clears, refills, the frames after them).
if (args.Length is 2 or 3 && args[0] == "placement-profile")
{
    int runs = args.Length == 3 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
    return PlacementProfile.Run(args[1], runs);
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

using System.Globalization;
using BenchmarkDotNet.Running;
using Tessera.Bench;

// "busy-replay FILE [FRAMES [MODE [WIDTHxHEIGHT]]]" writes the busy game that the window comparison replays
// (Classic unless a mode is named, in a 540x960 window unless a size is given); anything else goes to
// BenchmarkDotNet.
if (args.Length is >= 2 and <= 5 && args[0] == "busy-replay")
{
    int frames = args.Length >= 3 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3000;
    (int, int)? size = null;
    if (args.Length == 5)
    {
        string[] parts = args[4].Split('x');
        size = (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }
    return BusyReplay.Write(args[1], frames, args.Length >= 4 ? args[3] : BusyReplay.Mode, size);
}
// "placement-profile FILE [RUNS [MODE]]" plays a replay in this process and prints the bytes and update
// time of each kind of frame (drops, clears, refills, the frames after them).
if (args.Length is >= 2 and <= 4 && args[0] == "placement-profile")
{
    int runs = args.Length >= 3 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
    return PlacementProfile.Run(args[1], runs, args.Length == 4 ? args[3] : BusyReplay.Mode);
}
// "game-over-profile FILE [RUNS [FRAMES]]" plays FRAMES of a replay, ends the game and prints that frame's
// bytes and time (and the statistics' save alone), for a long-time player and a new one.
if (args.Length is >= 2 and <= 4 && args[0] == "game-over-profile")
{
    int runs = args.Length >= 3 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 5;
    int frames = args.Length >= 4 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 1200;
    return GameOverProfile.Run(args[1], runs, frames);
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

#!/usr/bin/env python3
"""Tessera against an empty raylib window, side by side in one run.

Publishes the game and bench/Tessera.EmptyWindow (a 540x960 raylib window that only clears the screen,
opened with the game's flags), then runs them in turn, N rounds, on the same display:

  start-up, menu      the game to its first drawn frame and out (--frames 1) / the empty window (--frames 1)
  start-up, resumed   the game to the first frame that draws a saved busy board it brought back (--mode Classic
                      --frames 2) / the empty window (--frames 2)
  busy frame          the game replaying a busy recorded game uncapped / the empty window uncapped, per frame
  headless            frames per second of the game replaying the busy game with --headless

A frame's cost is taken as (time for F frames - time for 1 frame) / (F - 1) of whole runs, the same way
for both programs, so start-up and exit drop out. Each ratio is worked out round by round (so a machine
that slows down between rounds moves both sides) and the median is printed with its range.

With --against GAME (another published build of the game, for instance one made from main before a change)
that build's busy frame is measured in every round too, between the game's and the empty window's, and
its figures are printed beside the game's.

Usage:  python3 bench/window-compare.py [--runs N] [--frames F] [--headless-frames H] [--msaa] [--no-publish]
                                        [--against GAME]
Without a display it runs itself under xvfb-run.
"""

import argparse
import os
import shutil
import statistics
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
WORK = os.path.join(tempfile.gettempdir(), "tessera-window-compare")
GAME = os.path.join(WORK, "game", "Tessera")
EMPTY = os.path.join(WORK, "empty", "Tessera.EmptyWindow")
REPLAY = os.path.join(WORK, "busy.txt")
SAVED = os.path.join(WORK, "saved-game")

GOALS = {  # what each figure should be on this machine
    "start-up, menu": ("<=", 1.5),
    "start-up, resumed": ("<=", 1.5),
    "busy frame": ("<=", 1.5),
    "headless frames/s": (">=", 30000),
}


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--runs", type=int, default=5, help="rounds of every measurement (default 5)")
    parser.add_argument("--frames", type=int, default=1200, help="frames of a frame-cost run (default 1200)")
    parser.add_argument("--headless-frames", type=int, default=3000, help="frames of a headless run (default 3000)")
    parser.add_argument("--msaa", action="store_true", help="both programs with 4x multisampling")
    parser.add_argument("--no-publish", action="store_true", help="measure what the last run published")
    parser.add_argument("--against", metavar="GAME", help="another published game build whose busy frame is measured alongside")
    args = parser.parse_args()
    if args.against:
        args.against = os.path.abspath(os.path.join(args.against, "Tessera") if os.path.isdir(args.against) else args.against)
        if not os.access(args.against, os.X_OK):
            sys.exit(f"{args.against} is not a game build to run.")

    if not os.environ.get("DISPLAY"):
        if shutil.which("xvfb-run") is None:
            sys.exit("No display and no xvfb-run: run this on a desktop or install xvfb.")
        command = ["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24", sys.executable] + sys.argv
        sys.exit(subprocess.call(command))

    os.makedirs(WORK, exist_ok=True)
    if not args.no_publish:
        publish()
    prepare()

    extra = ["--msaa"] if args.msaa else []
    game_menu = [GAME, "--frames", "1"] + extra
    # The resumed board is drawn from the second frame on (the first one builds the game scene), so that
    # figure counts two frames on both sides.
    game_resumed = [GAME, "--frames", "2", "--mode", "Classic"] + extra
    empty_one = [EMPTY, "--frames", "1"] + extra
    empty_two = [EMPTY, "--frames", "2"] + extra
    busy = ["--seed", "1", "--mode", "Classic", "--replay", REPLAY]

    ratios = {name: [] for name in GOALS}
    fps = []
    game_frame_ms, empty_frame_ms, against_frame_ms, against_ratios = [], [], [], []
    for run in range(1, args.runs + 1):
        print(f"round {run} of {args.runs}", flush=True)
        menu = timed(game_menu, fresh_data())
        empty = timed(empty_one)
        ratios["start-up, menu"].append(menu / empty)

        resumed = timed(game_resumed, fresh_data(SAVED))
        empty = timed(empty_two)
        ratios["start-up, resumed"].append(resumed / empty)

        f = args.frames
        game_frame = per_frame([GAME, "--uncapped"] + busy + extra, f, fresh_data)
        if args.against:
            against_frame_ms.append(per_frame([args.against, "--uncapped"] + busy + extra, f, fresh_data) * 1000)
        empty_frame = per_frame([EMPTY, "--uncapped"] + extra, f)
        if args.against:
            against_ratios.append(against_frame_ms[-1] / (empty_frame * 1000))
        game_frame_ms.append(game_frame * 1000)
        empty_frame_ms.append(empty_frame * 1000)
        ratios["busy frame"].append(game_frame / empty_frame)

        h = args.headless_frames
        fps.append(1 / per_frame([GAME, "--headless"] + busy, h, fresh_data))
    ratios["headless frames/s"] = fps

    print()
    print(f"{args.runs} rounds; frame runs of {args.frames} frames, headless runs of {args.headless_frames} frames"
          + (", 4x multisampling" if args.msaa else ""))
    print(f"busy frame: game {statistics.median(game_frame_ms):.3f} ms, empty window {statistics.median(empty_frame_ms):.3f} ms (medians)")
    if args.against:
        print(f"busy frame of {args.against}: {statistics.median(against_frame_ms):.3f} ms, "
              f"{statistics.median(against_ratios):.2f}x ({min(against_ratios):.2f}x-{max(against_ratios):.2f}x) the empty window's")
        print("round by round (game / other build / empty window, ms): "
              + "; ".join(f"{g:.2f} / {a:.2f} / {e:.2f}" for g, a, e in zip(game_frame_ms, against_frame_ms, empty_frame_ms)))
    print(f"{'figure':<20} {'median':>10} {'min':>10} {'max':>10}   goal")
    met = True
    for name, values in ratios.items():
        op, bound = GOALS[name]
        median = statistics.median(values)
        ok = median <= bound if op == "<=" else median >= bound
        met &= ok
        unit = "" if name.startswith("headless") else "x"
        digits = 0 if name.startswith("headless") else 2
        print(f"{name:<20} {median:>9.{digits}f}{unit} {min(values):>9.{digits}f}{unit} {max(values):>9.{digits}f}{unit}"
              f"   {op} {bound:g}{unit}  {'met' if ok else 'NOT MET'}")
    return 0 if met else 1


def publish():
    """Release builds as players get them, the empty window built the same way."""
    for project, folder in (("src/Tessera", "game"), ("bench/Tessera.EmptyWindow", "empty")):
        out = os.path.join(WORK, folder)
        shutil.rmtree(out, ignore_errors=True)
        # For this machine's platform, so that the game ships compiled ahead of time as players get it.
        subprocess.run(["dotnet", "publish", os.path.join(ROOT, project), "-c", "Release", "-r", runtime_id(),
                        "--self-contained", "false", "-o", out, "--nologo", "-v", "q"],
                       check=True, stdout=subprocess.DEVNULL)


def runtime_id():
    import platform
    machine = {"x86_64": "x64", "amd64": "x64", "aarch64": "arm64", "arm64": "arm64"}.get(platform.machine().lower(), "x64")
    system = {"linux": "linux", "darwin": "osx", "windows": "win"}.get(platform.system().lower(), "linux")
    return f"{system}-{machine}"


def prepare():
    """The busy game's input, and a data folder holding a saved game in the middle of it."""
    subprocess.run(["dotnet", "run", "--project", os.path.join(ROOT, "bench/Tessera.Bench"), "-c", "Release", "--",
                    "busy-replay", REPLAY, "3000"], check=True, stdout=subprocess.DEVNULL)
    shutil.rmtree(SAVED, ignore_errors=True)
    subprocess.run([GAME, "--headless", "--data-dir", SAVED, "--seed", "1", "--mode", "Classic",
                    "--replay", REPLAY, "--frames", "1500"], check=True, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)


def fresh_data(template=None):
    """A new data folder for one run (a copy of template, or empty), so that every run starts alike."""
    folder = tempfile.mkdtemp(prefix="data-", dir=WORK)
    if template:
        shutil.rmtree(folder)
        shutil.copytree(template, folder)
    return folder


def timed(command, data_dir=None):
    """Seconds from starting the process to its exit."""
    if data_dir:
        command = command + ["--data-dir", data_dir]
    start = time.perf_counter()
    result = subprocess.run(command, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    seconds = time.perf_counter() - start
    if data_dir:
        shutil.rmtree(data_dir, ignore_errors=True)
    if result.returncode != 0:
        sys.exit(f"{' '.join(command)} failed with exit code {result.returncode}")
    return seconds


def per_frame(command, frames, data=None):
    """Seconds a frame takes: a run of `frames` frames less a run of one, over the frames between."""
    one = timed(command + ["--frames", "1"], data() if data else None)
    many = timed(command + ["--frames", str(frames)], data() if data else None)
    return (many - one) / (frames - 1)


if __name__ == "__main__":
    sys.exit(main())

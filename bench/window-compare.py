#!/usr/bin/env python3
"""Tessera against an empty raylib window, side by side in one run.

Publishes the game and bench/Tessera.EmptyWindow (a raylib window that only clears the screen, opened with
the game's flags) self-contained, as the README publishes a build (on Linux with gcc or clang both compile to
native code, elsewhere the game ships ReadyToRun), builds both as Release builds too, then runs them in turn,
N rounds, on the same display:

  start-up, menu        the game to its first drawn frame and out (--frames 1) / the empty window (--frames 1)
  start-up, resumed     the game to the first frame that draws a saved busy board it brought back (--mode Classic
                        --frames 2) / the empty window (--frames 2)
  start-up, Release     the menu figure for the Release builds started with `dotnet NAME.dll`, as a developer
                        runs them (the game's compiled ahead for this machine by its build, the empty window's not)
  busy frame            the game replaying a busy recorded game uncapped / the empty window uncapped, per frame
  headless              frames per second of the game replaying the busy game with --headless
  idle, menu / game     processor time of the game left alone on the menu / in a new Classic game, as a share
                        of one core (every thread counted, to the nanosecond), from a few seconds after the start
  idle, hint pulse      the same once the game's hint has started pulsing (ten seconds without input), with the
                        GL driver's threads (Mesa's llvmpipe-N) and the game's own told apart; all three seeded
  memory, menu          the largest resident size of the game on its menu (120 frames) / of the empty window
  memory, busy          the same for the busy game replayed (1200 frames uncapped) at 540x960 and at 1920x1080
                        (on a display of its own, large enough) / the empty window at that size; beside each, the
                        empty window drawing a rectangle and a line of text (--draw), what drawing anything costs

A frame's cost is taken as (time for F frames - time for 1 frame) / (F - 1) of whole runs, the same way
for both programs, so start-up and exit drop out. Each ratio is worked out round by round (so a machine
that slows down between rounds moves both sides) and the median is printed with its range. The idle
figures are the game's own share of a core (the goal is absolute); the empty window's, which redraws and
swaps its whole window every frame, is printed beside them.

With --against GAME (another published build of the game, for instance one made from main before a change)
that build's busy frame is measured in every round too, between the game's and the empty window's, and
its figures are printed beside the game's. --only picks some of the groups: startup, frame, headless,
idle, memory.

Usage:  python3 bench/window-compare.py [--runs N] [--frames F] [--headless-frames H] [--msaa] [--no-publish]
                                        [--against GAME] [--only GROUP,...]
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
GAME_DLL = os.path.join(WORK, "game-release", "Tessera.dll")
EMPTY_DLL = os.path.join(WORK, "empty-release", "Tessera.EmptyWindow.dll")
REPLAY = os.path.join(WORK, "busy.txt")
REPLAY_WIDE = os.path.join(WORK, "busy-1920x1080.txt")
SAVED = os.path.join(WORK, "saved-game")
GROUPS = ("startup", "frame", "headless", "idle", "memory")

GOALS = {  # what each figure should be on this machine: (group, comparison, bound, unit)
    "start-up, menu": ("startup", "<=", 1.2, "x"),
    "start-up, resumed": ("startup", "<=", 1.2, "x"),
    "start-up, Release": ("startup", "<=", 1.4, "x"),
    "busy frame": ("frame", "<=", 1.2, "x"),
    "headless frames/s": ("headless", ">=", 50000, ""),
    "idle, menu": ("idle", "<=", 1.0, "%"),
    "idle, game": ("idle", "<=", 1.0, "%"),
    "idle, hint pulse": ("idle", "<=", 1.0, "%"),
    "memory, menu": ("memory", "<=", 1.3, "x"),
    "memory, busy 540x960": ("memory", "<=", 1.3, "x"),
    "memory, busy 1920x1080": ("memory", "<=", 1.3, "x"),
}

# Seconds the idle figures wait before measuring (the hint shows after ten seconds without input) and measure.
IDLE_SETTLE, PULSE_SETTLE, IDLE_SECONDS = 5.0, 11.5, 5.0


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--runs", type=int, default=5, help="rounds of every measurement (default 5)")
    parser.add_argument("--frames", type=int, default=1200, help="frames of a frame-cost run (default 1200)")
    parser.add_argument("--headless-frames", type=int, default=3000, help="frames of a headless run (default 3000)")
    parser.add_argument("--msaa", action="store_true", help="both programs with 4x multisampling")
    parser.add_argument("--no-publish", action="store_true", help="measure what the last run published")
    parser.add_argument("--against", metavar="GAME", help="another published game build whose busy frame is measured alongside")
    parser.add_argument("--only", metavar="GROUPS", help="some of: " + ",".join(GROUPS))
    args = parser.parse_args()
    groups = set(args.only.split(",")) if args.only else set(GROUPS)
    if groups - set(GROUPS):
        sys.exit(f"--only takes {','.join(GROUPS)}")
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
    busy_wide = ["--seed", "1", "--mode", "Classic", "--replay", REPLAY_WIDE]

    ratios = {name: [] for name, goal in GOALS.items() if goal[0] in groups}
    game_frame_ms, empty_frame_ms, against_frame_ms, against_ratios = [], [], [], []
    empty_idle, pulse_driver, sizes = [], [], {}
    print(f"published builds: the game {build_kind(GAME)}, the empty window {build_kind(EMPTY)}")
    print(f"load average {' '.join(f'{x:.2f}' for x in os.getloadavg())} at the start", flush=True)
    for run in range(1, args.runs + 1):
        print(f"round {run} of {args.runs}", flush=True)
        if "startup" in groups:
            menu = timed(game_menu, fresh_data())
            empty = timed(empty_one)
            ratios["start-up, menu"].append(menu / empty)

            resumed = timed(game_resumed, fresh_data(SAVED))
            empty = timed(empty_two)
            ratios["start-up, resumed"].append(resumed / empty)

            release = timed(["dotnet", GAME_DLL, "--frames", "1"] + extra, fresh_data())
            empty = timed(["dotnet", EMPTY_DLL, "--frames", "1"] + extra)
            ratios["start-up, Release"].append(release / empty)

        if "frame" in groups:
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

        if "headless" in groups:
            h = args.headless_frames
            ratios["headless frames/s"].append(1 / per_frame([GAME, "--headless"] + busy, h, fresh_data))

        if "idle" in groups:
            # Seeded, so that every run pulses the same piece (a larger one moves more pixels).
            seeded = ["--seed", "1"] + extra
            ratios["idle, menu"].append(idle_share([GAME] + seeded, IDLE_SETTLE, fresh_data()))
            ratios["idle, game"].append(idle_share([GAME, "--mode", "Classic"] + seeded, IDLE_SETTLE, fresh_data()))
            ratios["idle, hint pulse"].append(idle_share([GAME, "--mode", "Classic"] + seeded, PULSE_SETTLE, fresh_data(), pulse_driver))
            empty_idle.append(idle_share([EMPTY] + extra, IDLE_SETTLE))

        if "memory" in groups:
            for name, game, empty, display in (
                    ("memory, menu", [GAME, "--frames", "120"], [EMPTY, "--frames", "120"], None),
                    ("memory, busy 540x960", [GAME, "--uncapped", "--frames", str(args.frames)] + busy,
                     [EMPTY, "--uncapped", "--frames", str(args.frames)], None),
                    ("memory, busy 1920x1080", [GAME, "--uncapped", "--frames", str(args.frames)] + busy_wide,
                     [EMPTY, "--uncapped", "--frames", str(args.frames), "--size", "1920x1080"], "2560x1440")):
                g = largest_resident(game + extra, fresh_data(), display)
                e = largest_resident(empty + extra, None, display)
                # The same empty window drawing a rectangle and a line of text: the software renderer's cost
                # of drawing anything at all (it compiles its shaders then), which the game cannot go below.
                d = largest_resident(empty + ["--draw"] + extra, None, display)
                sizes.setdefault(name, []).append((g, e, d))
                ratios[name].append(g / e)

    print()
    print(f"{args.runs} rounds; frame runs of {args.frames} frames, headless runs of {args.headless_frames} frames"
          + (", 4x multisampling" if args.msaa else "")
          + f"; load average {' '.join(f'{x:.2f}' for x in os.getloadavg())} at the end")
    if game_frame_ms:
        print(f"busy frame: game {statistics.median(game_frame_ms):.3f} ms, empty window {statistics.median(empty_frame_ms):.3f} ms (medians)")
    if args.against and against_frame_ms:
        print(f"busy frame of {args.against}: {statistics.median(against_frame_ms):.3f} ms, "
              f"{statistics.median(against_ratios):.2f}x ({min(against_ratios):.2f}x-{max(against_ratios):.2f}x) the empty window's")
        print("round by round (game / other build / empty window, ms): "
              + "; ".join(f"{g:.2f} / {a:.2f} / {e:.2f}" for g, a, e in zip(game_frame_ms, against_frame_ms, empty_frame_ms)))
    if empty_idle:
        print(f"idle: the empty window takes {statistics.median(empty_idle):.2f}% of a core "
              f"({min(empty_idle):.2f}-{max(empty_idle):.2f}%), redrawing its whole window every frame")
    if pulse_driver:
        game_part = [t - d for t, d in zip(ratios["idle, hint pulse"], pulse_driver)]
        print(f"idle, hint pulse: the software renderer's threads {statistics.median(pulse_driver):.2f}% "
              f"({min(pulse_driver):.2f}-{max(pulse_driver):.2f}%), the game's own threads {statistics.median(game_part):.2f}% "
              f"({min(game_part):.2f}-{max(game_part):.2f}%)")
    for name, runs in sizes.items():
        game, empty, drawing = (statistics.median(r[i] for r in runs) for i in range(3))
        bound = GOALS[name][2]
        print(f"{name}: game {game:.0f} MiB ({min(r[0] for r in runs):.0f}-{max(r[0] for r in runs):.0f}), "
              f"empty window {empty:.0f} MiB, so the goal is {bound * empty:.0f} MiB; the empty window drawing a "
              f"rectangle and a line of text {drawing:.0f} MiB, the game {game / drawing:.2f}x that (medians of the largest resident size)")
    print(f"{'figure':<24} {'median':>10} {'min':>10} {'max':>10}   goal")
    met = True
    for name, values in ratios.items():
        _, op, bound, unit = GOALS[name]
        median = statistics.median(values)
        ok = median <= bound if op == "<=" else median >= bound
        met &= ok
        digits = 0 if unit == "" else 2
        print(f"{name:<24} {median:>9.{digits}f}{unit:1} {min(values):>9.{digits}f}{unit:1} {max(values):>9.{digits}f}{unit:1}"
              f"   {op} {bound:g}{unit}  {'met' if ok else 'NOT MET'}")
    return 0 if met else 1


def publish():
    """Release builds as players get them, the empty window built the same way; and both as plain Release builds."""
    for project, folder in (("src/Tessera", "game"), ("bench/Tessera.EmptyWindow", "empty")):
        out = os.path.join(WORK, folder)
        shutil.rmtree(out, ignore_errors=True)
        # For this machine's platform and self-contained, so that both are compiled as players get the game.
        subprocess.run(["dotnet", "publish", os.path.join(ROOT, project), "-c", "Release", "-r", runtime_id(),
                        "--self-contained", "-o", out, "--nologo", "-v", "q"],
                       check=True, stdout=subprocess.DEVNULL)
        out = os.path.join(WORK, folder + "-release")
        shutil.rmtree(out, ignore_errors=True)
        subprocess.run(["dotnet", "build", os.path.join(ROOT, project), "-c", "Release", "-o", out, "--nologo", "-v", "q"],
                       check=True, stdout=subprocess.DEVNULL)


def build_kind(program):
    """How a published build was compiled: to native code (no .dll beside it), or to IL (ReadyToRun or not)."""
    return "with its IL" if os.path.exists(program + ".dll") else "compiled to native code"


def runtime_id():
    import platform
    machine = {"x86_64": "x64", "amd64": "x64", "aarch64": "arm64", "arm64": "arm64"}.get(platform.machine().lower(), "x64")
    system = {"linux": "linux", "darwin": "osx", "windows": "win"}.get(platform.system().lower(), "linux")
    return f"{system}-{machine}"


def prepare():
    """The busy game's input (at 540x960 and 1920x1080), and a data folder holding a saved game in the middle of it."""
    for path, size in ((REPLAY, []), (REPLAY_WIDE, ["1920x1080"])):
        subprocess.run(["dotnet", "run", "--project", os.path.join(ROOT, "bench/Tessera.Bench"), "-c", "Release", "--",
                        "busy-replay", path, "3000", "Classic"] + size, check=True, stdout=subprocess.DEVNULL)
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


def cpu_seconds(pid):
    """Processor time of each thread of a process so far, as the scheduler counts it (seconds and name, by thread id)."""
    times = {}
    for task in os.listdir(f"/proc/{pid}/task"):
        try:
            with open(f"/proc/{pid}/task/{task}/schedstat") as f:
                seconds = int(f.read().split()[0]) / 1e9
            with open(f"/proc/{pid}/task/{task}/comm") as f:
                times[task] = (seconds, f.read().strip())
        except (OSError, ValueError, IndexError):
            pass  # a thread that ended meanwhile
    return times


def is_driver_thread(name):
    """A thread of the GL driver's own: Mesa's software renderer names its rasterising threads llvmpipe-N."""
    return name.startswith("llvmpipe")


def idle_share(command, settle, data_dir=None, driver=None):
    """Per cent of one core a program left alone takes, measured from `settle` seconds after its start; the
    GL driver's threads' part of it is appended to `driver` when given."""
    if data_dir:
        command = command + ["--data-dir", data_dir]
    process = subprocess.Popen(command, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    try:
        time.sleep(settle)
        if process.poll() is not None:
            sys.exit(f"{' '.join(command)} ended early with exit code {process.returncode}")
        before, start = cpu_seconds(process.pid), time.perf_counter()
        time.sleep(IDLE_SECONDS)
        after, seconds = cpu_seconds(process.pid), time.perf_counter() - start
        # Threads that ended meanwhile are missed (their last moments only); new ones count whole.
        used = {task: t - before.get(task, (0.0, name))[0] for task, (t, name) in after.items()}
        share = sum(used.values()) / seconds * 100
        if driver is not None:
            driver.append(sum(u for task, u in used.items() if is_driver_thread(after[task][1])) / seconds * 100)
    finally:
        process.terminate()
        process.wait()
        if data_dir:
            shutil.rmtree(data_dir, ignore_errors=True)
    return share


def largest_resident(command, data_dir=None, screen=None):
    """The largest resident size of a run, in MiB (the kernel's own count at its end); on a display of its own of size `screen`."""
    if data_dir:
        command = command + ["--data-dir", data_dir]
    env, server = None, None
    if screen:
        read, write = os.pipe()
        server = subprocess.Popen(["Xvfb", "-displayfd", str(write), "-screen", "0", screen + "x24", "-nolisten", "tcp"],
                                  pass_fds=(write,), stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        os.close(write)
        with os.fdopen(read) as f:
            env = dict(os.environ, DISPLAY=":" + f.readline().strip())
    try:
        process = subprocess.Popen(command, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, env=env)
        _, status, usage = os.wait4(process.pid, 0)
        process.returncode = os.waitstatus_to_exitcode(status)
    finally:
        if server:
            server.terminate()
            server.wait()
        if data_dir:
            shutil.rmtree(data_dir, ignore_errors=True)
    if process.returncode != 0:
        sys.exit(f"{' '.join(command)} failed with exit code {process.returncode}")
    return usage.ru_maxrss / 1024


if __name__ == "__main__":
    sys.exit(main())

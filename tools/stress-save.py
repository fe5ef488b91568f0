#!/usr/bin/env python3
"""Kill the game at random moments and check that its save survives every kill.

Starts the game headless with the built-in player, SIGKILLs it after a random wait, and after each
kill checks the data folder: the save parses whole (header, key=value lines, an end line whose key
count and CRC-32 match), nothing was set aside as damaged, and no total (coins, score, record) went
down. Several lanes run side by side, each on its own data folder; now and then a lane starts over
on an empty folder, so kills also land in the very first start.

When strace is installed, every fsync and rename is slowed down (a slow disk), so that many kills
land inside a save: during the temporary file's sync, between it and the rename, after the rename
or during the folder's sync. The report counts where the kills landed.

  python3 tools/stress-save.py --kills 1000            # by hand
  python3 tools/stress-save.py --kills 24 --lanes 4    # the short form CI runs
  python3 tools/stress-save.py --check FILE            # is this save whole?

The game is the built App (Canopy.App.dll): --dll, else $CANOPY_APP_DLL, else the default build output.
"""

import argparse
import os
import random
import re
import shutil
import signal
import subprocess
import sys
import tempfile
import threading
import time
import zlib

REPO = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
DEFAULT_DLL = os.path.join(REPO, "src", "Canopy.App", "bin", "Debug", "net10.0", "Canopy.App.dll")
STORE = "canopy-store.txt"
PREVIOUS = STORE + ".previous"
HEADER = "# canopy-store 2"
END = re.compile(r"^# end (\d{1,10}) ([0-9a-f]{8})$")
TOTALS = ("totalCoins", "totalScore", "highscore")
MOMENTS = ("outside a save", "during the file's fsync", "between fsync and rename",
           "after the rename, before the folder's fsync", "during the folder's fsync")


def read_save(path):
    """The save's values, or raises ValueError saying why it is not whole."""
    with open(path, "rb") as f:
        data = f.read()
    text = data.decode("utf-8")  # raises on bytes that are not UTF-8 (a ValueError)
    if not text.endswith("\n"):
        raise ValueError("it ends inside a line")
    lines = text.split("\n")[:-1]
    if not lines or lines[0] != HEADER:
        raise ValueError(f"line 1 is not {HEADER!r}")
    end = END.match(lines[-1]) if len(lines) >= 2 else None
    if not end:
        raise ValueError(f"no end line (last line {lines[-1]!r})")
    body = data[: len(data) - len(lines[-1]) - 1]
    if zlib.crc32(body) != int(end.group(2), 16):
        raise ValueError("the checksum does not match")
    values = {}
    for number, line in enumerate(lines[1:-1], start=2):
        key, eq, value = line.partition("=")
        if not eq or not key or not re.fullmatch(r"[+-]?\d+", value):
            raise ValueError(f"line {number} is not key=value: {line!r}")
        if key in values:
            raise ValueError(f"line {number}: {key!r} appears twice")
        values[key] = int(value)
        if not -2**31 <= values[key] < 2**31:
            raise ValueError(f"line {number}: {value} is not a 32-bit integer")
    if len(values) != int(end.group(1)):
        raise ValueError(f"the end line counts {end.group(1)} keys, but {len(values)} are there")
    return values


def moment_of(trace_path, leftover):
    """Where in a save the kill landed, read from the strace log of the run (and whether a temporary file is left)."""
    events = []  # [kind, finished]
    try:
        with open(trace_path, encoding="utf-8", errors="replace") as f:
            for line in f:
                if "resumed>" in line:
                    for event in reversed(events):
                        if not event[1]:
                            event[1] = " = ?" not in line
                            break
                    continue
                kind = "fsync" if "fsync(" in line else "rename" if "rename(" in line and "canopy-store" in line else None
                if kind:
                    events.append([kind, " = " in line and " = ?" not in line and "unfinished" not in line])
    except FileNotFoundError:
        return MOMENTS[0]
    if not events:
        return MOMENTS[0]
    kind, finished = events[-1]
    after_rename = len(events) >= 2 and events[-2][0] == "rename"
    if kind == "fsync":
        if after_rename:
            return MOMENTS[0] if finished else MOMENTS[4]
        return MOMENTS[2] if finished else MOMENTS[1]
    # A rename is slowed before and after it is done: the temporary file tells which side the kill was on.
    return MOMENTS[2] if leftover and not finished else MOMENTS[3]


def kill(game, traced):
    """SIGKILLs the game. Under strace the game alone is killed, so that strace still writes how its last call ended."""
    if traced:
        try:
            with open(f"/proc/{game.pid}/task/{game.pid}/children") as f:
                children = [int(p) for p in f.read().split()]
        except (FileNotFoundError, ValueError):
            children = []
        if children:
            for child in children:
                os.kill(child, signal.SIGKILL)
            return
    os.killpg(game.pid, signal.SIGKILL)


class Lane:
    def __init__(self, number, root, args, rng):
        self.number = number
        self.folder = os.path.join(root, f"lane{number}")
        self.args = args
        self.rng = rng
        self.best = {}
        self.saw_save = False
        self.runs = 0
        self.leftovers = {}  # temporary files a kill left: name -> (inode, mtime)

    def start_over(self):
        shutil.rmtree(self.folder, ignore_errors=True)
        self.best = {}
        self.saw_save = False
        self.leftovers = {}

    def side_files(self, names, problems, started):
        """The previous generation, the caches, the files' modes, and the leftovers of the kill before."""
        path = os.path.join(self.folder, STORE)
        previous = os.path.join(self.folder, PREVIOUS)
        if os.path.exists(previous):
            try:
                older = read_save(previous)
                newer = read_save(path) if os.path.exists(path) else {}
                for key in TOTALS:
                    if older.get(key, 0) > newer.get(key, 0):
                        problems.append(f"the previous generation holds {key} {older[key]}, above the save's {newer.get(key, 0)}")
            except (ValueError, UnicodeDecodeError) as e:
                problems.append(f"the previous generation is not whole: {e}")
            except OSError:
                pass
        for name in names:
            full = os.path.join(self.folder, name)
            if os.path.isfile(full) and not os.path.islink(full) and os.stat(full).st_mode & 0o077:
                problems.append(f"'{name}' is readable by others (mode {os.stat(full).st_mode & 0o777:o})")
        # A leftover is cleared once the store has been opened (which the start line follows); a kill before it leaves it be.
        for name, stamp in (self.leftovers.items() if started else ()):
            try:
                st = os.stat(os.path.join(self.folder, name))
            except FileNotFoundError:
                continue
            if (st.st_ino, st.st_mtime_ns) == stamp:
                problems.append(f"'{name}', left by the kill before, was not cleared at the next start")
        if started:
            self.leftovers = {}
        for name in names:
            if ".tmp" in name:
                st = os.stat(os.path.join(self.folder, name))
                self.leftovers[name] = (st.st_ino, st.st_mtime_ns)

    def one_kill(self, report):
        first_start = not os.path.exists(os.path.join(self.folder, STORE))
        trace = os.path.join(self.folder + ".trace")
        command = ["dotnet", self.args.dll, "--headless", "--autoplay", "--seconds", "100000",
                   "--seed", str(self.rng.randrange(1, 2**31)), "--data-dir", self.folder]
        if self.args.strace:
            command = ["strace", "-f", "--seccomp-bpf", "-qq", "-e", "signal=none",
                       "-e", "trace=fsync,rename,renameat,renameat2",
                       "-e", f"inject=fsync:delay_enter={self.args.fsync_delay_ms * 1000}",
                       "-e", f"inject=rename:delay_enter={self.args.fsync_delay_ms * 500}:delay_exit={self.args.fsync_delay_ms * 500}",
                       "-o", trace] + command
        output = os.path.join(self.folder + ".out")
        with open(output, "wb") as out:
            game = subprocess.Popen(command, stdout=out, stderr=subprocess.STDOUT, stdin=subprocess.DEVNULL,
                                    start_new_session=True)
            time.sleep(self.rng.uniform(0, self.args.max_wait))
            exited_by_itself = game.poll() is not None
            if not exited_by_itself:
                kill(game, self.args.strace)
            try:
                game.wait(timeout=30)
            except subprocess.TimeoutExpired:
                # Seen once on a machine loaded 70 deep: the game stopped by strace, the kill not taken. The whole group goes.
                print(f"  lane {self.number}: the kill was not taken within 30 s; killing the process group", flush=True)
                os.killpg(game.pid, signal.SIGKILL)
                game.wait()
        self.runs += 1

        problems = []
        started = False
        if exited_by_itself:
            problems.append(f"the game stopped by itself (exit {game.returncode}) before the kill")
        with open(output, encoding="utf-8", errors="replace") as f:
            for line in f:
                started = started or "Canopy starting" in line
                if ("warning:" in line or "error:" in line) and ("key-value store" in line or "Key-value store" in line
                                                                 or "previous save" in line):
                    problems.append("the game said: " + line.strip())
        names = os.listdir(self.folder) if os.path.isdir(self.folder) else []
        for name in names:
            if ".damaged-" in name or ".set-aside-" in name:
                problems.append(f"'{name}' was set aside")
        leftover = any(n.startswith(STORE + ".tmp") for n in names)
        self.side_files(names, problems, started)
        path = os.path.join(self.folder, STORE)
        if os.path.exists(path):
            try:
                values = read_save(path)
                self.saw_save = True
                for key in TOTALS:
                    before, now = self.best.get(key, 0), values.get(key, 0)
                    if now < before:
                        problems.append(f"{key} went down from {before} to {now}")
                    self.best[key] = max(before, now)
            except (ValueError, UnicodeDecodeError) as e:
                problems.append(f"the save is not whole: {e}")
                shutil.copy(path, os.path.join(self.args.root, f"damaged-{self.number}-{self.runs}.txt"))
        elif self.saw_save:
            problems.append("the save is gone")

        report.add(moment_of(trace, leftover) if self.args.strace else MOMENTS[0], first_start, leftover, problems, self.number)


class Report:
    def __init__(self, goal):
        self.goal = goal
        self.kills = 0
        self.damaged = 0
        self.first_starts = 0
        self.leftovers = 0
        self.moments = dict.fromkeys(MOMENTS, 0)
        self.pending = 0
        self.lock = threading.Lock()

    def take(self):
        with self.lock:
            if self.kills + self.pending >= self.goal:
                return False
            self.pending += 1
            return True

    def add(self, moment, first_start, leftover, problems, lane):
        with self.lock:
            self.pending -= 1
            self.kills += 1
            self.moments[moment] += 1
            self.first_starts += first_start
            self.leftovers += leftover
            if problems:
                self.damaged += 1
                for p in problems:
                    print(f"  kill {self.kills} (lane {lane}): {p}", flush=True)
            if self.kills % 100 == 0:
                print(f"  {self.kills} kills, {self.damaged} damaged", flush=True)


def main():
    parser = argparse.ArgumentParser(description=__doc__.split("\n\n")[0])
    parser.add_argument("--kills", type=int, default=1000)
    parser.add_argument("--lanes", type=int, default=max(1, min(8, (os.cpu_count() or 2) // 2)))
    parser.add_argument("--max-wait", type=float, default=8.0, help="longest wait before a kill, in seconds (the first save comes about 2 s in)")
    parser.add_argument("--fsync-delay-ms", type=int, default=250, help="how slow each fsync is made under strace (a rename: as slow, half before and half after it is done)")
    parser.add_argument("--start-over-every", type=int, default=25, help="a lane starts on an empty folder about once in this many kills")
    parser.add_argument("--seed", type=int, default=None)
    parser.add_argument("--dll", default=os.environ.get("CANOPY_APP_DLL") or DEFAULT_DLL)
    parser.add_argument("--no-strace", dest="strace", action="store_false")
    parser.add_argument("--keep", action="store_true", help="keep the lanes' folders")
    parser.add_argument("--check", metavar="FILE", help="only check that the save FILE is whole")
    args = parser.parse_args()
    if args.check:
        try:
            values = read_save(args.check)
        except (OSError, ValueError) as e:
            sys.exit(f"stress-save: {args.check} is not whole: {e}")
        print(f"stress-save: {args.check} is whole: {len(values)} keys")
        return
    if not os.path.isfile(args.dll):
        sys.exit(f"stress-save: no game at {args.dll}: build it first (dotnet build Canopy.slnx) or pass --dll")
    if args.strace and shutil.which("strace") is None:
        print("stress-save: strace is not installed: kills land at plain random moments", flush=True)
        args.strace = False
    elif args.strace and subprocess.run(["strace", "-f", "-qq", "-e", "trace=none", "true"],
                                         stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL).returncode != 0:
        print("stress-save: strace may not trace here: kills land at plain random moments", flush=True)
        args.strace = False

    seed = args.seed if args.seed is not None else random.randrange(2**31)
    args.root = tempfile.mkdtemp(prefix="canopy-stress-")
    print(f"stress-save: {args.kills} kills on {args.lanes} lanes, seed {seed}, "
          f"{'fsync slowed by ' + str(args.fsync_delay_ms) + ' ms' if args.strace else 'no strace'}, in {args.root}", flush=True)
    report = Report(args.kills)
    started = time.monotonic()

    def run_lane(number):
        rng = random.Random(seed * 1000 + number)
        lane = Lane(number, args.root, args, rng)
        while report.take():
            if rng.randrange(args.start_over_every) == 0:
                lane.start_over()
            lane.one_kill(report)

    threads = [threading.Thread(target=run_lane, args=(n,)) for n in range(args.lanes)]
    for t in threads:
        t.start()
    for t in threads:
        t.join()

    minutes = (time.monotonic() - started) / 60
    print(f"stress-save: {report.kills} kills in {minutes:.1f} min, {report.first_starts} of them in a first start; "
          f"{report.leftovers} left a temporary file behind", flush=True)
    for moment in MOMENTS:
        print(f"  {report.moments[moment]:5d} {moment}")
    print(f"stress-save: {report.kills} kills, {report.damaged} damaged", flush=True)
    if not args.keep and report.damaged == 0:
        shutil.rmtree(args.root, ignore_errors=True)
    sys.exit(1 if report.damaged else 0)


if __name__ == "__main__":
    main()

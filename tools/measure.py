#!/usr/bin/env python3
"""Measures start-up, headless speed and peak memory of a Release build over several runs.

    tools/measure.py [--runs 5] [--artifacts /tmp/art-measure] [--no-build] [--plain] [--label TEXT]

It measures the release build as players get it (published for linux-x64, ReadyToRun), or with
--plain the Release build as `dotnet build` leaves it (on the JIT alone).

Each round runs, interleaved so a busy machine hurts every figure alike:
  * the window under xvfb: process start to the playable opening screen (the host's
    "Opening screen ready after N ms" line) and the window's peak resident memory;
  * headless autoplay for 600 s of game time: the whole process's wall time as a multiple of real
    time, the host's own "x real time" figure (scene build and loop only) and peak resident memory.
The machine's load (uptime) is printed with every run. One unmeasured warm-up round comes first,
so the data folder (and any cache in it) and the file cache are warm.
"""
import argparse
import os
import re
import shutil
import statistics
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
STORE = "# canopy-store 1\nfirstStart=1\ntutorial=1\n"
GAME_SECONDS = 600


def load():
    with open("/proc/loadavg") as f:
        return " ".join(f.read().split()[:3])


def timed(cmd, env=None):
    """Runs cmd under /usr/bin/time -v; returns (stdout+stderr text, wall seconds, peak RSS in MB)."""
    wrapper = ["/usr/bin/time", "-v"] if os.path.exists("/usr/bin/time") else []
    start = time.monotonic()
    p = subprocess.run(wrapper + cmd, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True, env=env)
    wall = time.monotonic() - start
    m = re.search(r"Maximum resident set size \(kbytes\): (\d+)", p.stdout)
    rss = int(m.group(1)) / 1024 if m else float("nan")
    if p.returncode != 0:
        sys.stderr.write(p.stdout[-3000:])
        raise SystemExit(f"measure: {' '.join(cmd)} exited with {p.returncode}")
    return p.stdout, wall, rss


def window_run(dll, data):
    # Under xvfb-run, /usr/bin/time measures xvfb-run; so time the game inside it.
    cmd = ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24", "/usr/bin/time", "-v",
           "dotnet", dll, "--seconds", "2", "--seed", "1", "--data-dir", data]
    p = subprocess.run(cmd, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True)
    if p.returncode != 0:
        sys.stderr.write(p.stdout[-3000:])
        raise SystemExit(f"measure: the window run exited with {p.returncode}")
    m = re.search(r"Opening screen ready after (\d+) ms", p.stdout)
    if not m:
        raise SystemExit("measure: the window run never reached the opening screen")
    r = re.search(r"Maximum resident set size \(kbytes\): (\d+)", p.stdout)
    return int(m.group(1)), (int(r.group(1)) / 1024 if r else float("nan"))


def headless_run(dll, data):
    out, wall, rss = timed(["dotnet", dll, "--headless", "--autoplay", "--seconds", str(GAME_SECONDS),
                            "--seed", "1", "--data-dir", data])
    m = re.search(r"Ran ([\d.]+) s of game time in ([\d.]+) s: (\d+)x real time", out)
    if not m:
        raise SystemExit("measure: the headless run printed no 'x real time' line")
    return float(m.group(1)) / wall, int(m.group(3)), rss


def summary(name, unit, values):
    s = sorted(values)
    print(f"  {name:<34} min {s[0]:8.1f}  median {statistics.median(s):8.1f}  max {s[-1]:8.1f}  {unit}")


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--runs", type=int, default=5)
    ap.add_argument("--artifacts", default="/tmp/art-measure")
    ap.add_argument("--no-build", action="store_true")
    ap.add_argument("--label", default="")
    ap.add_argument("--plain", action="store_true", help="measure the plain Release build (no ReadyToRun) instead")
    a = ap.parse_args()

    dll = os.path.join(a.artifacts, "bin/Canopy.App/release/Canopy.App.dll")
    if not a.plain:
        dll = os.path.join(a.artifacts, "published/Canopy.App.dll")
        if not a.no_build:
            b = subprocess.run(["dotnet", "publish", os.path.join(ROOT, "src/Canopy.App/Canopy.App.csproj"), "-c", "Release",
                                "-r", "linux-x64", "--self-contained", "false", "--artifacts-path", a.artifacts,
                                "-o", os.path.dirname(dll), "-v", "q", "-nologo"],
                               stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True)
            if b.returncode != 0:
                sys.stderr.write(b.stdout)
                raise SystemExit("measure: the publish failed")
    elif not a.no_build:
        b = subprocess.run(["dotnet", "build", os.path.join(ROOT, "src/Canopy.App/Canopy.App.csproj"), "-c", "Release",
                            "--artifacts-path", a.artifacts, "-v", "q", "-nologo"], stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True)
        if b.returncode != 0:
            sys.stderr.write(b.stdout)
            raise SystemExit("measure: the Release build failed")
    if not os.path.exists(dll):
        raise SystemExit(f"measure: no build at {dll}")
    if shutil.which("xvfb-run") is None:
        raise SystemExit("measure: xvfb-run is needed for the start-up figure (apt-get install -y xvfb)")

    data = tempfile.mkdtemp(prefix="canopy-measure-")
    with open(os.path.join(data, "canopy-store.txt"), "w") as f:
        f.write(STORE)
    print(f"measure {a.label} ({a.runs} runs, {os.cpu_count()} cpus, load at start {load()})")
    window_run(dll, data)
    headless_run(dll, data)
    starts, wrss, speeds, hosts, hrss = [], [], [], [], []
    for i in range(a.runs):
        l1 = load()
        ms, wm = window_run(dll, data)
        l2 = load()
        sp, host, hm = headless_run(dll, data)
        starts.append(ms); wrss.append(wm); speeds.append(sp); hosts.append(host); hrss.append(hm)
        print(f"  run {i + 1}: start {ms} ms, window peak {wm:.0f} MB (load {l1}); "
              f"headless {sp:.0f}x whole process, host {host}x, peak {hm:.0f} MB (load {l2})")
    summary("start to opening screen", "ms", starts)
    summary("headless 600 s, whole process", "x real time", speeds)
    summary("headless, host's figure", "x real time", hosts)
    summary("peak resident, headless", "MB", hrss)
    summary("peak resident, window (xvfb)", "MB", wrss)
    print(f"  load at end {load()}")
    shutil.rmtree(data, ignore_errors=True)


if __name__ == "__main__":
    main()

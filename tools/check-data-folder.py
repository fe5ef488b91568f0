#!/usr/bin/env python3
"""Short checks of the data folder as a player's machine may leave it, against the built game.

Each check starts the game headless on a folder of its own and looks at what it did:
  two copies   a second copy on a folder in use exits with its own code (3) and says which folder;
               after a kill -9 of the first, the folder is free again at once
  links        a link at the log, at the caches' temporary names and at a demo's copy of the save:
               nothing behind a link is written or has its mode changed
  FIFOs        a FIFO at every file the game reads or writes: the start never hangs
  huge files   a 1 GiB (sparse) save and sound caches: the save set aside, the caches never read
  leftovers    a demo's copy of the save and the caches' temporary files left by a kill are cleared
  modes        every file the game wrote is its owner's alone (0600)
  no home      HOME unset for a user the user database does not know: a clear refusal, not a
               folder under wherever the game was started (skipped where setpriv cannot run it)

  python3 tools/check-data-folder.py [--dll PATH]
"""

import argparse
import os
import shutil
import signal
import stat
import subprocess
import sys
import tempfile
import time

REPO = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
DEFAULT_DLL = os.path.join(REPO, "src", "Canopy.App", "bin", "Debug", "net10.0", "Canopy.App.dll")
STORE = "canopy-store.txt"
CACHES = ("canopy-sounds.cache", "canopy-running-sounds.cache")
FILES = (STORE, STORE + ".previous", STORE + ".tmp", "canopy.log", "canopy.lock", "window.txt") + CACHES + tuple(c + ".tmp" for c in CACHES)
IN_USE_EXIT = 3

failures = []


def fail(check, what):
    failures.append(f"{check}: {what}")
    print(f"  FAIL {what}", flush=True)


class Checks:
    def __init__(self, args):
        self.dll = args.dll
        self.root = tempfile.mkdtemp(prefix="canopy-data-checks-")

    def folder(self, name):
        path = os.path.join(self.root, name)
        os.makedirs(path)
        return path

    def game(self, folder, seconds=1, timeout=90, extra=()):
        """Runs the game headless; returns (exit code, output), or (None, output) when it had to be killed."""
        command = ["dotnet", self.dll, "--headless", "--autoplay", "--seconds", str(seconds), "--seed", "5", "--data-dir", folder, *extra]
        try:
            done = subprocess.run(command, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, stdin=subprocess.DEVNULL, timeout=timeout)
            return done.returncode, done.stdout.decode("utf-8", "replace")
        except subprocess.TimeoutExpired as e:
            return None, (e.output or b"").decode("utf-8", "replace")

    def private(self, check, folder, skip=()):
        for name in os.listdir(folder):
            full = os.path.join(folder, name)
            if name in skip or os.path.islink(full) or not os.path.isfile(full):
                continue
            mode = stat.S_IMODE(os.stat(full).st_mode)
            if mode & 0o077:
                fail(check, f"'{name}' is mode {mode:o}, not its owner's alone")

    def two_copies(self):
        print("two copies on one folder", flush=True)
        folder = self.folder("two")
        first = subprocess.Popen(["dotnet", self.dll, "--headless", "--autoplay", "--seconds", "100000", "--seed", "21", "--data-dir", folder],
                                 stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, stdin=subprocess.DEVNULL, start_new_session=True)
        try:
            # The lock is taken before anything else; the save shows the first copy is well under way.
            deadline = time.monotonic() + 60
            while not os.path.exists(os.path.join(folder, STORE)) and time.monotonic() < deadline and first.poll() is None:
                time.sleep(0.2)
            code, out = self.game(folder)
            if code != IN_USE_EXIT:
                fail("two copies", f"the second copy exited with {code}, not {IN_USE_EXIT}")
            if f"the data folder '{folder}' is in use by another copy of Canopy" not in out:
                fail("two copies", "the second copy did not say which folder is in use: " + out.strip()[-300:])
        finally:
            os.killpg(first.pid, signal.SIGKILL)
            first.wait()
        code, out = self.game(folder)
        if code != 0:
            fail("two copies", f"after a kill -9 of the first copy the next one exited with {code}: " + out.strip()[-300:])

    def links(self):
        print("links where the game writes", flush=True)
        folder = self.folder("links")
        outside = os.path.join(self.root, "outside")
        os.makedirs(outside)
        targets = {}
        for name in ("canopy.log", CACHES[0] + ".tmp", CACHES[1] + ".tmp", STORE + ".demo"):
            target = os.path.join(outside, name + ".target")
            with open(target, "w") as f:
                f.write("not the game's\n")
            os.chmod(target, 0o644)
            os.symlink(target, os.path.join(folder, name))
            targets[name] = target
        code, out = self.game(folder, seconds=2, timeout=240)
        if code != 0:
            fail("links", f"the game exited with {code}: " + out.strip()[-300:])
        for name, target in targets.items():
            with open(target) as f:
                if f.read() != "not the game's\n":
                    fail("links", f"the file behind the link at '{name}' was written")
            if stat.S_IMODE(os.stat(target).st_mode) != 0o644:
                fail("links", f"the file behind the link at '{name}' had its mode changed")
        if "is a symbolic link" not in out:
            fail("links", "the link at the log was not refused with a message")
        self.private("links", folder, skip=("canopy.log",))

    def fifos(self):
        print("FIFOs at every file", flush=True)
        folder = self.folder("fifos")
        for name in FILES:
            os.mkfifo(os.path.join(folder, name))
        code, out = self.game(folder, seconds=2, timeout=240)
        if code is None:
            fail("FIFOs", "the game hung")
        elif code != 0:
            fail("FIFOs", f"the game exited with {code}: " + out.strip()[-300:])

    def huge(self):
        print("huge files", flush=True)
        folder = self.folder("huge")
        for name in (STORE,) + CACHES:
            with open(os.path.join(folder, name), "wb") as f:
                f.truncate(1 << 30)
        code, out = self.game(folder, seconds=2, timeout=240)
        if code != 0:
            fail("huge files", f"the game exited with {code}: " + out.strip()[-300:])
        names = os.listdir(folder)
        if not any(".damaged-" in n for n in names):
            fail("huge files", "the huge save was not set aside")
        # A headless run makes and reads no sounds: the caches planted here are never opened, and left
        # as they are (the reader's own cap is held by the sound cache's tests).
        for cache in CACHES:
            if os.path.getsize(os.path.join(folder, cache)) != 1 << 30:
                fail("huge files", f"'{cache}' was touched by a run that plays no sound")
        self.private("huge files", folder, skip=tuple(n for n in names if ".damaged-" in n) + CACHES)

    def leftovers(self):
        print("leftovers of a kill", flush=True)
        folder = self.folder("leftovers")
        for name in (STORE + ".demo", CACHES[0] + ".tmp", "window.txt.tmp"):
            with open(os.path.join(folder, name), "w") as f:
                f.write("left by a kill\n")
        code, out = self.game(folder)
        if code != 0:
            fail("leftovers", f"the game exited with {code}: " + out.strip()[-300:])
        for name in (STORE + ".demo", CACHES[0] + ".tmp", "window.txt.tmp"):
            if os.path.exists(os.path.join(folder, name)):
                fail("leftovers", f"'{name}' was left in place")
        self.private("leftovers", folder)

    def no_home(self):
        print("no home", flush=True)
        setpriv = shutil.which("setpriv")
        dotnet = shutil.which("dotnet")
        if not setpriv or not dotnet:
            print("  skipped: no setpriv", flush=True)
            return
        start = self.folder("cwd")
        os.chmod(start, 0o777)
        env = {k: v for k, v in os.environ.items() if k not in ("HOME", "XDG_DATA_HOME", "CANOPY_DATA_DIR")}
        command = [setpriv, "--reuid=54321", "--regid=54321", "--clear-groups", os.path.realpath(dotnet), self.dll, "--headless", "--seconds", "1"]
        try:
            done = subprocess.run(command, cwd=start, env=env, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, stdin=subprocess.DEVNULL, timeout=90)
        except subprocess.TimeoutExpired:
            fail("no home", "the game hung")
            return
        out = done.stdout.decode("utf-8", "replace")
        if "home folder is unknown" in out and done.returncode == 1:
            if os.path.exists(os.path.join(start, "Canopy")):
                fail("no home", "a folder was made where the game was started")
            return
        if done.returncode != 0 and "Canopy starting" not in out:
            print(f"  skipped: the runtime does not start for another user here ({out.strip()[-120:]})", flush=True)
            return
        fail("no home", f"exit {done.returncode} without the refusal: " + out.strip()[-300:])

    def run(self):
        try:
            self.no_home()
            self.two_copies()
            self.links()
            self.fifos()
            self.huge()
            self.leftovers()
        finally:
            shutil.rmtree(self.root, ignore_errors=True)


def main():
    parser = argparse.ArgumentParser(description=__doc__.split("\n\n")[0])
    parser.add_argument("--dll", default=os.environ.get("CANOPY_APP_DLL") or DEFAULT_DLL)
    args = parser.parse_args()
    if not os.path.isfile(args.dll):
        sys.exit(f"check-data-folder: no game at {args.dll}: build it first or pass --dll")
    started = time.monotonic()
    Checks(args).run()
    print(f"check-data-folder: {len(failures)} failure(s) in {time.monotonic() - started:.0f} s", flush=True)
    sys.exit(1 if failures else 0)


if __name__ == "__main__":
    main()

#!/usr/bin/env python3
"""Measures a desktop program from outside, as a player's machine runs it: start it, watch the X server for
its window, read its resident memory and CPU time from /proc. For the game's published build it also plays
round 1 with the keyboard (Tab and Enter press Play, Enter confirms the bid, Right and Enter play a card) and reads
the game's own timing lines (SPADEWORK_TIMINGS=1).

    launch_probe.py [--game] [--start-only] [--size WxH] [--settle S] [--idle S] -- PROGRAM [ARGS...]

--start-only ends the program once its first frame is presented (the game) or its window maps (a peer):
only the start-up figures are printed.

Prints "figure NAME VALUE" lines:
  mapped_ms          launch (just before fork) to the MapNotify of the program's first top-level window
  first_frame_ms     launch to the game's first presented frame (game only)
  stage_<name>_ms    launch to the end of each start-up stage the game reports (game only)
  menu_rss_mb        VmRSS after the settle time (for a peer: whatever it shows by itself by then)
  idle_cpu_percent   CPU time of the process over the idle window, as a share of one core
  pulse_cpu_percent  the same during the user's first turn, with only the turn indicator pulsing (game only)
  round1_rss_mb      the highest VmRSS sampled while round 1 is played (game only)
  frame_p50_ms, frame_p99_ms, frame_max_ms, moving_frames   draw times of frames in which cards moved (game only)
Needs DISPLAY (an X server without a window manager, such as a bare Xvfb) and xdotool for --game.
"""
import ctypes
import os
import select
import signal
import subprocess
import sys
import threading
import time

MAP_NOTIFY = 19
SUBSTRUCTURE_NOTIFY_MASK = 1 << 19
CLK_TCK = os.sysconf("SC_CLK_TCK")


class XEvent(ctypes.Union):
    _fields_ = [("type", ctypes.c_int), ("pad", ctypes.c_long * 24)]


class XMapEvent(ctypes.Structure):
    _fields_ = [("type", ctypes.c_int), ("serial", ctypes.c_ulong), ("send_event", ctypes.c_int),
                ("display", ctypes.c_void_p), ("event", ctypes.c_ulong), ("window", ctypes.c_ulong),
                ("override_redirect", ctypes.c_int)]


class MapWatcher:
    """Sees every top-level window the X server maps from now on."""

    def __init__(self):
        self.x = ctypes.CDLL("libX11.so.6")
        self.x.XOpenDisplay.restype = ctypes.c_void_p
        self.x.XOpenDisplay.argtypes = [ctypes.c_char_p]
        self.x.XDefaultRootWindow.restype = ctypes.c_ulong
        self.x.XDefaultRootWindow.argtypes = [ctypes.c_void_p]
        self.x.XSelectInput.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_long]
        self.x.XPending.argtypes = [ctypes.c_void_p]
        self.x.XNextEvent.argtypes = [ctypes.c_void_p, ctypes.POINTER(XEvent)]
        self.x.XConnectionNumber.argtypes = [ctypes.c_void_p]
        self.x.XFlush.argtypes = [ctypes.c_void_p]
        self.display = self.x.XOpenDisplay(None)
        if not self.display:
            sys.exit("launch_probe: cannot open the X display " + os.environ.get("DISPLAY", "(unset)"))
        self.x.XSelectInput(self.display, self.x.XDefaultRootWindow(self.display), SUBSTRUCTURE_NOTIFY_MASK)
        self.x.XFlush(self.display)
        self.fd = self.x.XConnectionNumber(self.display)

    def wait_for_map(self, deadline):
        """(monotonic ns, window id) of the next mapped top-level window that is not a popup, or None."""
        event = XEvent()
        while True:
            while self.x.XPending(self.display):
                self.x.XNextEvent(self.display, ctypes.byref(event))
                stamp = time.monotonic_ns()
                if event.type == MAP_NOTIFY:
                    mapped = ctypes.cast(ctypes.byref(event), ctypes.POINTER(XMapEvent)).contents
                    if not mapped.override_redirect:
                        return stamp, mapped.window
            left = deadline - time.monotonic()
            if left <= 0:
                return None
            select.select([self.fd], [], [], left)


def cpu_seconds(pid):
    with open(f"/proc/{pid}/stat") as f:
        fields = f.read().rsplit(")", 1)[1].split()
    return (int(fields[11]) + int(fields[12])) / CLK_TCK


def rss_mb(pid):
    with open(f"/proc/{pid}/status") as f:
        for line in f:
            if line.startswith("VmRSS:"):
                return int(line.split()[1]) / 1024.0
    return float("nan")


def cpu_percent_over(pid, seconds):
    before, start = cpu_seconds(pid), time.monotonic()
    time.sleep(seconds)
    return (cpu_seconds(pid) - before) / (time.monotonic() - start) * 100.0


class Lines:
    """Collects a pipe's lines on a thread of its own, each with its arrival time."""

    def __init__(self, stream):
        self.lines = []
        self.cond = threading.Condition()
        threading.Thread(target=self._read, args=(stream,), daemon=True).start()

    def _read(self, stream):
        for raw in stream:
            line = raw.decode("utf-8", "replace").rstrip("\n")
            with self.cond:
                self.lines.append(line)
                self.cond.notify_all()

    def wait_for(self, predicate, start_index, timeout):
        """Index just past the first line from start_index that matches, or None on time-out."""
        deadline = time.monotonic() + timeout
        with self.cond:
            i = start_index
            while True:
                while i < len(self.lines):
                    i += 1
                    if predicate(self.lines[i - 1]):
                        return i
                left = deadline - time.monotonic()
                if left <= 0:
                    return None
                self.cond.wait(left)

    def count(self):
        with self.cond:
            return len(self.lines)


def figure(name, value):
    if value is None:
        return
    print(f"figure {name} {value:.3f}" if isinstance(value, float) else f"figure {name} {value}", flush=True)


def xdotool(*args):
    subprocess.run(["xdotool", *args], check=False, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)


def press(window, *keys):
    # No window manager: the keyboard goes to the window under the pointer.
    xdotool("mousemove", "--window", str(window), "5", "5")
    for i, key in enumerate(keys):
        if i:
            time.sleep(0.15)
        xdotool("key", key)


def play_card(window):
    """Right outlines a playable card, Enter plays it."""
    press(window, "Right", "Return")


def play_round_one(pid, window, log, figures):
    """Play, bid, then a card at each of the user's turns until the score panel; samples the memory meanwhile."""
    mark = log.count()
    # Enter presses only a drawn focus: Tab shows it on the menu's first button, Play.
    press(window, "Tab", "Return")
    at = log.wait_for(lambda l: l == "User Turn To Choose Bid", mark, 60)
    if at is None:
        return "the bid panel did not open"
    time.sleep(0.5)
    press(window, "Return")
    at = log.wait_for(lambda l: l == "Into UserTurnToThrowCard", at, 60)
    if at is None:
        return "the user's turn did not come"
    # The hand settles (cards sink and turn grey); then only the turn indicator pulses.
    time.sleep(1.5)
    figures["pulse_cpu_percent"] = cpu_percent_over(pid, 10.0)
    peak = rss_mb(pid)
    play_card(window)
    deadline = time.monotonic() + 180
    while time.monotonic() < deadline:
        nxt = log.wait_for(lambda l: l in ("Into UserTurnToThrowCard", "ShowUserScorePanel"), at, 0.5)
        peak = max(peak, rss_mb(pid))
        if nxt is None:
            continue
        at = nxt
        if log.lines[at - 1] == "ShowUserScorePanel":
            figures["round1_rss_mb"] = peak
            return None
        time.sleep(0.3)
        play_card(window)
    return "round 1 did not end"


def main(argv):
    game = False
    start_only = False
    size = None
    settle, idle = 3.0, 10.0
    while argv and argv[0] != "--":
        opt = argv.pop(0)
        if opt == "--game":
            game = True
        elif opt == "--start-only":
            start_only = True
        elif opt == "--size":
            size = argv.pop(0).split("x")
        elif opt == "--settle":
            settle = float(argv.pop(0))
        elif opt == "--idle":
            idle = float(argv.pop(0))
        else:
            sys.exit(__doc__)
    if not argv or argv[0] != "--" or len(argv) < 2:
        sys.exit(__doc__)
    command = argv[1:]

    watcher = MapWatcher()
    env = dict(os.environ)
    if game:
        env["SPADEWORK_TIMINGS"] = "1"
    launched = time.monotonic_ns()
    # The game writes its log and its timing lines to standard error.
    proc = subprocess.Popen(command, env=env, stdin=subprocess.DEVNULL, stdout=subprocess.DEVNULL,
                            stderr=subprocess.PIPE if game else subprocess.DEVNULL)
    log = timing = Lines(proc.stderr) if game else None
    figures = {}
    failure = None
    try:
        mapped = watcher.wait_for_map(time.monotonic() + 30)
        if mapped is None:
            failure = "no window was mapped within 30 s"
            return 1
        figures["mapped_ms"] = (mapped[0] - launched) / 1e6
        window = mapped[1]
        if game:
            if timing.wait_for(lambda l: l.startswith("timing first_frame "), 0, 30) is None:
                failure = "no first frame within 30 s"
                return 1
        if start_only:
            return 0
        if size:
            xdotool("windowsize", str(window), size[0], size[1])
        time.sleep(settle)
        figures["menu_rss_mb"] = rss_mb(proc.pid)
        figures["idle_cpu_percent"] = cpu_percent_over(proc.pid, idle)
        if game:
            failure = play_round_one(proc.pid, window, log, figures)
        return 0 if failure is None else 1
    finally:
        if proc.poll() is None:
            proc.send_signal(signal.SIGTERM)
            try:
                proc.wait(10)
            except subprocess.TimeoutExpired:
                proc.kill()
                proc.wait()
        if game:
            time.sleep(0.2)
            for line in list(timing.lines):
                parts = line.split()
                if len(parts) != 3 or parts[0] != "timing":
                    continue
                name, value = parts[1], float(parts[2])
                if name in ("moving_frames",):
                    figures[name] = int(value)
                elif name.endswith("_ms"):
                    figures[name] = value
                else:
                    figures["stage_" + name + "_ms"] = (value - launched) / 1e6
            if "stage_first_frame_ms" in figures:
                figures["first_frame_ms"] = figures["stage_first_frame_ms"]
        for name, value in figures.items():
            figure(name, value)
        if failure:
            print("probe failed: " + failure, flush=True)


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))

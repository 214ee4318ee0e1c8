#!/usr/bin/env python3
"""Measures idle cost side by side: idle CPU, frames presented while idle, launch -> first complete screen, launch ->
hub shown, and RSS after the idle time, for the app on its hub and on a still screen (app-still), a minimal Raylib-cs
window (the library's floor) and two installed reference programs.
Each program runs alone on its own Xvfb 1280x720 display; rounds are interleaved; the table shows min / median.
Method and caveats: docs/PERFORMANCE.md. Usage: scripts/measure-idle.py [--rounds N] [--only NAME,...] [--idle SECONDS]
[--other CMD] [--persistent-dir DIR] [--scenes all|SCENE,...].
Needs (after scripts/setup.sh): python3, Xvfb and xwd (x11-apps); the app's native program from ./run.sh (else the
JIT build of `dotnet build Wumblet.sln -c Release`); the raylib-floor rows `dotnet build tools/RaylibFloor -c Release`;
the two reference rows `sudo apt-get install gcompris-qt tuxpaint`, or leave them out: --only app,app-still,raylib-floor"""
import argparse, hashlib, os, shutil, signal, statistics, subprocess, sys, tempfile, threading, time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
TICK = os.sysconf("SC_CLK_TCK")


# The activity scenes measured at rest with --scenes all (each started as the app's first scene, no input).
ACTIVITY_SCENES = ["SCN_WumbletGlade", "SCN_MusicActivity", "SCN_ABC_LettersAndWords", "SCN_ABC_Kinesthetic", "SCN_Shapes",
                   "SCN_CodeScene", "SCN_Playscene", "SCN_CreativePlay", "SCN_CreativePlay_Menu", "SCN_CreativePlay_Arts",
                   "SCN_BuildingBlocks", "SCN_123_NumberQuantity", "SCN_123_FruityNumbers", "SCN_123_CountNumber",
                   "SCN_VadodUdArez_EnterName", "SCN_VadodUdArez_TapLetters", "SCN_VadodUdArez_Laundry", "SCN_LetterTrain",
                   "SCN_JigsawPuzzle", "SCN_MatchingPairs_Menu", "SCN_DecorateActivity", "SCN_Garden", "SCN_Subitizing"]


def scene_label(given):
    """A scene given as SCENE or SCENE@INPUT (a scripted input file, e.g. one of scripts/measure-input) is named
    SCENE or SCENE@INPUT-NAME."""
    scene, _, script = given.partition("@")
    return scene + ("@" + os.path.splitext(os.path.basename(script))[0] if script else "")


def scene_args(given):
    """The app's arguments for SCENE[@INPUT]: the start scene, the input script and the settings the script names in
    its lines "#config KEY=VALUE" (a demo switch that opens a level, say)."""
    scene, _, script = given.partition("@")
    if script and not os.path.isabs(script): script = os.path.join(ROOT, "scripts/measure-input", script)
    configs = []
    if script:
        with open(script) as f:
            configs = [w for line in f if line.startswith("#config ") for w in ("--config", line.split(None, 1)[1].strip())]
    return ["--config", "Debug.StartScene=" + scene] + configs + (["--input", script] if script else [])


def programs(app_cmd=None, other_cmd=None, scenes=()):
    app_dir = os.path.join(ROOT, "desktop/bin/publish")
    app = [os.path.join(app_dir, "wumblet")] if os.path.exists(os.path.join(app_dir, "wumblet")) else \
        ["dotnet", os.path.join(ROOT, "desktop/bin/Release/net10.0/wumblet.dll")]
    if app_cmd: app = app_cmd.split()
    return {
        "app": app,
        # The same program opened on a screen that does not move (the parents' centre): what a still screen costs.
        "app-still": app + ["--config", "Debug.StartScene=SCN_ParentCentre"],
        **({"app-other": other_cmd.split()} if other_cmd else {}),
        # Each activity scene as the first scene (the splash skipped), in this build and in the other one.
        **{"app:" + scene_label(sc): app + scene_args(sc) for sc in scenes},
        **({"other:" + scene_label(sc): other_cmd.split() + scene_args(sc) for sc in scenes} if other_cmd else {}),
        "raylib-floor": [os.path.join(ROOT, "tools/RaylibFloor/bin/Release/net10.0/raylib-floor")],
        # The same window without multisampling, as the app draws under a software driver: the floor of its frames.
        "raylib-floor-plain": [os.path.join(ROOT, "tools/RaylibFloor/bin/Release/net10.0/raylib-floor"), "--no-msaa"],
        "activity-suite": ["/usr/games/gcompris-qt"],
        "painting": ["/usr/bin/tuxpaint", "--nosound", "--windowed", "--1280x720"],
    }


def start_display(n):
    while os.path.exists(f"/tmp/.X11-unix/X{n}") or os.path.exists(f"/tmp/.X{n}-lock"): n += 10
    sock = f"/tmp/.X11-unix/X{n}"
    xvfb = subprocess.Popen(["Xvfb", f":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp"],
                            stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    for _ in range(200):
        if os.path.exists(sock): return xvfb, n
        time.sleep(0.02)
    raise RuntimeError("Xvfb did not start")


def screen_hash(n):
    out = subprocess.run(["xwd", "-root", "-silent", "-display", f":{n}"], capture_output=True).stdout
    return hashlib.md5(out[-1280 * 720 * 4:]).hexdigest()


def cpu_seconds(pid):
    """User+system time of the process and its children still running (a launcher may exec or fork)."""
    total = 0
    for p in [pid] + children(pid):
        try:
            f = open(f"/proc/{p}/stat").read().rsplit(")", 1)[1].split()
            total += int(f[11]) + int(f[12])
        except OSError:
            pass
    return total / TICK


def rss_mb(pid):
    total = 0
    for p in [pid] + children(pid):
        try:
            for line in open(f"/proc/{p}/status"):
                if line.startswith("VmRSS:"): total += int(line.split()[1])
        except OSError:
            pass
    return total / 1024


def children(pid):
    out = subprocess.run(["ps", "-o", "pid=", "--ppid", str(pid)], capture_output=True, text=True).stdout
    kids = [int(x) for x in out.split()]
    return kids + [g for k in kids for g in children(k)]


def first_screen(n, t0, proc, window=4.0, settle=0.8):
    """Times from launch until the screen first shows a picture, and until it shows the picture it then keeps for
    `settle` seconds (an animated first screen never settles: its last change in the window)."""
    blank = screen_hash(n)
    samples = []
    while time.monotonic() - t0 < window and proc.poll() is None:
        samples.append((time.monotonic() - t0, screen_hash(n)))
    first = next((t for t, h in samples if h != blank), None)
    return first, settled(samples, blank, settle)


def settled(samples, blank, settle):
    last_change = None
    for i in range(1, len(samples)):
        if samples[i][1] != samples[i - 1][1]:
            last_change = samples[i][0]
            # stable afterwards for `settle` seconds?
            j = i
            while j + 1 < len(samples) and samples[j + 1][1] == samples[i][1]: j += 1
            if samples[j][0] - samples[i][0] >= settle and samples[i][1] != blank:
                return samples[i][0]
    return last_change


def presented(proc, out_path):
    """Frames the program has presented so far, and the app's frames over 50 ms and its longest frame since launch
    (programs that print 'presented-frames N [steps S long-frames L longest-ms M]' on SIGUSR1)."""
    size = os.path.getsize(out_path)
    proc.send_signal(signal.SIGUSR1)
    for _ in range(100):
        time.sleep(0.02)
        with open(out_path) as f:
            f.seek(size)
            for line in f:
                if line.startswith("presented-frames"):
                    w = line.split()
                    named = dict(zip(w[::2], w[1::2]))
                    return int(w[1]), int(named["long-frames"]) if "long-frames" in named else None, \
                        float(named["longest-ms"]) if "longest-ms" in named else None, \
                        (int(named["redrawn-pixels"]), int(named["composed-pixels"])) if "composed-pixels" in named else None
    return None


def marker_time(path, pos, t0, marker, until, found):
    """Watches a log file from `pos` on for a line holding `marker`; the seconds from launch when it first appears."""
    while time.monotonic() < until and "t" not in found:
        try:
            with open(path, errors="replace") as f:
                if os.path.getsize(path) < pos: pos = 0  # started anew
                f.seek(pos)
                chunk = f.read()
                pos = f.tell()
            if marker in chunk: found["t"] = time.monotonic() - t0
        except OSError:
            pass
        time.sleep(0.01)


# The app logs the scene change to the hub into its log file; the hub's first frame is drawn right after.
HUB_MARKER = "to SCN_MainMenu"
APP_LOG = os.path.expanduser("~/.local/share/wumblet/Log.txt")


def measure(name, cmd, n, counted, idle=10.0, persistent=None):
    xvfb, n = start_display(n)
    out_path = f"/tmp/measure-idle-{os.getpid()}-{name.replace(':', '-')}.out"
    env = dict(os.environ, DISPLAY=f":{n}")
    env.pop("WAYLAND_DISPLAY", None)
    folder = None
    app_log = APP_LOG
    if persistent is not None and name.startswith(("app", "other")):
        # Every launch gets a fresh copy of the given folder (settings, saved pictures), so no run changes the next.
        folder = tempfile.mkdtemp(prefix="measure-idle-")
        shutil.copytree(persistent, folder, dirs_exist_ok=True)
        cmd = cmd + ["--persistent-dir", folder]
        app_log = os.path.join(folder, "Log.txt")
    log_pos = os.path.getsize(app_log) if os.path.exists(app_log) else 0
    try:
        with open(out_path, "w") as out:
            t0 = time.monotonic()
            proc = subprocess.Popen(cmd, stdin=subprocess.DEVNULL, stdout=out, stderr=subprocess.STDOUT, env=env, cwd="/tmp")
        found = {}
        watcher = threading.Thread(target=marker_time, args=(app_log, log_pos, t0, HUB_MARKER, t0 + idle, found), daemon=True)
        if name == "app": watcher.start()
        first, launch = first_screen(n, t0, proc)
        time.sleep(max(0, t0 + idle - time.monotonic()))
        counts = name in counted
        rss = rss_mb(proc.pid)
        load = float(open("/proc/loadavg").read().split()[0])
        c0, w0 = cpu_seconds(proc.pid), time.monotonic()
        p0 = presented(proc, out_path) if counts else None
        time.sleep(idle)
        c1, w1 = cpu_seconds(proc.pid), time.monotonic()
        p1 = presented(proc, out_path) if counts else None
        f0, f1 = (p0[0] if p0 else None), (p1[0] if p1 else None)
        fps = (f1 - f0) / (w1 - w0) if f0 is not None and f1 is not None else None
        if watcher.is_alive(): watcher.join()
        ms = 1000 * (c1 - c0) / (f1 - f0) if f0 is not None and f1 is not None and f1 > f0 else None
        # Frames over 50 ms from launch through the load and reveal to the end (the app only), and within the idle window.
        long_all = p1[1] if p1 else None
        long_idle = p1[1] - p0[1] if p0 and p1 and p0[1] is not None and p1[1] is not None else None
        # The share of the window's pixels redrawn by frames composed in a work image over the idle window (the app).
        share = None
        if p0 and p1 and p0[3] and p1[3] and p1[3][1] > p0[3][1]:
            share = 100 * (p1[3][0] - p0[3][0]) / (p1[3][1] - p0[3][1])
        return dict(load=load, cpu=100 * (c1 - c0) / (w1 - w0), fps=fps, ms=ms, first=first, launch=launch, rss=rss, hub=found.get("t"),
                    long=long_all, longidle=long_idle, longest=p1[2] if p1 else None, redrawn=share)
    finally:
        for p in children(proc.pid): os.kill(p, signal.SIGTERM)
        proc.terminate()
        try: proc.wait(5)
        except subprocess.TimeoutExpired: proc.kill()
        xvfb.terminate(); xvfb.wait()
        os.remove(out_path)
        if folder: shutil.rmtree(folder, ignore_errors=True)


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--rounds", type=int, default=2)
    ap.add_argument("--only", default="")
    ap.add_argument("--no-app-count", action="store_true", help="the app build does not answer SIGUSR1 with its frame count")
    ap.add_argument("--app", default="", help="command that starts the app (default: the published or built one)")
    ap.add_argument("--other", default="", help="command that starts another build of the app, measured as app-other in the same rounds")
    ap.add_argument("--idle", type=float, default=10.0, help="seconds after launch before RSS is read and CPU counted, and of the CPU window")
    ap.add_argument("--persistent-dir", default=None, help="folder of the app's settings and pictures; each launch runs on a fresh copy of it")
    ap.add_argument("--scenes", default="", help="'all' (the activity scenes) or SCENE[@INPUT],...: measure the app (and --other) started on each, with scripted input from scripts/measure-input/INPUT")
    a = ap.parse_args()
    for tool in ("Xvfb", "xwd"):
        if shutil.which(tool) is None: sys.exit(f"measure-idle: {tool} is missing (scripts/setup.sh installs it)")
    if a.persistent_dir and not os.path.isdir(a.persistent_dir): sys.exit(f"measure-idle: no folder {a.persistent_dir}")
    scenes = ACTIVITY_SCENES if a.scenes == "all" else [x for x in a.scenes.split(",") if x]
    # Programs start in /tmp: a build given by a relative path is found from here.
    def absolute(cmd):
        w = cmd.split()
        return " ".join([os.path.abspath(w[0]) if w and os.path.exists(w[0]) else w[0]] + w[1:]) if w else cmd
    progs = programs(absolute(a.app), absolute(a.other), scenes)
    counted = set(progs) - {"activity-suite", "painting"}
    if a.no_app_count: counted = {"raylib-floor"}
    only = [x for x in a.only.split(",") if x] + (["app:" + scene_label(sc) for sc in scenes] + (["other:" + scene_label(sc) for sc in scenes] if a.other else []) if a.only else [])
    names = [x for x in progs if not only or x in only]
    results = {x: [] for x in names}
    for r in range(a.rounds):
        for i, x in enumerate(names):
            m = measure(x, progs[x], 90 + i, counted, a.idle, a.persistent_dir)
            print(f"round {r + 1} {x}: " + ", ".join(f"{k}={v:.3f}" if isinstance(v, float) else f"{k}={v}" for k, v in m.items()), file=sys.stderr)
            results[x].append(m)

    def cell(x, k, fmt):
        v = [m[k] for m in results[x] if m[k] is not None]
        return f"{fmt.format(min(v))} / {fmt.format(statistics.median(v))}" if v else "-"
    print("| metric | " + " | ".join(names) + " |")
    print("|---|" + "---|" * len(names))
    for label, k, fmt in [("load average (1 min) at the CPU window", "load", "{:.1f}"), ("idle CPU, % of a core", "cpu", "{:.1f}"),
                          ("frames presented per second while idle", "fps", "{:.1f}"), ("CPU per presented frame, ms", "ms", "{:.1f}"),
                          ("launch -> first picture, s", "first", "{:.2f}"), ("launch -> hub shown (the app), s", "hub", "{:.2f}"), ("launch -> first complete screen, s", "launch", "{:.2f}"), (f"RSS after {a.idle:g} s idle, MB", "rss", "{:.0f}"),
                          ("frames over 50 ms, launch to end (the app)", "long", "{:.0f}"), ("frames over 50 ms while idle", "longidle", "{:.0f}"), ("longest frame, ms", "longest", "{:.0f}"),
                          ("pixels redrawn per composed frame while idle, % (the app)", "redrawn", "{:.1f}")]:
        print(f"| {label} | " + " | ".join(cell(x, k, fmt) for x in names) + " |")


if __name__ == "__main__":
    main()

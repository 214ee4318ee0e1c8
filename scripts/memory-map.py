#!/usr/bin/env python3
"""Where a running program's resident memory lies: starts each program alone on its own Xvfb 1280x720 display, reads
/proc/PID/smaps after a while and sums the resident size by kind of mapping (the program, each library, the C heap,
anonymous memory, thread stacks, shared memory), side by side; several launches give min / median per row.

  scripts/memory-map.py                          the app (native build of run.sh) beside the raylib floor
  scripts/memory-map.py --only app --rounds 5    RSS of five launches of the app
  scripts/memory-map.py --env MALLOC_ARENA_MAX=2 --only app
                                                 an environment setting tried without a rebuild (app only)
  scripts/memory-map.py --parallel 3             launches three at a time (each on its own display)

Programs and the method are those of scripts/measure-idle.py (docs/PERFORMANCE.md).
Needs (after scripts/setup.sh): python3 and Xvfb; the app's native program from ./run.sh (else the JIT build); the
raylib-floor row `dotnet build tools/RaylibFloor -c Release` (or --only app); other rows as measure-idle.py says."""
import argparse, os, re, shutil, signal, statistics, subprocess, sys, tempfile, time
from concurrent.futures import ThreadPoolExecutor

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
measure_idle = __import__("measure-idle")

# Kinds of mapping, first match wins: (label, test on the mapping's name).
KINDS = [
    ("program", lambda n, prog: prog is not None and n == prog),
    ("code generator (libLLVM)", lambda n, _: "libLLVM" in n),
    ("GL driver (gallium, dri, GL)", lambda n, _: re.search(r"libgallium|_dri\.so|swrast|libGL|libEGL|libglapi|libGLX", n) is not None),
    ("culture data (ICU)", lambda n, _: "libicu" in n),
    ("OpenSSL", lambda n, _: re.search(r"libssl|libcrypto", n) is not None),
    (".NET runtime libraries", lambda n, _: re.search(r"libcoreclr|libclrjit|libSystem\.|libhostfxr|libhostpolicy|\.dll$", n) is not None),
    ("raylib", lambda n, _: "libraylib" in n),
    ("C heap", lambda n, _: n == "[heap]"),
    ("main stack", lambda n, _: n == "[stack]"),
    ("shared memory (X server, /dev/shm)", lambda n, _: n.startswith("/dev/shm") or n.startswith("/SYSV") or "(deleted)" in n and "shm" in n),
    ("other libraries", lambda n, _: ".so" in n),
    ("other files", lambda n, _: n.startswith("/")),
    ("anonymous", lambda n, _: n == "" or n.startswith("[anon")),
]


USER_FOLDER = os.path.expanduser("~/.local/share/wumblet")


def mappings(pid):
    """(name, rss kB, anonymous kB) of every mapping of the process."""
    out, name, rss, anon = [], None, 0, 0
    with open(f"/proc/{pid}/smaps") as f:
        for line in f:
            head = line.split()
            if re.match(r"^[0-9a-f]+-[0-9a-f]+ ", line):
                if name is not None: out.append((name, rss, anon))
                name = " ".join(head[5:]) if len(head) > 5 else ""
                rss = anon = 0
            elif head[0] == "Rss:": rss = int(head[1])
            elif head[0] == "Anonymous:": anon = int(head[1])
    if name is not None: out.append((name, rss, anon))
    return out


def classify(maps, prog):
    sums = {label: 0 for label, _ in KINDS}
    anon_total = 0
    for name, rss, anon in maps:
        anon_total += anon
        for label, test in KINDS:
            if test(name, prog):
                sums[label] += rss
                break
    sums["total RSS"] = sum(r for _, r, _ in maps)
    sums["of which anonymous (any mapping)"] = anon_total
    return {k: v / 1024 for k, v in sums.items()}


def threads(pid):
    return len(os.listdir(f"/proc/{pid}/task"))


def run_one(name, cmd, display, wait, env_extra):
    # Each launch of the app gets its own copy of the user's folder (one run holds a folder at a time).
    own = None
    if name.startswith("app"):
        own = tempfile.mkdtemp(prefix="memory-map-")
        if os.path.isdir(USER_FOLDER): shutil.copytree(USER_FOLDER, own, dirs_exist_ok=True, ignore=shutil.ignore_patterns("*.lock", "Log*.txt"))
        cmd = cmd + ["--persistent-dir", own]
    xvfb, n = measure_idle.start_display(display)
    env = dict(os.environ, DISPLAY=f":{n}")
    env.pop("WAYLAND_DISPLAY", None)
    env.update(env_extra)
    proc = subprocess.Popen(cmd, stdin=subprocess.DEVNULL, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, env=env, cwd="/tmp")
    try:
        deadline = time.monotonic() + wait
        while time.monotonic() < deadline and proc.poll() is None: time.sleep(0.1)
        if proc.poll() is not None: return None
        pid = proc.pid
        prog = os.path.realpath(f"/proc/{pid}/exe")
        row = classify(mappings(pid), prog)
        row["threads"] = threads(pid)
        return row
    finally:
        proc.send_signal(signal.SIGTERM)
        try: proc.wait(5)
        except subprocess.TimeoutExpired: proc.kill(); proc.wait()
        xvfb.terminate(); xvfb.wait()
        if own: shutil.rmtree(own, ignore_errors=True)


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--rounds", type=int, default=1)
    ap.add_argument("--only", default="app,raylib-floor")
    ap.add_argument("--wait", type=float, default=20.0, help="seconds after launch before the mappings are read")
    ap.add_argument("--app", default="", help="command that starts the app (default: the published or built one)")
    ap.add_argument("--env", action="append", default=[], help="NAME=VALUE set for the app's launches")
    ap.add_argument("--parallel", type=int, default=1, help="launches at a time")
    a = ap.parse_args()
    progs = measure_idle.programs(a.app)
    names = [x for x in a.only.split(",") if x in progs]
    env_extra = dict(e.split("=", 1) for e in a.env)
    jobs = [(x, r) for r in range(a.rounds) for x in names]
    results = {x: [] for x in names}
    with ThreadPoolExecutor(max_workers=a.parallel) as pool:
        futures = [(x, pool.submit(run_one, x, progs[x], 130 + 7 * i, a.wait, env_extra if x.startswith("app") else {}))
                   for i, (x, _) in enumerate(jobs)]
        for x, f in futures:
            row = f.result()
            if row is None:
                print(f"{x}: ended before {a.wait:g} s", file=sys.stderr)
                continue
            print(f"{x}: RSS {row['total RSS']:.1f} MB", file=sys.stderr)
            results[x].append(row)
    rows = [label for label, _ in KINDS] + ["total RSS", "of which anonymous (any mapping)", "threads"]
    print(f"| resident after {a.wait:g} s, MB (min / median of {a.rounds}) | " + " | ".join(names) + " |")
    print("|---|" + "---|" * len(names))
    for r in rows:
        cells = []
        for x in names:
            v = [m[r] for m in results[x]]
            cells.append(f"{min(v):.1f} / {statistics.median(v):.1f}" if v else "-")
        if any(c not in ("0.0 / 0.0", "-") for c in cells): print(f"| {r} | " + " | ".join(cells) + " |")


if __name__ == "__main__":
    main()

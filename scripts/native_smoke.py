#!/usr/bin/env python3
"""Runs the same scripted tours with the JIT build and the native program and compares what they did.

The native run fails the check when it crashes or exits non-zero, logs an error or exception line (numbers, paths
and ids set aside) that the JIT run did not, misses a scene the JIT run reached, or misses a line the tour expects.
The JIT run must itself exit 0 and have every expected line, else the tour has gone astray and checks nothing.
Used by scripts/native-smoke.sh; every run gets its own temporary folders, removed afterwards.
Needs: python3 (standard library only), both builds (native-smoke.sh makes them) and the content in out/.
"""
import argparse
import difflib
import glob
import json
import os
import re
import shutil
import subprocess
import sys
import tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
SCENE = re.compile(r"Active Scene Changed from (\S+) to (\S+)")
ERROR = re.compile(r"^\[(ERROR|EXCEPTION|FATAL)\]|Unhandled exception|\b[A-Z]\w*Exception\b|Process terminated")
TIMEOUT = 600


class Tour:
    def __init__(self, path):
        self.path = path
        self.name = os.path.basename(path)
        self.frames = 600
        self.rerun = 0
        self.scenes = []
        self.args, self.cached, self.expect = [], [], []
        with open(path, encoding="utf-8") as f:
            for line in f:
                m = re.match(r"#!\s*(\w+):\s*(.*?)\s*$", line)
                if not m:
                    continue
                key, value = m.groups()
                if key == "frames":
                    self.frames = int(value)
                elif key == "rerun":
                    self.rerun = int(value)
                elif key == "scenes":
                    self.scenes += value.split()
                elif key == "args":
                    self.args += value.split()
                elif key == "cached":
                    self.cached.append(value)
                elif key == "expect":
                    self.expect.append(value)
                else:
                    raise SystemExit(f"native smoke: {path}: unknown directive '#! {key}:'")


def normalise(line, temp):
    line = line.replace(temp, "<tmp>").replace(ROOT, "<repo>")
    line = re.sub(r"(?:[A-Za-z]+://)?(?:<tmp>|<repo>|/)[^\s'\"(),]*", "<path>", line)
    line = re.sub(r"\b[0-9a-fA-F]{8}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{12}\b", "<id>", line)
    line = re.sub(r"\b(?=[0-9a-fA-F]*\d)[0-9a-fA-F]{8,}\b", "<id>", line)
    line = re.sub(r"\d+(\.\d+)?", "N", line)
    return line.strip()


def seed_cache(persistent, files):
    """Puts addressable files of the local content host into the download cache, as a finished download leaves them."""
    if not files:
        return
    hosts = sorted(os.path.dirname(c) for c in glob.glob(os.path.join(ROOT, "out", "content-host", "*.staging", "*", "Addressables", "Linux", "catalog.json")))
    if not hosts:
        raise SystemExit("native smoke: no local content host (out/content-host): run scripts/setup.sh")
    with open(os.path.join(hosts[0], "catalog.json"), encoding="utf-8") as f:
        catalogue = {r["name"]: r for r in json.load(f)["files"]}
    cache = os.path.join(persistent, "addressables")
    os.makedirs(cache, exist_ok=True)
    for name in files:
        if name not in catalogue:
            raise SystemExit(f"native smoke: '{name}' is not in the content host's catalogue")
        shutil.copyfile(os.path.join(hosts[0], name), os.path.join(cache, catalogue[name]["hash"][:16].lower() + "_" + name))


TEXT_FILES = (".json", ".jsonl", ".xml", ".txt")


def written(persistent, temp):
    """The files a run left in its persistent folder: each text file's normalised lines, other files by name only."""
    files = {}
    for d, _, names in os.walk(persistent):
        for name in names:
            path = os.path.join(d, name)
            rel = os.path.relpath(path, persistent)
            if rel == "Log.txt" or not name.endswith(TEXT_FILES) or os.path.getsize(path) > (1 << 20):
                files[rel] = None
                continue
            with open(path, encoding="utf-8", errors="replace") as f:
                lines = [normalise(l, temp) for l in f.read().splitlines()]
            # One record a line, written as events come (some of them from background work): the order may differ.
            files[rel] = sorted(lines) if name.endswith(".jsonl") else lines
    return files


def run(label, command, tour, seed):
    temp = tempfile.mkdtemp(prefix="wumblet-smoke-")
    try:
        persistent = os.path.join(temp, "persistent")
        os.makedirs(persistent)
        seed_cache(persistent, tour.cached)
        env = dict(os.environ, XDG_DATA_HOME=os.path.join(temp, "xdg"))
        env.pop("DISPLAY", None)
        env.pop("WAYLAND_DISPLAY", None)
        code, out = 0, ""
        # The tour (once for each first scene it names), then when asked a start with no input on the folder it
        # left: what the runs stored is read back.
        legs = [(tour.frames, ["--input", tour.path] + (["--config", "Debug.StartScene=" + scene] if scene else []))
                for scene in tour.scenes or [None]]
        legs += [(tour.rerun, [])] if tour.rerun else []
        for frames, leg in legs:
            args = command + ["--headless", "--verbose", "--frames", str(frames), "--seed", str(seed), "--persistent-dir", persistent]
            args += leg + tour.args
            try:
                p = subprocess.run(args, cwd=ROOT, env=env, stdin=subprocess.DEVNULL, stdout=subprocess.PIPE,
                                   stderr=subprocess.STDOUT, timeout=TIMEOUT)
                code, part = p.returncode, p.stdout.decode("utf-8", "replace")
            except subprocess.TimeoutExpired as e:
                code, part = "timeout", (e.stdout or b"").decode("utf-8", "replace")
            out += part
            if code != 0:
                break
        lines = out.splitlines()
        return {
            "files": written(persistent, temp),
            "label": label,
            "code": code,
            "lines": lines,
            "scenes": [m.group(2) for m in map(SCENE.search, lines) if m],
            "errors": {normalise(l, temp): l.strip() for l in lines if ERROR.search(l) and not l.startswith(" ")},
        }
    finally:
        shutil.rmtree(temp, ignore_errors=True)


def tail(result, n=25):
    return "\n".join("    " + l for l in result["lines"][-n:])


def check(tour, jit, native):
    problems = []
    if jit["code"] != 0:
        problems.append(f"the JIT run exited {jit['code']}: the tour cannot be compared\n{tail(jit)}")
        return problems
    astray = [e for e in tour.expect if not any(e in l for l in jit["lines"])]
    if astray:
        problems.append("the tour went astray in the JIT run (fix the tour): no line with " + "; ".join(f"'{e}'" for e in astray))
    if native["code"] != 0:
        how = "crashed (signal %d)" % -native["code"] if isinstance(native["code"], int) and native["code"] < 0 else f"exited {native['code']}"
        problems.append(f"the native run {how}\n{tail(native)}")
    new = [raw for key, raw in native["errors"].items() if key not in jit["errors"]]
    if new:
        problems.append("the native run logged errors the JIT run did not:\n" + "\n".join("    " + l for l in new))
    missing = [s for s in dict.fromkeys(jit["scenes"]) if s not in native["scenes"]]
    if missing:
        problems.append("the native run did not reach " + ", ".join(missing) + " (it reached " + " -> ".join(native["scenes"]) + ")")
    for rel, text in sorted(jit["files"].items()):
        if rel not in native["files"]:
            problems.append(f"the native run did not write {rel}")
        elif text is not None and native["files"][rel] != text:
            problems.append(f"the native run wrote {rel} otherwise than the JIT run:\n" + "\n".join(
                f"    {l}" for l in list(difflib.unified_diff(text, native["files"][rel] or [], "jit", "native", lineterm="", n=1))[:20]))
    unmet = [e for e in tour.expect if e not in astray and not any(e in l for l in native["lines"])]
    if unmet:
        problems.append("the native run has no line with " + "; ".join(f"'{e}'" for e in unmet))
    return problems


def main():
    ap = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    ap.add_argument("--jit", required=True, help="the JIT build's wumblet.dll (run with dotnet)")
    ap.add_argument("--native", required=True, help="the native program")
    ap.add_argument("--seed", type=int, default=7)
    ap.add_argument("tours", nargs="+", help="input scripts of the tours")
    a = ap.parse_args()
    failed, scenes = 0, set()
    for path in a.tours:
        tour = Tour(os.path.abspath(path))
        jit = run("jit", ["dotnet", os.path.abspath(a.jit)], tour, a.seed)
        native = run("native", [os.path.abspath(a.native)], tour, a.seed)
        problems = check(tour, jit, native)
        scenes.update(jit["scenes"])
        if problems:
            failed += 1
            print(f"native smoke: {tour.name}: FAILED", file=sys.stderr)
            for p in problems:
                print("  - " + p, file=sys.stderr)
        else:
            print(f"native smoke: {tour.name}: same as the JIT run ({len(set(jit['scenes']))} scenes, "
                  f"{len(tour.expect)} expected lines, {sum(t is not None for t in jit['files'].values())} files alike, "
                  f"{len(jit['errors'])} error lines of both)", file=sys.stderr)
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main())

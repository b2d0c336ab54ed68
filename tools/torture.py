#!/usr/bin/env python3
"""Damages what the game reads and keeps, runs the real program on it, and counts what held.

Four groups of cases, each run against the built program (a copy of its output folder, so the content can be damaged
without touching the repository):

  preferences  preferences.json and its backup damaged in many ways (cut short, bytes flipped, zeroed, a byte-order
               mark, values out of range, a FIFO, a folder or a device in their place); the next start must neither
               crash nor hang, and must come back with the newest progress that is still intact somewhere. Data
               folders the game cannot use must give one line; an analytics file that is not a file, or ends in half
               a line, must not stop a winning run.
  kills        a winning run killed at random moments (while it loads, plays and saves); the next start must find
               either the progress from before the run or the progress the run made, never less.
  content      one content file damaged at a time (cut short, a value changed, a key renamed, a number made negative
               or huge, a file removed); --check-content and the game's own start must agree, answer with
               FILE:LINE:COLUMN lines and never crash, and content that passes must play every level.
  replays      a stored replay damaged; the run either plays it or refuses it in one line, never crashes nor hangs.

A case "survived" when the program answered as a program should (the result line, or one clear refusal) with no
crash, no stack trace and no hang. "Progress lost" counts cases where progress that was still intact somewhere (the
file or its backup, or the state before or after a killed run) was not what the next start found.

    tools/torture.py [--seed N] [--cases N] [--kills N] [--jobs N] [--only GROUP] [--no-build]

Prints one line per group and a total; exits 1 when a case did not survive or progress was lost.
"""

import argparse
import json
import os
import queue
import random
import shutil
import signal
import subprocess
import sys
import tempfile
import time
from concurrent.futures import ThreadPoolExecutor

REPO = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
TIMEOUT = 60


class Result:
    def __init__(self, name):
        self.name = name
        self.tried = 0
        self.survived = 0
        self.lost = 0
        self.failures = []

    def add(self, case, survived, lost=False, why=""):
        self.tried += 1
        if survived:
            self.survived += 1
        if lost:
            self.lost += 1
        if not survived or lost:
            self.failures.append(f"{case}: {why}")

    def line(self):
        return f"{self.name}: {self.tried} cases tried, {self.survived} survived, progress lost in {self.lost}"


def run(program, args, data_dir, timeout=TIMEOUT):
    """Runs the program; returns (exit code or 'hang', stdout, stderr)."""
    env = dict(os.environ)
    env["BULWARK_DATA_DIR"] = data_dir
    env.pop("DISPLAY", None)
    env.pop("WAYLAND_DISPLAY", None)
    try:
        p = subprocess.run([program] + args, capture_output=True, text=True, timeout=timeout, env=env, errors="replace")
        return p.returncode, p.stdout, p.stderr
    except subprocess.TimeoutExpired as e:
        return "hang", e.stdout or "", e.stderr or ""


def crashed(code, err):
    """A crash: killed by a signal, a hang, an unhandled error or a stack trace on the terminal."""
    if code == "hang" or (isinstance(code, int) and code < 0) or code in (70, 134, 139):
        return True
    return "Unhandled exception" in err or "\n   at " in err or err.startswith("   at ")


def result_line(out):
    lines = [l for l in out.splitlines() if l.startswith("result: ")]
    return lines[-1] if lines else None


def stored(data_dir):
    """(level, Currency) as the game would read them now, or None when preferences.json is not a readable object."""
    path = os.path.join(data_dir, "preferences.json")
    try:
        if not os.path.isfile(path):
            return None
        with open(path, "rb") as f:
            raw = f.read()
        if raw.startswith(b"\xef\xbb\xbf"):
            raw = raw[3:]
        values = json.loads(raw.decode("utf-8"))
        if not isinstance(values, dict):
            return None
        return values.get("level", 1), values.get("Currency", 0)
    except (OSError, ValueError):
        return None


def build(no_build):
    if not no_build:
        subprocess.run(["dotnet", "build", os.path.join(REPO, "src", "Bulwark.Desktop"), "-v", "q", "-nologo"], check=True,
                       stdout=subprocess.DEVNULL)
    out = os.path.join(REPO, "src", "Bulwark.Desktop", "bin", "Debug", "net10.0")
    if not os.path.exists(os.path.join(out, "Bulwark")):
        sys.exit(f"torture: no program in {out}; build it first")
    return out


# ---------------------------------------------------------------- preferences

MAIN = {"level": 4, "Currency": 130, "fakel": 5}
BACKUP = {"level": 3, "Currency": 120, "fakel": 6}


def damages(rng, text):
    """Ways to damage a preferences file: (name, bytes or a kind of non-file)."""
    data = text.encode()
    out = [("empty", b""), ("only whitespace", b" \n\t\n"), ("not an object", b"[4, 130]"), ("a number", b"4"),
           ("null", b"null"), ("a string value", b'{"level": "four"}'), ("a huge value", b'{"level": 99999999999}'),
           ("a fraction", b'{"level": 4.5}'), ("nested", b'{"level": {"n": 4}}'), ("zeroes", b"\0" * len(data)),
           ("a byte-order mark then garbage", b"\xef\xbb\xbf\xff\xfe"), ("UTF-16", text.encode("utf-16")),
           ("trailing garbage", data + b"}}"), ("two objects", data + data), ("binary noise", bytes(rng.randrange(256) for _ in range(64))),
           ("fifo", "fifo"), ("folder", "folder"), ("device", "device"), ("link to nothing", "dangling")]
    for cut in sorted(set(rng.randrange(1, len(data)) for _ in range(10))):
        out.append((f"cut at byte {cut}", data[:cut]))
    for _ in range(8):
        flipped = bytearray(data)
        i = rng.randrange(len(flipped))
        flipped[i] = rng.randrange(256)
        out.append((f"byte {i} changed", bytes(flipped)))
    return out


def place(path, damage):
    if os.path.islink(path) or os.path.isfile(path):
        os.remove(path)
    elif os.path.isdir(path):
        shutil.rmtree(path)
    if damage == "fifo":
        os.mkfifo(path)
    elif damage == "folder":
        os.mkdir(path)
    elif damage == "device":
        os.symlink("/dev/zero", path)
    elif damage == "dangling":
        os.symlink(path + ".nowhere", path)
    else:
        with open(path, "wb") as f:
            f.write(damage)


def readable(damage):
    """Whether the game can still read the damaged bytes as its values (some damage leaves a valid file)."""
    if isinstance(damage, str):
        return None
    raw = damage[3:] if damage.startswith(b"\xef\xbb\xbf") else damage
    try:
        values = json.loads(raw.decode("utf-8"))
    except (ValueError, UnicodeDecodeError):
        return None
    if not isinstance(values, dict) or not all(type(v) is int and -2**31 <= v < 2**31 for v in values.values()):
        return None
    return values.get("level", 1), values.get("Currency", 0)


def torture_preferences(program, rng, root):
    result = Result("preferences")
    text = json.dumps(MAIN, indent=2)
    backup_text = json.dumps(BACKUP, indent=2)
    for target in ("file", "backup", "both"):
        for name, damage in damages(rng, text if target != "backup" else backup_text):
            data = tempfile.mkdtemp(dir=root)
            main, bak = os.path.join(data, "preferences.json"), os.path.join(data, "preferences.json.bak")
            with open(main, "w") as f:
                f.write(text)
            with open(bak, "w") as f:
                f.write(backup_text)
            if target in ("file", "both"):
                place(main, damage)
            if target in ("backup", "both"):
                place(bak, damage if target == "backup" else "fifo" if damage == "folder" else damage)
            # What is still intact, newest first.
            main_values = (MAIN["level"], MAIN["Currency"]) if target == "backup" else readable(damage)
            bak_values = (BACKUP["level"], BACKUP["Currency"]) if target == "file" else readable(damage) if target == "backup" else None
            expected = main_values or bak_values or (1, 0)
            code, out, err = run(program, ["--headless", "--frames", "3"], data)
            line = result_line(out)
            ok = code == 0 and line is not None and not crashed(code, err)
            found = None
            if line:
                found_level = int(line.split("level=")[1].split()[0]) if "level=" in line and line.split("level=")[1][0].isdigit() else None
                after = stored(data)
                if after is None and os.path.isfile(bak):
                    # The file's place is taken by a folder or a FIFO: the values live in the backup.
                    try:
                        with open(bak) as f:
                            values = json.load(f)
                        after = (values.get("level", 1), values.get("Currency", 0))
                    except (OSError, ValueError):
                        after = None
                if after is None and not any(os.path.isfile(p) for p in (main, bak)):
                    after = (1, 0)  # nothing saved: the run changed nothing, the defaults stand
                found = (found_level, after[1] if after else None)
            lost = ok and found != expected
            result.add(f"{target} {name}", ok, lost, f"exit {code}, expected {expected}, found {found}; {err.strip()[:200]}")
            shutil.rmtree(data, ignore_errors=True)

    # Folders the game cannot use: one line and a refusal, never a stack trace.
    blocker = os.path.join(root, "a-file")
    with open(blocker, "w") as f:
        f.write("")
    for name, folder in [("under a file", os.path.join(blocker, "data")), ("/dev/null", "/dev/null"),
                         ("under /dev/null", "/dev/null/bulwark"), ("the log a folder", None)]:
        if folder is None:
            folder = tempfile.mkdtemp(dir=root)
            os.mkdir(os.path.join(folder, "bulwark.log"))
        code, out, err = run(program, ["--headless", "--frames", "3"], folder)
        lines = err.strip().splitlines()
        ok = code not in (0, "hang") and not crashed(code, err) and len(lines) == 1 and lines[0].startswith("bulwark: ")
        result.add(f"data folder {name}", ok, False, f"exit {code}: {err.strip()[:200]}")

    # The analytics file not a file, or cut off mid-line by a kill: a winning run still ends and keeps its progress.
    replay = os.path.join(REPO, "content", "replays", "Splash.win.replay")
    for name in ("fifo", "folder", "device", "a torn last line"):
        data = tempfile.mkdtemp(dir=root)
        analytics = os.path.join(data, "analytics.jsonl")
        place(analytics, b'{"event":"level_started","lev' if name == "a torn last line" else name)
        code, out, err = run(program, ["--headless", "--replay", replay], data)
        ok = code == 0 and result_line(out) is not None and not crashed(code, err)
        lost = ok and stored(data) in (None, (1, 0))
        result.add(f"analytics {name}", ok, lost, f"exit {code}, stored {stored(data)}: {err.strip()[:200]}")
        shutil.rmtree(data, ignore_errors=True)
    return result


# ---------------------------------------------------------------- kills

def torture_kills(program, rng, root, count):
    result = Result("kills")
    replay = os.path.join(REPO, "content", "replays", "Splash.win.replay")
    # The state a whole run leaves, to compare a killed run with.
    reference = tempfile.mkdtemp(dir=root)
    with open(os.path.join(reference, "preferences.json"), "w") as f:
        json.dump(MAIN, f)
    start = time.monotonic()
    code, out, err = run(program, ["--headless", "--replay", replay], reference)
    duration = time.monotonic() - start
    after = stored(reference)
    if code != 0 or after is None:
        result.add("reference run", False, False, f"exit {code}: {err.strip()[:200]}")
        return result
    before = (MAIN["level"], MAIN["Currency"])
    env = dict(os.environ)
    env.pop("DISPLAY", None)
    for i in range(count):
        data = tempfile.mkdtemp(dir=root)
        with open(os.path.join(data, "preferences.json"), "w") as f:
            json.dump(MAIN, f)
        env["BULWARK_DATA_DIR"] = data
        p = subprocess.Popen([program, "--headless", "--replay", replay], stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, env=env)
        delay = rng.uniform(0, duration * 1.1)
        time.sleep(delay)
        p.send_signal(signal.SIGKILL)
        p.wait()
        code, out, err = run(program, ["--headless", "--frames", "2"], data)
        ok = code == 0 and result_line(out) is not None and not crashed(code, err)
        now = stored(data)
        lost = ok and now not in (before, after)
        result.add(f"killed after {delay:.3f} s", ok, lost, f"exit {code}, found {now}, expected {before} or {after}; {err.strip()[:200]}")
        shutil.rmtree(data, ignore_errors=True)
    return result


# ---------------------------------------------------------------- content

def json_files(content):
    for folder, _, files in os.walk(content):
        for name in sorted(files):
            if name.endswith(".json"):
                yield os.path.relpath(os.path.join(folder, name), content)


def mutate_json(rng, value):
    """One change somewhere in a JSON value: a number made negative, zero or huge, a string or key renamed, a member removed, a type swapped."""
    paths = []

    def walk(v, path):
        paths.append(path)
        if isinstance(v, dict):
            for k in v:
                walk(v[k], path + [k])
        elif isinstance(v, list):
            for i, item in enumerate(v):
                walk(item, path + [i])

    walk(value, [])
    path = rng.choice(paths[1:] or paths)
    parent = value
    for step in path[:-1]:
        parent = parent[step]
    key = path[-1] if path else None
    if key is None:
        return "replaced the whole file by a list", []
    old = parent[key]
    kind = rng.choice(["negative", "zero", "huge", "type", "remove", "rename"])
    if isinstance(old, bool):
        kind = rng.choice(["type", "remove"])
    if kind in ("negative", "zero", "huge") and isinstance(old, (int, float)):
        parent[key] = {"negative": -abs(old) - 1, "zero": 0, "huge": 1e12}[kind]
    elif kind == "rename" and isinstance(parent, dict):
        parent[key + "x"] = parent.pop(key)
    elif kind == "rename" and isinstance(old, str):
        parent[key] = old + "x"
    elif kind == "remove":
        if isinstance(parent, dict):
            del parent[key]
        else:
            parent.pop(key)
    else:
        parent[key] = rng.choice(["text", 7, None, [], {}, True])
        kind = "type"
    return f"{kind} at {'/'.join(str(p) for p in path)}", value


def damage_content(rng, pristine, files):
    """One damaged content file: (its path relative to content/, what was done, the new bytes or None to remove it)."""
    relative = rng.choice(files)
    raw = open(os.path.join(pristine, relative), "rb").read()
    how = rng.random()
    value = None
    if how >= 0.25:
        try:
            value = json.loads(raw)
        except ValueError:
            how = rng.random() * 0.25  # a file with comments: damaged as bytes instead
    if how < 0.15:
        cut = rng.randrange(0, len(raw))
        return relative, f"cut at byte {cut}", raw[:cut]
    if how < 0.2:
        return relative, "removed", None
    if how < 0.25:
        i_byte = rng.randrange(len(raw))
        data = bytearray(raw)
        data[i_byte] = rng.randrange(256)
        return relative, f"byte {i_byte} changed", bytes(data)
    what, value = mutate_json(rng, value)
    return relative, what, json.dumps(value, indent=2).encode()


def content_case(workers, pristine, root, relative, data):
    """Runs one damaged content folder in a copy of the program taken from workers: (survived, why)."""
    work = workers.get()
    # The program reads the content beside its executable (a link to it would read the original's), so each worker
    # has a whole copy of the program, its content put back before every case.
    content = os.path.join(work, "content")
    shutil.rmtree(content, ignore_errors=True)
    shutil.copytree(pristine, content)
    path = os.path.join(content, relative)
    if data is None:
        os.remove(path)
    else:
        with open(path, "wb") as f:
            f.write(data)
    program = os.path.join(work, "Bulwark")
    data_dir = tempfile.mkdtemp(dir=root)
    try:
        check_code, check_out, check_err = run(program, ["--check-content"], data_dir)
        if check_code == 0 and content not in check_out:
            raise RuntimeError(f"the program checked other content than {content}: {check_out.strip()}")
        start_code, start_out, start_err = run(program, ["--headless", "--frames", "30"], data_dir)
        problems = [l for l in check_out.splitlines() if l.startswith("content/")]
        ok = not crashed(check_code, check_err) and not crashed(start_code, start_err)
        why = f"check exit {check_code}, start exit {start_code}: {(check_err + start_err).strip()[:300]}"
        if ok and check_code == 1:
            # The game's own start refuses the same content, naming the same places.
            refused = [l for l in start_err.splitlines() if l.startswith("content/")]
            ok = start_code == 2 and refused == problems and all(":" in p for p in problems)
            why = f"check found {len(problems)} problem(s), the start exit {start_code} with {len(refused)}: {start_err.strip()[:300]}"
        elif ok and check_code == 0:
            # Content that passes plays: the start and every level loaded mid-session.
            ok = start_code in (0, 2) and (start_code == 0 or "waits for the player" in start_err)
            # The scenes of the list as it now stands (a scene taken off the list can no longer be opened).
            with open(os.path.join(content, "scenes.json")) as f:
                scenes = json.load(f)["scenes"]
            for scene in scenes:
                if not ok:
                    break
                code, out, err = run(program, ["--headless", "--frames", "30", "--scene", scene], data_dir)
                ok = code == 0 and not crashed(code, err)
                why = f"scene {scene}: exit {code}: {err.strip()[:300]}"
        elif ok:
            ok = False
            why = f"check exit {check_code}: {check_err.strip()[:300]}"
        return ok, why
    finally:
        shutil.rmtree(data_dir, ignore_errors=True)
        workers.put(work)


def torture_content(program_dir, rng, root, cases, jobs):
    result = Result("content")
    pristine = os.path.join(root, "content-pristine")
    shutil.copytree(os.path.join(program_dir, "content"), pristine)
    files = list(json_files(pristine))
    # The damage is drawn first, in order, so a seed always tries the same cases however many run at once.
    made = [damage_content(rng, pristine, files) for _ in range(cases)]
    workers = queue.Queue()
    for n in range(jobs):
        work = os.path.join(root, f"program-{n}")
        shutil.copytree(program_dir, work, symlinks=True)
        workers.put(work)
    with ThreadPoolExecutor(max_workers=jobs) as pool:
        outcomes = pool.map(lambda m: content_case(workers, pristine, root, m[0], m[2]), made)
        for (relative, what, _), (ok, why) in zip(made, outcomes):
            result.add(f"{relative}: {what}", ok, False, why)
    return result


# ---------------------------------------------------------------- replays

def torture_replays(program, rng, root, cases):
    result = Result("replays")
    source = os.path.join(REPO, "content", "replays", "Walls.win.replay")
    raw = open(source, "rb").read()
    value = json.loads(raw)
    fixed = [("trailing data", raw + b"\n{}"), ("a second replay", raw + raw), ("empty", b""), ("not JSON", b"replay"),
             ("a list", b"[]"), ("cut after the closing brace", raw.rstrip()[:-1]), ("a byte-order mark", b"\xef\xbb\xbf" + raw),
             ("comments", b"// a replay\n" + raw), ("no frames", b'{"version": 1}'), ("unknown version", raw.replace(b'"version": 1', b'"version": 9')),
             ("missing file", None)]
    made = list(fixed)
    for _ in range(cases - len(fixed)):
        how = rng.random()
        if how < 0.3:
            cut = rng.randrange(1, len(raw))
            made.append((f"cut at byte {cut}", raw[:cut]))
        elif how < 0.4:
            data = bytearray(raw)
            i = rng.randrange(len(data))
            data[i] = rng.randrange(32, 127)
            made.append((f"byte {i} changed", bytes(data)))
        else:
            what, changed = mutate_json(rng, json.loads(raw))
            made.append((what, json.dumps(changed).encode()))
    for name, data in made:
        folder = tempfile.mkdtemp(dir=root)
        path = os.path.join(folder, "damaged.replay")
        if data is not None:
            open(path, "wb").write(data)
        code, out, err = run(program, ["--headless", "--replay", path], folder)
        lines = err.strip().splitlines()
        played = code == 0 and result_line(out) is not None
        refused = code == 2 and len(lines) == 1 and lines[0].startswith(f"bulwark: the replay cannot be played: {path}")
        ok = (played or refused) and not crashed(code, err)
        result.add(name, ok, False, f"exit {code}: {err.strip()[:300]}")
        shutil.rmtree(folder, ignore_errors=True)
    return result


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--seed", type=int, default=1)
    parser.add_argument("--cases", type=int, default=60, help="content and replay mutations each (default 60)")
    parser.add_argument("--kills", type=int, default=40, help="runs killed at random moments (default 40)")
    parser.add_argument("--only", choices=["preferences", "kills", "content", "replays"])
    parser.add_argument("--jobs", type=int, default=4, help="content cases run at once (default 4)")
    parser.add_argument("--no-build", action="store_true")
    args = parser.parse_args()
    if not sys.platform.startswith("linux"):
        sys.exit("torture: FIFOs, devices and kills are tried the Linux way; run it on Linux")
    program_dir = build(args.no_build)
    program = os.path.join(program_dir, "Bulwark")
    rng = random.Random(args.seed)
    root = tempfile.mkdtemp(prefix="bulwark-torture-")
    results = []
    try:
        groups = {
            "preferences": lambda: torture_preferences(program, rng, root),
            "kills": lambda: torture_kills(program, rng, root, args.kills),
            "content": lambda: torture_content(program_dir, rng, root, args.cases, max(1, args.jobs)),
            "replays": lambda: torture_replays(program, rng, root, args.cases),
        }
        for name, group in groups.items():
            if args.only and name != args.only:
                continue
            r = group()
            results.append(r)
            print(r.line(), flush=True)
            for failure in r.failures[:20]:
                print("  " + failure, flush=True)
    finally:
        shutil.rmtree(root, ignore_errors=True)
    tried = sum(r.tried for r in results)
    survived = sum(r.survived for r in results)
    lost = sum(r.lost for r in results)
    print(f"total: {tried} cases tried, {survived} survived, progress lost in {lost}")
    return 0 if survived == tried and lost == 0 else 1


if __name__ == "__main__":
    sys.exit(main())

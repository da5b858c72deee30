#!/usr/bin/env python3
"""Kills the real program with SIGKILL at random moments while it buys, removes, exchanges and wins
(the "progresstest" sandbox: one change a frame, each named before it is made), then starts the game
again on the same folder and checks what it finds. A kill may leave the state before the change being
made or the state after it, nothing else. When a kill leaves a journal, the start that finishes it is
killed too, while it replays the journal (three of every four such starts), before the checking start.

Usage: bench/kill9.py VELTO_DLL [KILLS] [SEED]

Reports corrupt files (a number file that does not parse, an item file with other content, a .bad copy,
a journal or temporary file still there after the start), lost and gained value (a state that is neither
before nor after, worth less or more), and failed starts (a non-zero exit or an error line)."""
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

PRICES = [50, 120, 250, 400, 600]
CC_PER_GEM = 50
DRILL = re.compile(r"^drill (\d+) (\S+(?: \S+)?): (-?\d+ -?\d+ -?\d+ [01]{5}) -> (-?\d+ -?\d+ -?\d+ [01]{5})$")
NUMBER = re.compile(rb"^[\t\n\v\f\r ]*[+-]?[0-9]+[\t\n\v\f\r ]*$")


def parse_state(text):
    cc, gems, level, items = text.split()
    return int(cc), int(gems), int(level), items


def worth(state):
    cc, gems, _, items = state
    return cc + CC_PER_GEM * gems + sum(p for p, owned in zip(PRICES, items) if owned == "1")


def kind_of(name):
    if name == "win":
        return "win"
    return "exchange" if name.startswith(("exchange", "topup gems")) else "shop"


def read_folder(data):
    """The state the files hold, and the names of the files that are corrupt or should not be there."""
    corrupt = []
    values = []
    for name in ("cc.txt", "gems.txt", "level.txt"):
        path = os.path.join(data, name)
        raw = open(path, "rb").read() if os.path.exists(path) else b"0"
        if not NUMBER.match(raw) or not -2**31 <= int(raw) < 2**31:
            corrupt.append(name)
            values.append(0)
        else:
            values.append(int(raw))
    items = ""
    for n in range(1, 6):
        path = os.path.join(data, f"item{n}.txt")
        owned = os.path.exists(path)
        if owned and open(path, "rb").read() != b"0":
            corrupt.append(f"item{n}.txt")
        items += "1" if owned else "0"
    for name in os.listdir(data):
        if ".bad" in name or ".tmp" in name or name == "progress.journal":
            corrupt.append(name)
    return (values[0], values[1], values[2], items), corrupt


def start_and_kill(velto, data, seed, rng):
    """Runs the drill, kills it at a random moment once it is changing files; its drill lines."""
    drill = subprocess.Popen(["dotnet", velto, "--headless", "--frames", "100000000", "--scene", "progresstest",
                              "--data-dir", data, "--seed", str(seed)],
                             stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, text=True)
    lines = []
    first = threading.Event()

    def read():
        for line in drill.stderr:
            lines.append(line.rstrip("\n"))
            if line.startswith("drill "):
                first.set()
        first.set()

    reader = threading.Thread(target=read)
    reader.start()
    first.wait(30)
    time.sleep(rng.uniform(0.0, 0.12))
    drill.send_signal(signal.SIGKILL)
    drill.wait()
    reader.join()
    return lines


def kill_during_replay(velto, data, rng):
    """Starts the game on a folder holding a journal and kills it while it finishes the change: right as it
    says so, or a few milliseconds later. True when it was killed before it had finished."""
    start = subprocess.Popen(["dotnet", velto, "--headless", "--frames", "100000000", "--scene", "shop",
                              "--data-dir", data], stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, text=True)
    began = threading.Event()

    def read():
        for line in start.stderr:
            if "cut short" in line:
                began.set()
        began.set()

    reader = threading.Thread(target=read)
    reader.start()
    began.wait(30)
    time.sleep(rng.choice([0.0, 0.0, rng.uniform(0.0, 0.004), rng.uniform(0.0, 0.02)]))
    mid = os.path.exists(os.path.join(data, "progress.journal"))
    start.send_signal(signal.SIGKILL)
    start.wait()
    reader.join()
    return mid


def check_start(velto, data):
    """Starts the game on the folder as a player would; its exit code and stderr."""
    run = subprocess.run(["dotnet", velto, "--headless", "--frames", "2", "--scene", "shop", "--data-dir", data],
                         stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, text=True, timeout=60)
    return run.returncode, run.stderr


def main():
    velto = sys.argv[1]
    kills = int(sys.argv[2]) if len(sys.argv) > 2 else 1000
    rng = random.Random(int(sys.argv[3]) if len(sys.argv) > 3 else 12)
    data = tempfile.mkdtemp(prefix="velto-kill9-")
    counts = {"shop": 0, "exchange": 0, "win": 0}
    found = {"before": 0, "after": 0}
    corrupt = lost = gained = failed = finished = mismatched = 0
    replay_kills = replay_mid = 0
    known = None
    try:
        for k in range(kills):
            lines = start_and_kill(velto, data, rng.randrange(1, 2**30), rng)
            ops = [m for m in (DRILL.match(l) for l in lines) if m]
            if any(l.startswith("error: drill") for l in lines):
                mismatched += 1
            if not ops:
                failed += 1
                print(f"kill {k}: the drill never began: {lines[-3:]}")
                continue
            first_before = parse_state(ops[0].group(3))
            if known is not None and first_before != known:
                # The drill read something else than this bench did after the last start.
                mismatched += 1
                print(f"kill {k}: the drill began from {first_before}, the files held {known}")
            last = ops[-1]
            before, after = parse_state(last.group(3)), parse_state(last.group(4))
            counts[kind_of(last.group(2))] += 1

            if os.path.exists(os.path.join(data, "progress.journal")) and rng.random() < 0.75:
                replay_kills += 1
                replay_mid += kill_during_replay(velto, data, rng)
            code, stderr = check_start(velto, data)
            if code != 0 or "error:" in stderr:
                failed += 1
                print(f"kill {k}: the start after it failed ({code}): {stderr.strip()[-300:]}")
            if "cut short" in stderr:
                finished += 1
            state, bad = read_folder(data)
            if bad:
                corrupt += 1
                print(f"kill {k} during {last.group(2)}: corrupt or left over: {bad}")
            if state == before:
                found["before"] += 1
            elif state == after:
                found["after"] += 1
            else:
                if worth(state) > max(worth(before), worth(after)):
                    gained += 1
                else:
                    lost += 1
                print(f"kill {k} during {last.group(2)}: found {state}, expected {before} or {after}")
            known = state
    finally:
        shutil.rmtree(data, ignore_errors=True)
    print(f"kills: {kills} (during shop changes {counts['shop']}, exchanges {counts['exchange']}, mission wins {counts['win']})")
    print(f"the start after each found the state before the change {found['before']} times, after it {found['after']} times; "
          f"it finished a change cut short {finished} times")
    print(f"starts killed while replaying a journal: {replay_kills} ({replay_mid} of them before the journal was gone)")
    print(f"corrupt files: {corrupt}, lost value: {lost}, gained value: {gained}, failed starts: {failed}, drill mismatches: {mismatched}")
    return 0 if corrupt == lost == gained == failed == mismatched == 0 else 1


if __name__ == "__main__":
    sys.exit(main())

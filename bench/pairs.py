#!/usr/bin/env python3
"""Runs commands interleaved and prints each one's medians: wall time, the process's own CPU
(user + system, from wait4, so finer than /usr/bin/time's 10 ms) and peak memory, with the
ratios to the first command's.
  bench/pairs.py ROUNDS LABEL=COMMAND [LABEL=COMMAND...]
Each round runs every command once, in order; a command runs through the shell, its output
dropped, and anything it writes to stderr is shown."""
import os
import statistics
import subprocess
import sys
import time

if len(sys.argv) < 3 or not sys.argv[1].isdigit():
    sys.exit(__doc__)
rounds = int(sys.argv[1])
commands = [arg.split("=", 1) for arg in sys.argv[2:]]
runs = {label: [] for label, _ in commands}
for _ in range(rounds):
    for label, command in commands:
        start = time.perf_counter()
        child = subprocess.Popen(command, shell=True, stdout=subprocess.DEVNULL, stderr=subprocess.PIPE)
        _, status, usage = os.wait4(child.pid, 0)
        wall = (time.perf_counter() - start) * 1000
        errors = child.stderr.read().decode(errors="replace").strip()
        if errors:
            print(f"{label}: {errors}", file=sys.stderr)
        if status != 0:
            sys.exit(f"{label}: '{command}' failed with status {status}")
        runs[label].append((wall, (usage.ru_utime + usage.ru_stime) * 1000, usage.ru_maxrss / 1024))

first = None
print(f"{rounds} interleaved rounds, medians (wall min..max); ratios to '{commands[0][0]}'")
for label, _ in commands:
    wall = statistics.median(r[0] for r in runs[label])
    cpu = statistics.median(r[1] for r in runs[label])
    peak = statistics.median(r[2] for r in runs[label])
    low, high = min(r[0] for r in runs[label]), max(r[0] for r in runs[label])
    first = first or (wall, cpu, peak)
    print(f"  {label:>12}: wall {wall:7.1f} ms ({low:.0f}..{high:.0f})  cpu {cpu:7.1f} ms  peak {peak:6.1f} MiB"
          f"   x: wall {wall / first[0]:.2f} cpu {cpu / first[1]:.2f} memory {peak / first[2]:.2f}")

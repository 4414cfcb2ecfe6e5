#!/usr/bin/env bash
# How the cost of a run grows with the games played while the records' disk stays full.
#   bench/disk-full.sh MEMOGRID [GAMES...]    (as root: it mounts a 200 KiB tmpfs)
# MEMOGRID is the published executable or a built memogrid.dll; GAMES defaults to 30 60 100.
# For each count of games: the headless run's time on a roomy disk, then on a small disk
# filled right after the start, and the seconds per game of each.
set -euo pipefail
game="$1"; shift
if [[ "$game" == *.dll ]]; then cmd=(dotnet "$game"); else cmd=("$game"); fi
if [ $# -gt 0 ]; then counts=("$@"); else counts=(30 60 100); fi
work="$(mktemp -d)"
trap 'umount "$work/disk" 2>/dev/null || true; rm -rf "$work"' EXIT
mkdir -p "$work/disk" "$work/home"
run() { HOME="$work/home" "${cmd[@]}" --headless --no-ads --data-dir "$1" --start single --demo random --games "$2" --seed 3 >/dev/null 2>&1 || true; }
printf '%6s  %10s  %10s  %12s  %12s\n' games roomy full roomy/game full/game
for n in "${counts[@]}"; do
    rm -rf "$work/roomy"
    t0=$(date +%s.%N); run "$work/roomy" "$n"; t1=$(date +%s.%N)
    mount -t tmpfs -o size=200k tmpfs "$work/disk"
    t2=$(date +%s.%N)
    ( run "$work/disk/data" "$n" ) & pid=$!
    # Filled once the store is made: a start on a disk that is already full is refused.
    while [ ! -s "$work/disk/data/prefs.db-wal" ] && kill -0 $pid 2>/dev/null; do sleep 0.01; done
    dd if=/dev/zero of="$work/disk/filler" bs=4k 2>/dev/null || true
    wait $pid; t3=$(date +%s.%N)
    umount "$work/disk"
    awk -v n="$n" -v a="$t0" -v b="$t1" -v c="$t2" -v d="$t3" 'BEGIN { printf "%6d  %9.2fs  %9.2fs  %11.3fs  %11.3fs\n", n, b-a, d-c, (b-a)/n, (d-c)/n }'
done

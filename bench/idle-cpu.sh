#!/usr/bin/env bash
# CPU that memogrid spends per second on a still screen, from /proc accounting.
#   bench/idle-cpu.sh [-d DISPLAY] [-s WxH] [-t SECONDS] [-r RUNS] [-x XSERVER_PID] MEMOGRID [ARGS...]
# Starts the game on the main menu (the first-run notice already answered, unless ARGS
# say otherwise), lets it settle for 3 s, then counts its user+system time over SECONDS.
# With -x the X server's time over the same seconds is counted too (software GL puts some
# of the drawing cost there). Prints the median and spread of RUNS runs.
set -euo pipefail

display="${DISPLAY:-:99}" size=540x960 seconds=10 runs=3 xpid=""
while getopts "d:s:t:r:x:" opt; do
    case "$opt" in
        d) display="$OPTARG" ;;
        s) size="$OPTARG" ;;
        t) seconds="$OPTARG" ;;
        r) runs="$OPTARG" ;;
        x) xpid="$OPTARG" ;;
        *) exit 2 ;;
    esac
done
shift $((OPTIND - 1))
[ $# -ge 1 ] || { echo "usage: $0 [-d DISPLAY] [-s WxH] [-t SECONDS] [-r RUNS] [-x XPID] MEMOGRID [ARGS...]" >&2; exit 2; }
game="$1"; shift
work="$(mktemp -d)"
pid=""
trap '[ -n "$pid" ] && kill "$pid" 2>/dev/null; rm -rf "$work"' EXIT
export DISPLAY="$display"
hz=$(getconf CLK_TCK)

# utime + stime of a process, in clock ticks.
ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }

# A store whose first-run notice was answered, so the menu shows alone.
mkdir -p "$work/data"
sqlite3 "$work/data/prefs.db" "CREATE TABLE prefs(key TEXT PRIMARY KEY, type TEXT NOT NULL CHECK (type IN ('int','float')), value NOT NULL);
INSERT INTO prefs VALUES ('afterFirstRun', 'int', 1);"

: >"$work/game" ; : >"$work/x"
for ((i = 0; i < runs; i++)); do
    "$game" --size "$size" --data-dir "$work/data" "$@" >/dev/null 2>"$work/err" &
    pid=$!
    sleep 3
    kill -0 "$pid" 2>/dev/null || { echo "$0: the game stopped early:" >&2; cat "$work/err" >&2; exit 1; }
    g0=$(ticks "$pid"); x0=0; [ -n "$xpid" ] && x0=$(ticks "$xpid")
    sleep "$seconds"
    g1=$(ticks "$pid"); x1=0; [ -n "$xpid" ] && x1=$(ticks "$xpid")
    kill "$pid"; wait "$pid" 2>/dev/null || true; pid=""
    echo "($g1 - $g0) * 100 / $hz / $seconds" | bc -l >>"$work/game"
    echo "($x1 - $x0) * 100 / $hz / $seconds" | bc -l >>"$work/x"
done

summary() { sort -g "$1" | awk '{v[NR]=$1} END {
    m = NR % 2 ? v[(NR+1)/2] : (v[NR/2] + v[NR/2+1]) / 2; printf "%.1f %% of a core (%.1f..%.1f)", m, v[1], v[NR]}'; }
echo "still menu at $size, $runs runs of ${seconds} s, median (min..max):"
echo "  memogrid:  $(summary "$work/game")"
[ -n "$xpid" ] && echo "  X server:  $(summary "$work/x")"
exit 0

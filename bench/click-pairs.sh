#!/usr/bin/env bash
# Click to pixels on the idle menu, for one or more builds in interleaved pairs: each round
# starts each build in turn at 540x960 on a store whose first-run notice is answered, and times
# TRIES instant clicks on the sound button (MemoGrid.Bench click) until the pixels change.
#   bench/click-pairs.sh [-d DISPLAY] [-p PAIRS] [-n TRIES] MEMOGRID [MEMOGRID...]
# Prints each run's line, then each build's median of the run medians.
# Needs a running X display (default :99) with room for the window, xdotool and sqlite3.
set -euo pipefail

display="${DISPLAY:-:99}" pairs=4 tries=50
while getopts "d:p:n:" opt; do
    case "$opt" in
        d) display="$OPTARG" ;;
        p) pairs="$OPTARG" ;;
        n) tries="$OPTARG" ;;
        *) exit 2 ;;
    esac
done
shift $((OPTIND - 1))
[ $# -ge 1 ] || { echo "usage: $0 [-d DISPLAY] [-p PAIRS] [-n TRIES] MEMOGRID [MEMOGRID...]" >&2; exit 2; }
export DISPLAY="$display"
work="$(mktemp -d)"
pid=""
trap '[ -n "$pid" ] && kill "$pid" 2>/dev/null; rm -rf "$work"' EXIT
bench="$work/bench"
dotnet build "$(dirname "$0")/MemoGrid.Bench" -c Release -o "$bench" >/dev/null

for ((r = 0; r < pairs; r++)); do
    for b in $(seq 1 $#); do
        game="$(realpath "${!b}")"
        rm -rf "$work/data"; mkdir -p "$work/data"
        "$game" --headless --frames 1 --no-ads --data-dir "$work/data" >/dev/null 2>&1
        sqlite3 "$work/data/prefs.db" "INSERT INTO prefs(key, type, value) VALUES ('afterFirstRun', 'int', 1)
            ON CONFLICT(key) DO UPDATE SET value = excluded.value;"
        "$game" --size 540x960 --no-ads --data-dir "$work/data" >/dev/null 2>"$work/err" &
        pid=$!
        id=""
        for _ in $(seq 200); do
            id=$(xdotool search --onlyvisible --name '^MemoGrid$' 2>/dev/null | head -n 1) || true
            [ -n "$id" ] && break
            sleep 0.1
        done
        [ -n "$id" ] || { echo "$0: no game window:" >&2; cat "$work/err" >&2; exit 1; }
        xdotool mousemove --window "$id" 497 42
        sleep 2
        line=$(dotnet "$bench/MemoGrid.Bench.dll" click "$display" "$id" 497 42 "$tries")
        kill "$pid"; wait "$pid" 2>/dev/null || true; pid=""
        echo "build $b round $((r + 1)): $line"
        echo "$line" | sed -E 's/.*median \(min\.\.max\) ([0-9.]+) .*/\1/' >>"$work/m-$b"
    done
done
for b in $(seq 1 $#); do
    echo "build $b (${!b}): median of the run medians $(sort -g "$work/m-$b" | awk '{v[NR]=$1} END {printf "%.1f", NR % 2 ? v[(NR+1)/2] : (v[NR/2] + v[NR/2+1]) / 2}') ms"
done

#!/usr/bin/env bash
# The Windows package under Wine beside the Linux package, in one run, from the folder
# tools/package filled:
#   bench/wine-bench.sh [-n RUNS] [-d DISPLAY] PACKAGES_FOLDER
# Prints, for each: start to first frame to exit and its peak memory (median and spread of
# RUNS runs), the CPU of the still menu over 10 s, and how many of 20 instant clicks
# (`xdotool click`) on the sound button pressed it. Wine gets a prefix of its own, made before
# anything is timed, and a Wine server kept running meanwhile, as Windows keeps its own.
# Needs a running X display (default :99), wine, xdotool, sqlite3 and /usr/bin/time.
set -euo pipefail

runs=9
display="${DISPLAY:-:99}"
while getopts "n:d:" opt; do
    case "$opt" in
        n) runs="$OPTARG" ;;
        d) display="$OPTARG" ;;
        *) exit 2 ;;
    esac
done
shift $((OPTIND - 1))
[ $# -eq 1 ] || { echo "usage: $0 [-n RUNS] [-d DISPLAY] PACKAGES_FOLDER" >&2; exit 2; }
packages="$(cd "$1" && pwd)"
work="$(mktemp -d)"
export DISPLAY="$display" WINEPREFIX="$work/prefix" WINEDEBUG=-all WINEDLLOVERRIDES="winealsa.drv,winepulse.drv=d"
pid=""
cleanup() {
    if [ -n "$pid" ]; then kill "$pid" 2>/dev/null || true; fi
    wineserver -k 2>/dev/null || true
    rm -rf "$work"
}
trap cleanup EXIT
hz=$(getconf CLK_TCK)

tar -C "$work" -xzf "$packages"/memogrid-*-linux-x64.tar.gz
linux=("$(echo "$work"/memogrid-*/memogrid)")
(cd "$work" && unzip -q "$packages"/memogrid-*-windows-x64.zip)
exe="$work/MemoGrid/memogrid.exe"
windows=(env -u HOME wine "$exe")
winpath() { echo "Z:${1//\//\\}"; }

wine "$exe" --version >/dev/null 2>&1   # makes the prefix
wineserver -w             # the first server goes once idle; the next one stays
wineserver -p

# The records of a player who answered the first-run notice, so the menu shows alone.
answered() {
    rm -rf "$1"; mkdir -p "$1"
    sqlite3 "$1/prefs.db" "CREATE TABLE prefs(key TEXT PRIMARY KEY, type TEXT NOT NULL CHECK (type IN ('int','float')), value NOT NULL);
INSERT INTO prefs VALUES ('afterFirstRun', 'int', 1);"
}
dir_arg() { [ "$1" = windows ] && winpath "$2" || echo "$2"; }
# The process that runs the game: under Wine, found by the unpacked path.
game_pid() {
    if [ "$1" = windows ]; then
        local p
        for p in /proc/[0-9]*; do
            { tr '\0' ' ' <"$p/cmdline"; } 2>/dev/null | grep -q "^$exe " && { basename "$p"; return 0; }
        done
    else echo "$pid"; fi
    return 0
}
ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }

# Wall time of a --frames 1 run and the game process's peak memory (VmHWM, read while it runs).
start_run() { # KIND
    local kind="$1" data="$work/start-$1"
    local -a cmd
    [ -d "$data" ] || mkdir -p "$data"
    if [ "$kind" = windows ]; then cmd=("${windows[@]}"); else cmd=("${linux[@]}"); fi
    local t0 t1 hwm=0 g
    t0=$(date +%s%N)
    "${cmd[@]}" --frames 1 --no-ads --data-dir "$(dir_arg "$kind" "$data")" >/dev/null 2>"$work/err" &
    pid=$!
    g=""
    while kill -0 "$pid" 2>/dev/null; do
        # Sought until found: a search walks every process, which would slow the start it times.
        [ -n "$g" ] || g=$(game_pid "$kind")
        if [ -n "$g" ]; then
            local h; h=$(awk '/^VmHWM/ {print $2}' "/proc/$g/status" 2>/dev/null || true)
            [ -n "$h" ] && [ "$h" -gt "$hwm" ] && hwm=$h
        fi
        sleep 0.02
    done
    wait "$pid" || { echo "$0: the $kind game failed:" >&2; cat "$work/err" >&2; exit 1; }
    pid=""
    t1=$(date +%s%N)
    echo "$(( (t1 - t0) / 1000 )) $hwm"
}

# Starts the game on the menu alone; returns once its window shows and its start is stored.
menu() { # KIND DATA [ARGS]
    local kind="$1" data="$2"; shift 2
    answered "$data"
    if [ "$kind" = windows ]; then
        "${windows[@]}" --no-ads --size 540x960 --data-dir "$(winpath "$data")" "$@" >/dev/null 2>&1 &
    else
        "${linux[@]}" --no-ads --size 540x960 --data-dir "$data" "$@" >/dev/null 2>&1 &
    fi
    pid=$!
    local i
    for ((i = 0; i < 600; i++)); do
        [ -n "$(sqlite3 "$data/prefs.db" "select value from prefs where key='sound'" 2>/dev/null)" ] && break
        sleep 0.05
    done
    window=$(xdotool search --sync --onlyvisible --name '^MemoGrid$' | head -1)
}
stop() { kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true; pid=""; sleep 0.5; }

idle_cpu() { # KIND -> percent of a core over 10 s, after 3 s to settle
    menu "$1" "$work/idle-$1"
    sleep 3
    local g a b; g=$(game_pid "$1"); a=$(ticks "$g"); sleep 10; b=$(ticks "$g")
    stop
    echo "($b - $a) * 100 / $hz / 10" | bc -l
}

clicks() { # KIND -> instant clicks of 20 that pressed the sound button
    local data="$work/clicks-$1" n=0 i k s t
    menu "$1" "$data" --frames 1000000
    q() { sqlite3 "$data/prefs.db" "select value from prefs where key='sound'"; }
    s=$(q)
    for ((i = 0; i < 20; i++)); do
        xdotool mousemove --window "$window" 497 42 click 1
        for ((k = 0; k < 100; k++)); do t=$(q); [ "$t" != "$s" ] && break; sleep 0.02; done
        [ "$t" != "$s" ] && n=$((n + 1))
        s=$t
    done
    stop
    echo "$n"
}

median() { sort -g | awk '{v[NR]=$1} END { m = NR % 2 ? v[(NR+1)/2] : (v[NR/2] + v[NR/2+1]) / 2; print m, v[1], v[NR]}'; }

# Warm-up: the page cache and each records file.
start_run linux >/dev/null; start_run windows >/dev/null
: >"$work/linux"; : >"$work/windows"
for ((i = 0; i < runs; i++)); do
    start_run linux >>"$work/linux"
    start_run windows >>"$work/windows"
done
printf "start to first frame to exit, %d runs each, median (min..max):\n" "$runs"
for kind in linux windows; do
    read -r tm tlo thi < <(awk '{print $1}' "$work/$kind" | median)
    read -r mm mlo mhi < <(awk '{print $2}' "$work/$kind" | median)
    printf "  %-16s %7.1f ms (%.1f..%.1f)   peak %6.1f MiB (%.1f..%.1f)\n" "$kind" \
        "$(echo "$tm / 1000" | bc -l)" "$(echo "$tlo / 1000" | bc -l)" "$(echo "$thi / 1000" | bc -l)" \
        "$(echo "$mm / 1024" | bc -l)" "$(echo "$mlo / 1024" | bc -l)" "$(echo "$mhi / 1024" | bc -l)"
done
echo "still menu at 540x960, CPU over 10 s:"
printf "  %-16s %5.1f %% of a core\n" linux "$(idle_cpu linux)" windows "$(idle_cpu windows)"
echo "instant clicks (xdotool click) that pressed the sound button:"
printf "  %-16s %d of 20\n" linux "$(clicks linux)" windows "$(clicks windows)"

#!/usr/bin/env bash
# What still screens cost: memogrid's CPU and the X server's on each screen that holds still,
# at several window sizes, beside the bare raylib program drawing at 60 fps at the same size in
# the same go. Starts an Xvfb of its own, large enough for the largest window.
#   bench/still-screens.sh [-t SECONDS] [-r RUNS] [-z 'SIZES'] [-o 'SCREENS'] MEMOGRID BARE_WINDOW
# SIZES default to '540x960 1080x1920 3840x2160'; SCREENS to all of: menu notice rate message
# help stats0 stats5000 paused finished advert. Each figure is the median of RUNS runs (default
# 3) of SECONDS (default 5), counted from /proc once the screen has settled. Needs Xvfb,
# xdotool, sqlite3 and ImageMagick's convert. The last frame of each screen is kept in
# $STILL_SHOTS (a folder) when that is set, to check what was measured.
set -euo pipefail

seconds=5 runs=3 sizes="540x960 1080x1920 3840x2160"
screens="menu notice rate message help stats0 stats5000 paused finished advert"
while getopts "t:r:z:o:" opt; do
    case "$opt" in
        t) seconds="$OPTARG" ;;
        r) runs="$OPTARG" ;;
        z) sizes="$OPTARG" ;;
        o) screens="$OPTARG" ;;
        *) exit 2 ;;
    esac
done
shift $((OPTIND - 1))
[ $# -eq 2 ] || { echo "usage: $0 [-t SECONDS] [-r RUNS] [-z 'SIZES'] [-o 'SCREENS'] MEMOGRID BARE_WINDOW" >&2; exit 2; }
game="$(realpath "$1")" bare="$(realpath "$2")"
work="$(mktemp -d)"
xpid="" pid=""
cleanup() {
    [ -n "$pid" ] && kill "$pid" 2>/dev/null
    [ -n "$xpid" ] && kill "$xpid" 2>/dev/null
    rm -rf "$work"
}
trap cleanup EXIT
hz=$(getconf CLK_TCK)

# A display of our own: the first free number from 60.
n=60
while [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ]; do n=$((n + 1)); done
Xvfb ":$n" -screen 0 3840x2160x24 -nolisten tcp -noreset >/dev/null 2>&1 &
xpid=$!
export DISPLAY=":$n"
for _ in $(seq 50); do xdpyinfo >/dev/null 2>&1 && break; sleep 0.1; done

ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }

# Stores, each copied afresh for every run.
store() { # DIR SQL
    mkdir -p "$1"
    "$game" --headless --frames 1 --no-ads --data-dir "$1" >/dev/null 2>&1
    sqlite3 "$1/prefs.db" "$2" >/dev/null
}
answered="INSERT INTO prefs(key, type, value) VALUES ('afterFirstRun', 'int', 1)
  ON CONFLICT(key) DO UPDATE SET value = excluded.value;"
mkdir -p "$work/stores"
store "$work/stores/fresh" "SELECT 1;"
store "$work/stores/answered" "$answered"
# One game short of the rate prompt, which follows the next game to finish.
store "$work/stores/rate" "$answered INSERT INTO prefs(key, type, value) VALUES ('sd_games_played_count', 'int', 4)
  ON CONFLICT(key) DO UPDATE SET value = excluded.value;"
store "$work/stores/message" "$answered INSERT INTO prefs(key, type, value) VALUES ('app_started_count', 'int', 5)
  ON CONFLICT(key) DO UPDATE SET value = excluded.value;"
store "$work/stores/stats5000" "$answered
WITH RECURSIVE n(i) AS (SELECT 0 UNION ALL SELECT i + 1 FROM n WHERE i + 1 < 5000)
INSERT INTO games(mode, finished_at, score, rounds_won, max_tiles_met, max_tiles_cleared, play_seconds)
SELECT m.mode, strftime('%Y-%m-%dT%H:%M:%SZ', '2024-01-01', '+' || (i * 60) || ' minutes'),
       (i * 131) % 15000, 6, 7, 3 + i % 7, 80.0
FROM n, (SELECT 'single' AS mode UNION ALL SELECT 'double') AS m ORDER BY i, m.mode;
INSERT INTO prefs(key, type, value) VALUES ('sd_games_played_count', 'int', 5000), ('dd_games_played_count', 'int', 5000),
  ('sd_highscore', 'int', 14999), ('dd_highscore', 'int', 14999)
  ON CONFLICT(key) DO UPDATE SET value = excluded.value;"
"$game" --headless --frames 1 --no-ads --data-dir "$work/stores/stats5000" >/dev/null 2>&1

# The server message: a local document whose icons lie beside it.
mkdir -p "$work/doc/icons"
for i in 1 2 3; do convert -size 96x96 "xc:#$((i * 3))a6$((9 - i))e3" "$work/doc/icons/$i.png"; done
app() { echo "<app><id>$1</id><texture>icons/$1.png</texture><androidName>App $1</androidName><androidHref>https://apps.example.org/$1</androidHref></app>"; }
echo "<message><id>7</id><title>More games</title><text>Try our other games</text><buttonText>Open</buttonText>$(app 1)$(app 2)$(app 3)</message>" \
    >"$work/doc/message.xml"
echo "{ \"ServerMessage\": { \"DocumentUrl\": \"$work/doc/message.xml\" } }" >"$work/doc/settings.json"

window() { # waits for the game's window; prints its id
    for _ in $(seq 200); do
        local id
        id=$(xdotool search --onlyvisible --name '^MemoGrid$' 2>/dev/null | head -n 1) || true
        [ -n "$id" ] && { echo "$id"; return; }
        sleep 0.1
    done
    echo "$0: no game window" >&2; exit 1
}
# Touches cells until ten rounds have surely ended (the clock runs ten times faster).
play_through() {
    for _ in $(seq 40); do xdotool key --delay 20 1 2 3 4 5 6 7 8 9; done
}

# How one screen is reached: the store, the arguments, then what is done in the window.
setup() { # SCREEN -> sets store, args; drive is a function
    args=() drive=true
    case "$1" in
        menu) store=answered ;;
        notice) store=fresh ;;
        rate) store=rate args=(--start single --speed 10 --no-ads) drive="play_through; xdotool key Escape" ;;
        message) store=message args=(--settings "$work/doc/settings.json") ;;
        help) store=answered drive="xdotool key F1" ;;
        stats0) store=answered args=(--start stats) ;;
        stats5000) store=stats5000 args=(--start stats) ;;
        paused) store=answered args=(--start single --no-ads) drive="sleep 1; xdotool key Escape" ;;
        finished) store=answered args=(--start single --speed 10 --no-ads) drive=play_through ;;
        advert) store=answered args=(--start single --speed 10) drive=play_through ;;
        *) echo "$0: unknown screen '$1'" >&2; exit 2 ;;
    esac
}

# One measurement of COMMAND...: "<its % of a core> <the X server's %>" once it has settled.
share() { # SETTLE COMMAND...
    local settle="$1"; shift
    "$@" >/dev/null 2>"$work/err" &
    pid=$!
    sleep "$settle"
    kill -0 "$pid" 2>/dev/null || { echo "$0: '$*' stopped early:" >&2; cat "$work/err" >&2; exit 1; }
    local g0 x0 g1 x1
    g0=$(ticks "$pid"); x0=$(ticks "$xpid")
    sleep "$seconds"
    g1=$(ticks "$pid"); x1=$(ticks "$xpid")
    kill "$pid"; wait "$pid" 2>/dev/null || true; pid=""
    echo "$(echo "($g1 - $g0) * 100 / $hz / $seconds" | bc -l) $(echo "($x1 - $x0) * 100 / $hz / $seconds" | bc -l)"
}

game_share() { # SCREEN SIZE
    rm -rf "$work/data"; cp -r "$work/stores/$store" "$work/data"
    "$game" --size "$2" --data-dir "$work/data" "${args[@]}" >/dev/null 2>"$work/err" &
    pid=$!
    local id; id=$(window)
    # The pointer rests at the window's left edge, over nothing that reacts to it.
    xdotool mousemove --window "$id" 2 $(( ${2#*x} / 2 ))
    eval "$drive"
    sleep 3
    kill -0 "$pid" 2>/dev/null || { echo "$0: the game stopped early:" >&2; cat "$work/err" >&2; exit 1; }
    local g0 x0 g1 x1
    g0=$(ticks "$pid"); x0=$(ticks "$xpid")
    sleep "$seconds"
    g1=$(ticks "$pid"); x1=$(ticks "$xpid")
    [ -n "${STILL_SHOTS:-}" ] && { mkdir -p "$STILL_SHOTS"; import -window "$id" "$STILL_SHOTS/$1-$2.png"; }
    kill "$pid"; wait "$pid" 2>/dev/null || true; pid=""
    echo "$(echo "($g1 - $g0) * 100 / $hz / $seconds" | bc -l) $(echo "($x1 - $x0) * 100 / $hz / $seconds" | bc -l)"
}

median() { sort -g | awk '{v[NR]=$1} END {printf "%.2f", NR % 2 ? v[(NR+1)/2] : (v[NR/2] + v[NR/2+1]) / 2}'; }

printf "still screens, %s s a run, median of %s runs, %% of a core (the X server's beside it);\n" "$seconds" "$runs"
printf "the bare program drawing at 60 fps at the same size, measured between the game's runs;\n"
printf "0.00 is no clock tick at all in the run: under %.2f %%\n\n" "$(echo "100 / $hz / $seconds" | bc -l)"
printf "%-10s %-10s %16s %16s %12s\n" screen size memogrid "bare at 60 fps" ratio
for size in $sizes; do
    for screen in $screens; do
        setup "$screen"
        : >"$work/g"; : >"$work/gx"; : >"$work/b"; : >"$work/bx"
        for ((r = 0; r < runs; r++)); do
            read -r g gx < <(game_share "$screen" "$size")
            echo "$g" >>"$work/g"; echo "$gx" >>"$work/gx"
            read -r b bx < <(share 2 "$bare" --size "$size" --frames 100000)
            echo "$b" >>"$work/b"; echo "$bx" >>"$work/bx"
        done
        gm=$(median <"$work/g") gxm=$(median <"$work/gx") bm=$(median <"$work/b") bxm=$(median <"$work/bx")
        ratio=$(echo "$bm $gm" | awk '{ if ($2 > 0) printf "%.0fx", $1 / $2; else printf "-" }')
        printf "%-10s %-10s %7s%% (%5s%%) %7s%% (%5s%%) %12s\n" "$screen" "$size" "$gm" "$gxm" "$bm" "$bxm" "$ratio"
    done
done

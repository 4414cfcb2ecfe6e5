#!/usr/bin/env bash
# What a history of growing size costs: opening the statistics screen (in a window and
# headless) and `memogrid stats` (text, --json, --csv), each beside the empty store in the
# same go, in interleaved runs.
#   bench/history-bench.sh [-n RUNS] [-d DISPLAY] [-s MINUTES] [-r ROWS...] MEMOGRID [MEMOGRID...]
# -s is the time between two seeded games (default 16: 100,000 games cover about three years,
# one game a day being the hardest case for the days-played figure: try -s 1440).
# -r lists the total games for the --json/--csv table (default 10000 100000 1000000); a build
# that keeps rounds gets ten a game, which its --json writes too.
# Given several builds (a before and an after, say), each seeds stores of its own and every
# round runs each size with each build in turn, so the machine's moods fall on all of them.
# Prints medians with their spread (min..max), each size's ratio to the empty store in the same
# build, and, for the second build on, the ratio of its medians to the first build's.
# Needs a running X display for the window rows (default :99), /usr/bin/time and sqlite3.
set -euo pipefail

runs=7
display="${DISPLAY:-:99}"
spacing=16
export_rows=(10000 100000 1000000)
while getopts "n:d:s:r:" opt; do
    case "$opt" in
        n) runs="$OPTARG" ;;
        d) display="$OPTARG" ;;
        s) spacing="$OPTARG" ;;
        r) read -r -a export_rows <<< "$OPTARG" ;;
        *) exit 2 ;;
    esac
done
shift $((OPTIND - 1))
if [ $# -lt 1 ]; then
    echo "usage: $0 [-n RUNS] [-d DISPLAY] [-s MINUTES] [-r 'ROWS...'] MEMOGRID [MEMOGRID...]" >&2
    exit 2
fi
builds=()
for b in "$@"; do builds+=("$(realpath "$b")"); done
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
export DISPLAY="$display"

# A store as the game GAME leaves it after PER_MODE games in each mode, SPACING minutes apart.
seed() {
    local game="$1" dir="$2" per_mode="$3"
    mkdir -p "$dir"
    # The game creates the file at its own schema version, so the rows below meet its tables.
    "$game" --headless --frames 1 --no-ads --data-dir "$dir" >/dev/null 2>&1
    sqlite3 "$dir/prefs.db" >/dev/null <<SQL
PRAGMA journal_mode = WAL;
BEGIN;
WITH RECURSIVE n(i) AS (SELECT 0 UNION ALL SELECT i + 1 FROM n WHERE i + 1 < $per_mode)
INSERT INTO games(mode, finished_at, score, rounds_won, max_tiles_met, max_tiles_cleared, play_seconds)
SELECT m.mode, strftime('%Y-%m-%dT%H:%M:%SZ', '2020-01-01', '+' || (i * $spacing) || ' minutes'),
       (i * 131) % 15000, 6, 7, 3 + i % 7, 80.0
FROM n, (SELECT 'single' AS mode UNION ALL SELECT 'double') AS m ORDER BY i, m.mode;
INSERT INTO prefs(key, type, value) VALUES
  ('afterFirstRun', 'int', 1), ('app_started_count', 'int', 0),
  ('sd_games_played_count', 'int', $per_mode), ('dd_games_played_count', 'int', $per_mode),
  ('sd_highscore', 'int', 14999), ('dd_highscore', 'int', 14999),
  ('sd_prev_games_score_0', 'int', 1200), ('sd_prev_games_score_1', 'int', 1100),
  ('dd_prev_games_score_0', 'int', 900), ('dd_prev_games_score_1', 'int', 800),
  ('sd_prev_score_average', 'float', 1150.0), ('dd_prev_score_average', 'float', 850.0)
  ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value;
COMMIT;
PRAGMA wal_checkpoint(TRUNCATE);
SQL
    # Ten rounds a game, where the build keeps rounds: the rows a history of that length holds.
    if [ "$(sqlite3 "$dir/prefs.db" "SELECT count(*) FROM sqlite_master WHERE name = 'rounds'")" = 1 ]; then
        sqlite3 "$dir/prefs.db" >/dev/null <<SQL
BEGIN;
WITH RECURSIVE k(n) AS (SELECT 1 UNION ALL SELECT n + 1 FROM k WHERE n < 10)
INSERT INTO rounds(game_id, round, tiles, show_ms, won, first_touch_ms, last_touch_ms, touches)
SELECT g.id, k.n, 3 + (g.id + k.n) % 7, 600 + 200 * ((g.id + k.n) % 7), (g.id * 7 + k.n) % 3 <> 0, 640, 2310, '2 5 7'
FROM games g, k ORDER BY g.id, k.n;
COMMIT;
PRAGMA wal_checkpoint(TRUNCATE);
SQL
    fi
    # One run of the game itself, so any step up of an older schema is done before measuring.
    "$game" --headless --frames 1 --no-ads --data-dir "$dir" >/dev/null 2>&1
}

# shellcheck source=bench/measure.sh
source "$(dirname "$0")/measure.sh"

median() { sort -n | awk '{ a[NR] = $1 } END { m = (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2; printf "%s", m }'; }
spread() { sort -n | awk 'NR == 1 { lo = $1 } { hi = $1 } END { printf "%s..%s", lo, hi }'; }

# Runs each command of a row RUNS times, interleaved by size and build, then prints one line
# per build and size: median wall ms (spread), median peak MiB (spread), ratios of the medians
# to the build's first size, and for a later build the ratios to the first build's medians.
table() {
    local title="$1" label="$2"
    shift 2
    local -a sizes=("$@")
    local r s b
    for b in "${!builds[@]}"; do for s in "${sizes[@]}"; do : > "$work/t-$b-$s"; done; done
    for ((r = 0; r < runs; r++)); do
        for s in "${sizes[@]}"; do
            for b in "${!builds[@]}"; do
                # shellcheck disable=SC2046
                measure $(command_for "$b" "$s") >> "$work/t-$b-$s"
            done
        done
    done
    echo "$title"
    for b in "${!builds[@]}"; do
        [ "${#builds[@]}" -gt 1 ] && echo "  build $((b + 1)): ${builds[$b]}"
        if [ "$b" -eq 0 ]; then
            printf "  %10s %22s %22s %8s %8s\n" "$label" "wall ms" "peak MiB" "time x" "memory x"
        else
            printf "  %10s %22s %22s %8s %8s %8s %8s\n" "$label" "wall ms" "peak MiB" "time x" "memory x" "vs 1 t" "vs 1 m"
        fi
        local t0="" m0=""
        for s in "${sizes[@]}"; do
            local tm ts mm ms
            tm=$(awk '{ print $1 / 1000 }' "$work/t-$b-$s" | median)
            ts=$(awk '{ print $1 / 1000 }' "$work/t-$b-$s" | spread)
            mm=$(awk '{ printf "%.1f\n", $2 / 1024 }' "$work/t-$b-$s" | median)
            ms=$(awk '{ printf "%.1f\n", $2 / 1024 }' "$work/t-$b-$s" | spread)
            [ -z "$t0" ] && { t0="$tm"; m0="$mm"; }
            printf "  %10s %22s %22s %8.2f %8.2f" "$s" "$tm ($ts)" "$mm ($ms)" \
                "$(awk -v a="$tm" -v b="$t0" 'BEGIN { print a / b }')" "$(awk -v a="$mm" -v b="$m0" 'BEGIN { print a / b }')"
            if [ "$b" -gt 0 ]; then
                local ft fm
                ft=$(awk '{ print $1 / 1000 }' "$work/t-0-$s" | median)
                fm=$(awk '{ printf "%.1f\n", $2 / 1024 }' "$work/t-0-$s" | median)
                printf " %8.2f %8.2f" "$(awk -v a="$tm" -v b="$ft" 'BEGIN { print a / b }')" "$(awk -v a="$mm" -v b="$fm" 'BEGIN { print a / b }')"
            fi
            echo
        done
    done
    echo
}

games_sizes=(0 1000 10000 100000)
for b in "${!builds[@]}"; do
    for s in "${games_sizes[@]}"; do seed "${builds[$b]}" "$work/b$b/g$s" "$s"; done
    for rows in "${export_rows[@]}"; do [ -d "$work/b$b/g$((rows / 2))" ] || seed "${builds[$b]}" "$work/b$b/g$((rows / 2))" $((rows / 2)); done
done

# command_for BUILD SIZE: the command line measured.
command_for() { echo "${builds[$1]} --start stats --frames 2 --no-ads --size 540x960 --data-dir $work/b$1/g$2"; }
table "Statistics screen opened in a 540x960 window (start to second frame to exit)" "games/mode" "${games_sizes[@]}"
command_for() { echo "${builds[$1]} --headless --start stats --frames 2 --no-ads --size 540x960 --data-dir $work/b$1/g$2"; }
table "Statistics screen opened headless (start to second frame to exit)" "games/mode" "${games_sizes[@]}"
command_for() { echo "${builds[$1]} stats --data-dir $work/b$1/g$2"; }
table "memogrid stats" "games/mode" "${games_sizes[@]}"
export_sizes=(0)
for rows in "${export_rows[@]}"; do export_sizes+=("$rows"); done
for format in json csv; do
    command_for() { echo "${builds[$1]} stats --$format --data-dir $work/b$1/g$(($2 / 2))"; }
    table "memogrid stats --$format" "rows" "${export_sizes[@]}"
done

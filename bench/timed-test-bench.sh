#!/usr/bin/env bash
# What the latest timed test costs `memogrid stats`: a history of 100,000 single-digit games
# of the rule, alone and beside TESTS timed tests of 60 trials each (default 1,000: 60,000
# rounds), in interleaved runs. Prints each store's median with its spread and their ratio.
#   bench/timed-test-bench.sh [-n RUNS] [-t TESTS] MEMOGRID
# Needs sqlite3.
set -euo pipefail

runs=7
tests=1000
while getopts "n:t:" opt; do
    case "$opt" in
        n) runs="$OPTARG" ;;
        t) tests="$OPTARG" ;;
        *) exit 2 ;;
    esac
done
shift $((OPTIND - 1))
[ $# -eq 1 ] || { echo "usage: $0 [-n RUNS] [-t TESTS] MEMOGRID" >&2; exit 2; }
game="$(realpath "$1")"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# The game makes the file at its own schema version; the rows below meet its tables.
seed() {
    local dir="$1" with_tests="$2"
    mkdir -p "$dir"
    "$game" --headless --frames 1 --no-ads --data-dir "$dir" >/dev/null 2>&1
    sqlite3 "$dir/prefs.db" >/dev/null <<SQL
PRAGMA journal_mode = WAL;
BEGIN;
WITH RECURSIVE n(i) AS (SELECT 0 UNION ALL SELECT i + 1 FROM n WHERE i + 1 < 100000)
INSERT INTO games(mode, finished_at, score, rounds_won, max_tiles_met, max_tiles_cleared, play_seconds)
SELECT 'single', strftime('%Y-%m-%dT%H:%M:%SZ', '2020-01-01', '+' || (i * 16) || ' minutes'), (i * 131) % 15000, 6, 7, 3 + i % 7, 80.0 FROM n;
WITH RECURSIVE n(i) AS (SELECT 0 UNION ALL SELECT i + 1 FROM n WHERE i + 1 < $with_tests)
INSERT INTO games(mode, finished_at, score, rounds_won, max_tiles_met, max_tiles_cleared, play_seconds, way)
SELECT 'single', strftime('%Y-%m-%dT%H:%M:%SZ', '2020-01-01', '+' || (i * 1440 + 7) || ' minutes'), 0, 40, 5, 5, 300.0, 'timed-test' FROM n;
WITH RECURSIVE r(k) AS (SELECT 1 UNION ALL SELECT k + 1 FROM r WHERE k < 60)
INSERT INTO rounds(game_id, round, tiles, show_ms, won, first_touch_ms, last_touch_ms, touches)
SELECT g.id, r.k, 5, CASE r.k % 3 WHEN 0 THEN 650 WHEN 1 THEN 430 ELSE 210 END, (g.id + r.k) % 3 <> 0, 300, 300, '1'
FROM games g, r WHERE g.way = 'timed-test';
COMMIT;
SQL
}

seed "$work/alone" 0
seed "$work/tests" "$tests"
echo "memogrid stats --mode single: 100,000 games, alone and beside $tests timed tests; $runs interleaved runs"
for ((i = 0; i < runs; i++)); do
    for store in alone tests; do
        start=$(date +%s%N)
        "$game" stats --mode single --data-dir "$work/$store" >/dev/null
        echo "$store $(( ($(date +%s%N) - start) / 1000000 ))"
    done
done | sort -k1,1 -k2,2n | awk '
    { t[$1] = t[$1] " " $2; n[$1]++; v[$1, n[$1]] = $2 }
    END {
        for (s in n) { m[s] = v[s, int((n[s] + 1) / 2)]; printf "  %-6s median %5d ms  (%d..%d)\n", s, m[s], v[s, 1], v[s, n[s]] }
        printf "  ratio tests / alone: %.2f\n", m["tests"] / m["alone"]
    }'

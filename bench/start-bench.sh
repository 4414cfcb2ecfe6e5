#!/usr/bin/env bash
# Start to first frame to exit, memogrid next to the bare raylib program, in paired runs.
#   bench/start-bench.sh [-n PAIRS] [-d DISPLAY] [-m] MEMOGRID BARE_WINDOW [-- MEMOGRID_ARGS...]
# Prints each program's median wall time and peak memory with their spread (min..max), and
# the median of the per-pair ratios. Needs a running X display (default :99) and /usr/bin/time.
# The game shows its first-run notice over the menu in every run, unless -m (the menu alone:
# the notice is answered in the records beforehand, which needs the sqlite3 program).
set -euo pipefail

pairs=15
display="${DISPLAY:-:99}"
menu_alone=
while getopts "n:d:m" opt; do
    case "$opt" in
        n) pairs="$OPTARG" ;;
        d) display="$OPTARG" ;;
        m) menu_alone=1 ;;
        *) exit 2 ;;
    esac
done
shift $((OPTIND - 1))
if [ $# -lt 2 ]; then
    echo "usage: $0 [-n PAIRS] [-d DISPLAY] [-m] MEMOGRID BARE_WINDOW [-- MEMOGRID_ARGS...]" >&2
    exit 2
fi
game="$1" bare="$2"
shift 2
[ "${1:-}" = "--" ] && shift
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
export DISPLAY="$display"

# shellcheck source=bench/measure.sh
source "$(dirname "$0")/measure.sh"

if [ -n "$menu_alone" ]; then
    mkdir -p "$work/data"
    sqlite3 "$work/data/prefs.db" "CREATE TABLE prefs(key TEXT PRIMARY KEY, type TEXT NOT NULL CHECK (type IN ('int','float')), value NOT NULL);
INSERT INTO prefs VALUES ('afterFirstRun', 'int', 1);"
fi

# The first start of each fills the page cache and creates the records file.
measure "$game" --frames 1 --data-dir "$work/data" "$@" >/dev/null
measure "$bare" >/dev/null

: >"$work/runs"
for ((i = 0; i < pairs; i++)); do
    read -r gt gm < <(measure "$game" --frames 1 --data-dir "$work/data" "$@")
    read -r bt bm < <(measure "$bare")
    echo "$gt $gm $bt $bm" >>"$work/runs"
done

# column -> "median min max"
stats() { awk -v c="$1" '{print $c}' "$work/runs" | sort -g | awk '{v[NR]=$1} END {
    m = NR % 2 ? v[(NR+1)/2] : (v[NR/2] + v[NR/2+1]) / 2; print m, v[1], v[NR]}'; }
ratios() { awk -v a="$1" -v b="$2" '{printf "%.4f\n", $a / $b}' "$work/runs" | sort -g | awk '{v[NR]=$1} END {
    m = NR % 2 ? v[(NR+1)/2] : (v[NR/2] + v[NR/2+1]) / 2; printf "%.2fx (%.2f..%.2f)", m, v[1], v[NR]}'; }

read -r gtm gtlo gthi < <(stats 1)
read -r gmm gmlo gmhi < <(stats 2)
read -r btm btlo bthi < <(stats 3)
read -r bmm bmlo bmhi < <(stats 4)
echo "start to first frame to exit, $pairs paired runs, median (min..max):"
printf "  %-12s %7.1f ms (%.1f..%.1f)   peak %6.1f MiB (%.1f..%.1f)\n" memogrid \
    "$(echo "$gtm / 1000" | bc -l)" "$(echo "$gtlo / 1000" | bc -l)" "$(echo "$gthi / 1000" | bc -l)" \
    "$(echo "$gmm / 1024" | bc -l)" "$(echo "$gmlo / 1024" | bc -l)" "$(echo "$gmhi / 1024" | bc -l)"
printf "  %-12s %7.1f ms (%.1f..%.1f)   peak %6.1f MiB (%.1f..%.1f)\n" bare-window \
    "$(echo "$btm / 1000" | bc -l)" "$(echo "$btlo / 1000" | bc -l)" "$(echo "$bthi / 1000" | bc -l)" \
    "$(echo "$bmm / 1024" | bc -l)" "$(echo "$bmlo / 1024" | bc -l)" "$(echo "$bmhi / 1024" | bc -l)"
echo "  ratio, median of pairs: time $(ratios 1 3), memory $(ratios 2 4)"

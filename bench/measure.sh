# Sourced by the benchmark scripts. measure COMMAND...: runs it once, its output dropped, and
# prints "<wall microseconds> <peak KiB>"; $work must name a scratch folder. A failing run
# stops the benchmark with the command's errors.
measure() {
    local t0 t1
    t0=$(date +%s%N)
    /usr/bin/time -f "%M" -o "$work/mem" "$@" >/dev/null 2>"$work/err" || {
        echo "$0: '$*' failed:" >&2; cat "$work/err" >&2; exit 1; }
    t1=$(date +%s%N)
    echo "$(( (t1 - t0) / 1000 )) $(tail -n 1 "$work/mem")"
}

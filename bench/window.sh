#!/usr/bin/env bash
# Frame times in the window: starts one Xvfb server and runs, each right after a run of the bare window
# (--demo blank) so that every ratio compares two runs made under the same load, and ROUNDS times over:
#   blank        the bare window
#   menu         the main menu idle (a fresh data folder, after the loading screen)
#   job          the carpet job while cleaning (--demo carpet under the first part of carpet-demo.txt)
#   decoration   the decoration room (its camera swinging, the five panels following their items)
#   ui-panel     a framework screen (--demo ui-panel, gains and losses shown by its keys)
#   album-30, album-1000   the main menu over an album of 30 and 1000 cards (needs bench/seed-album.sh), each
#                round also run over the same shop with an empty album (the yardstick of the album's cost)
# and prints, for each, the median of the rounds' median and 95th-percentile frame times, the bytes allocated
# per frame (all threads), the peak memory (VmHWM), the main thread's CPU time per frame, and the medians of
# the per-round ratios against blank; for the albums also the peak memory and the time to the main menu
# (process start to the loading screen's close) against the empty album's.
# Build first: dotnet build CarpetShop.slnx -c Release. ROUNDS (default 3) and CASES (default all) may be set;
# each run's full --frame-stats output, with its breakdown, is kept in OUT (default a new temporary folder).
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
dll=$root/desktop/bin/Release/net10.0/Desktop.dll
[ -f "$dll" ] || { echo "Build the desktop in Release first: dotnet build CarpetShop.slnx -c Release" >&2; exit 1; }
command -v Xvfb >/dev/null || { echo "Xvfb is missing (apt-get install -y xvfb)." >&2; exit 1; }
rounds=${ROUNDS:-3}
cases=${CASES:-menu job decoration ui-panel album-30 album-1000}
out=${OUT:-$(mktemp -d)}
mkdir -p "$out"
scratch=$(mktemp -d)

# One X server for every run, on the first free display from :90 on.
display=""
for n in $(seq 90 189); do
    [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ] && continue
    Xvfb ":$n" -screen 0 1280x1024x24 -nolisten tcp >"$scratch/xvfb.log" 2>&1 &
    xvfb_pid=$!
    for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; kill -0 "$xvfb_pid" 2>/dev/null || break; sleep 0.1; done
    if [ -e "/tmp/.X11-unix/X$n" ]; then display=":$n"; break; fi
    wait "$xvfb_pid" 2>/dev/null || true
done
[ -n "$display" ] || { echo "No X server could be started." >&2; exit 1; }
trap 'kill "$xvfb_pid" 2>/dev/null; wait "$xvfb_pid" 2>/dev/null; rm -rf "$scratch"' EXIT
export DISPLAY=$display

prefs() { # KEY=INT ... -> prefs.json in the folder $data
    local body="" sep=""
    for kv in "$@"; do body+="$sep\"${kv%%=*}\":{\"type\":\"int\",\"value\":${kv#*=}}"; sep=","; done
    printf '{"version":1,"values":{%s}}' "$body" >"$data/prefs.json"
}

# The job: unroll and the first stages of carpet-demo.txt, sampled from frame 600 (the carpet unrolled, a
# tool at work) to frame 2400.
job_script=$scratch/job.txt
# Without the script's shots: a shot's picture is encoded on the spot, which the tests need and a player never meets.
awk '/^at / && $2 > 2400 {exit} / shot / {next} {print}' "$root/tests/Window.Tests/Scripts/carpet-demo.txt" >"$job_script"
echo "at 2400 quit" >>"$job_script"
# The decoration room: the calendar's day claimed (its Claim button 195 px from the bottom), then the room opened.
decoration_script=$scratch/decoration.txt
cat >"$decoration_script" <<'EOS'
at 205 click 270 195
at 320 click 478 630
at 2000 quit
EOS
# The framework screen: a gain, a gain with sparkles and a loss in turn, every two seconds.
panel_script=$scratch/panel.txt
for f in $(seq 200 120 1400); do
    case $(( (f / 120) % 3 )) in 0) k=Alpha1 ;; 1) k=Alpha2 ;; *) k=Alpha3 ;; esac
    echo "at $f key $k" >>"$panel_script"
done

# Runs one case into FILE; returns 3 when the case cannot run here.
run_case() {
    local name=$1 file=$2
    data=$scratch/data
    rm -rf "$data"; mkdir -p "$data"
    local args=(--fixed-dt 0.016667 --seed 1 --frame-stats --data-dir "$data")
    case $name in
        blank) args+=(--demo blank --frames 1200 --warm-up 120) ;;
        menu) args+=(--frames 1500 --warm-up 400) ;;
        job) args+=(--demo carpet --script "$job_script" --warm-up 600) ;;
        decoration)
            prefs AppOpenCount=1 CustomerLevelIndex=3 MainMenu_CurrentStarAmount=12 MainMenu_CurrentCoinAmount=900
            args+=(--script "$decoration_script" --warm-up 420) ;;
        ui-panel) args+=(--demo ui-panel --script "$panel_script" --frames 1500 --warm-up 200) ;;
        album-*|empty-*)
            [ -x "$root/bench/seed-album.sh" ] || return 3
            rmdir "$data"
            # The empty album is the same shop (as many customers served) with no card.
            local n=${name#*-} cards=${name#*-}
            [ "${name%%-*}" = empty ] && cards=0
            "$root/bench/seed-album.sh" "$data" "$cards" "$n" >/dev/null
            args+=(--frames 1500 --warm-up 400) ;;
    esac
    local started
    started=$(date +%s.%N)
    if ! dotnet "$dll" "${args[@]}" >"$file" 2>"$file.err"; then echo "$name failed, see $file.err" >&2; return 1; fi
    grep -q '^frame stats: [0-9]* frames' "$file" || { echo "$name printed no frame stats, see $file" >&2; return 1; }
    # The time to the main menu: from the process's start to the loading screen's close, as the log stamps it.
    local closed
    closed=$(sed -n 's/^\([0-9-]* [0-9:.]*\) \[Info\] Loading screen closed after.*/\1/p' "$data/logs/game.log" 2>/dev/null | head -1)
    if [ -n "$closed" ]; then awk -v a="$started" -v b="$(date -d "$closed" +%s.%N)" 'BEGIN {printf "%.3f\n", b - a}' >"$file.menu"; fi
    rm -f "$file.err"
}

# "median p95 bytes-per-frame peak-MiB main-thread-CPU-ms" of one run's output
figures() {
    awk 'BEGIN { c = "-" }
         /^frame stats:/ { for (i = 1; i <= NF; i++) { if ($i == "median") m = $(i+1); if ($i == "p95") p = $(i+1); if ($i == "allocated") b = $(i+1) } }
         /peak memory/ { for (i = 1; i <= NF; i++) if ($i == "memory") k = $(i+1) }
         /^main thread CPU:/ { c = $4 }
         END { print m, p, b, k, c }' "$1"
}
median() { sort -g | awk '{a[NR] = $1} END {if (NR == 0) print "-"; else if (NR % 2) print a[(NR+1)/2]; else printf "%.2f\n", (a[NR/2] + a[NR/2+1]) / 2}'; }
whole() { awk '{ if ($1 == "-") print; else printf "%.0f\n", $1 }'; }

echo "load before: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores; display $display; ${rounds} rounds; runs in $out"
ran=()
for name in $cases; do
    status=0
    for round in $(seq "$rounds"); do
        run_case blank "$out/$name-$round-blank.txt" || exit 1
        run_case "$name" "$out/$name-$round.txt" || { status=$?; break; }
        if [ "${name%%-*}" = album ]; then run_case "empty-${name#album-}" "$out/$name-$round-empty.txt" || { status=$?; break; }; fi
    done
    if [ $status -eq 3 ]; then echo "$name: skipped, bench/seed-album.sh is not there"; continue; fi
    [ $status -eq 0 ] || exit 1
    ran+=("$name")
done
echo "load after: $(cut -d' ' -f1-3 /proc/loadavg)"

column_of() { awk -v c="$1" '{print $c}'; }
printf '\n%-12s %9s %9s %12s %9s %9s   %9s %9s %9s %9s\n' case "median ms" "p95 ms" "bytes/frame" "peak MiB" "CPU ms" "x median" "x p95" "x peak" "x CPU"
all_blank=()
for name in "${ran[@]}"; do for round in $(seq "$rounds"); do all_blank+=("$out/$name-$round-blank.txt"); done; done
if [ ${#all_blank[@]} -gt 0 ]; then
    b=$(for f in "${all_blank[@]}"; do figures "$f"; done)
    printf '%-12s %9s %9s %12s %9s %9s   %9s %9s %9s %9s\n' blank "$(column_of 1 <<<"$b" | median)" "$(column_of 2 <<<"$b" | median)" \
        "$(column_of 3 <<<"$b" | sort -g | tail -1)" "$(column_of 4 <<<"$b" | median | whole)" "$(column_of 5 <<<"$b" | grep -v '^-$' | median)" 1 1 1 1
fi
for name in "${ran[@]}"; do
    c=$(for round in $(seq "$rounds"); do figures "$out/$name-$round.txt"; done)
    pairs=$(for round in $(seq "$rounds"); do echo "$(figures "$out/$name-$round.txt") $(figures "$out/$name-$round-blank.txt")"; done)
    ratio() { awk -v a="$1" -v b="$2" '$a != "-" && $b != "-" {printf "%.2f\n", $a / $b}' <<<"$pairs" | median; }
    printf '%-12s %9s %9s %12s %9s %9s   %9s %9s %9s %9s\n' "$name" "$(column_of 1 <<<"$c" | median)" "$(column_of 2 <<<"$c" | median)" \
        "$(column_of 3 <<<"$c" | sort -g | tail -1)" "$(column_of 4 <<<"$c" | median | whole)" "$(column_of 5 <<<"$c" | grep -v '^-$' | median)" \
        "$(ratio 1 6)" "$(ratio 2 7)" "$(ratio 4 9)" "$(ratio 5 10)"
done
albums=()
for name in "${ran[@]}"; do [ "${name%%-*}" = album ] && albums+=("$name"); done
if [ ${#albums[@]} -gt 0 ]; then
    printf '\n%-12s %14s %14s %9s   %16s %16s %9s\n' album "peak MiB" "empty's MiB" "x peak" "to menu s" "empty's s" "x time"
    for name in "${albums[@]}"; do
        rows=$(for round in $(seq "$rounds"); do
            echo "$(figures "$out/$name-$round.txt" | cut -d' ' -f4) $(figures "$out/$name-$round-empty.txt" | cut -d' ' -f4)" \
                "$(cat "$out/$name-$round.txt.menu" 2>/dev/null || echo -) $(cat "$out/$name-$round-empty.txt.menu" 2>/dev/null || echo -)"
        done)
        per() { awk -v a="$1" -v b="$2" '$a != "-" && $b != "-" {printf "%.2f\n", $a / $b}' <<<"$rows" | median; }
        printf '%-12s %14s %14s %9s   %16s %16s %9s\n' "$name" "$(column_of 1 <<<"$rows" | median | whole)" "$(column_of 2 <<<"$rows" | median | whole)" \
            "$(per 1 2)" "$(column_of 3 <<<"$rows" | grep -v '^-$' | median)" "$(column_of 4 <<<"$rows" | grep -v '^-$' | median)" "$(per 3 4)"
    done
fi
echo
echo "Times are medians over the rounds; ratios are medians of the per-round ratios against the blank run just before;"
echo "bytes/frame is the largest of the rounds (all threads, after the warm-up); peak memory is the process's VmHWM;"
echo "CPU ms is the main thread's CPU time per frame after the warm-up (it moves less with the machine's load than the times)."
[ ${#albums[@]} -eq 0 ] || echo "Albums are against the same shop with an empty album run right after, in the same round."

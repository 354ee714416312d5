#!/usr/bin/env bash
# Start-up measurement: starts the built desktop five times as the game and five times as a bare window
# (--demo blank) under one Xvfb server, reads the "first frame: N ms after process start" line of each run
# and prints both medians and their ratio. Build first: dotnet build CarpetShop.slnx -c Release
set -euo pipefail
cd "$(dirname "$0")/.."
dll=desktop/bin/Release/net10.0/Desktop.dll
[ -f "$dll" ] || { echo "Build the desktop in Release first." >&2; exit 1; }
runs=${RUNS:-5}
inner=$(mktemp)
trap 'rm -f "$inner"' EXIT
cat > "$inner" <<INNER
set -euo pipefail
measure() {
    local values=()
    for i in \$(seq $runs); do
        local data=\$(mktemp -d)
        local ms=\$(dotnet $dll --frames 5 --fixed-dt 0.016667 --frame-stats --data-dir "\$data" "\$@" 2>/dev/null \
            | sed -n 's/^first frame: \([0-9]*\) ms after process start/\1/p')
        rm -rf "\$data"
        values+=("\$ms")
    done
    printf '%s\n' "\${values[@]}" | sort -n | awk '{a[NR]=\$1} END {print a[int((NR+1)/2)]}'
}
game=\$(measure)
blank=\$(measure --demo blank)
echo "first frame, median of $runs runs: game \$game ms, bare window \$blank ms, ratio \$(awk "BEGIN {printf \"%.2f\", \$game/\$blank}")"
INNER
xvfb-run -a -s "-screen 0 1280x1024x24" bash "$inner"

#!/usr/bin/env bash
# Makes a data folder whose album holds N cards: bench/seed-album.sh DATA_DIR N [SERVED] (N from 0 to 1000; the
# folder must be new or empty). The shop has served N customers (or SERVED, at least N: the same shop with a smaller
# album), the customer order takes them, and every card has a photo file in the game's format (one photo shared
# through hard links). Build first: dotnet build CarpetShop.slnx -c Release
set -euo pipefail
[ $# -eq 2 ] || [ $# -eq 3 ] || { echo "usage: $0 DATA_DIR N [SERVED]" >&2; exit 2; }
cd "$(dirname "$0")/.."
dll=bench/bin/Release/net10.0/Benchmarks.dll
[ -f "$dll" ] || { echo "Build the benchmarks in Release first: dotnet build CarpetShop.slnx -c Release" >&2; exit 1; }
case "$1" in /*) dir=$1 ;; *) dir=$OLDPWD/$1 ;; esac
exec dotnet "$dll" seed-album "$dir" "${@:2}"

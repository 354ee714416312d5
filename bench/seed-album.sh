#!/usr/bin/env bash
# Makes a data folder whose album holds N cards: bench/seed-album.sh DATA_DIR N (N from 0 to 1000; the folder must
# be new or empty). The shop has served N customers, the customer order takes N cards, and every card has a photo
# file in the game's format (one photo shared through hard links). Build first: dotnet build CarpetShop.slnx -c Release
set -euo pipefail
[ $# -eq 2 ] || { echo "usage: $0 DATA_DIR N" >&2; exit 2; }
cd "$(dirname "$0")/.."
dll=bench/bin/Release/net10.0/Benchmarks.dll
[ -f "$dll" ] || { echo "Build the benchmarks in Release first: dotnet build CarpetShop.slnx -c Release" >&2; exit 1; }
case "$1" in /*) dir=$1 ;; *) dir=$OLDPWD/$1 ;; esac
exec dotnet "$dll" seed-album "$dir" "$2"

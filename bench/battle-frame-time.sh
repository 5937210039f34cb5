#!/usr/bin/env bash
# Frame time of the real battle ("MainScene") with UNITS units held on the field by the scripted player, at
# 1280 x 720 under Mesa's software renderer (Xvfb when there is no display), split into update, physics, draw-list
# build, submission, raster until the GPU finished, and swap, next to the empty window's floor measured in the same
# run. The last line is "frame: units=N mean=... p50=... p99=... floor=..." in milliseconds.
# With --headless, the same battle without a window: CPU ms per frame, physics ms per step, bytes per frame.
# It prints figures and never fails a build.
# Usage: bench/battle-frame-time.sh UNITS [SECONDS] [--headless] [--machines]
set -euo pipefail
cd "$(dirname "$0")/.."
units="${1:-60}"
seconds=10
extra=()
shift || true
for a in "$@"; do
  case "$a" in
    --headless|--machines) extra+=("$a") ;;
    *) seconds="$a" ;;
  esac
done
# As players get it: published, with precompiled code (start-up and the first battle do not wait for the JIT).
dotnet publish -c Release src/Desktop -o out/bench-desktop -v quiet -nologo >/dev/null
run=(dotnet out/bench-desktop/Tervalor.dll --bench-battle "$units" --size 1280x720 --quit-after "$seconds" "${extra[@]}")
filter() { grep -E '^(bench|frame|headless):'; }
if [[ " ${extra[*]:-} " == *" --headless "* ]]; then
  "${run[@]}" | filter
elif [ -n "${DISPLAY:-}" ]; then
  LIBGL_ALWAYS_SOFTWARE=1 "${run[@]}" | filter
elif command -v xvfb-run >/dev/null; then
  LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1920x1080x24" "${run[@]}" | filter
else
  echo "bench: no display and no xvfb-run; install xvfb (apt-get install -y xvfb xauth libgl1-mesa-dri)"
fi

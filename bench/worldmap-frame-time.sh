#!/usr/bin/env bash
# The world map with FLAGS flags (default 10000) at 1280 x 720 under Mesa's software renderer (Xvfb when there is no
# display): how long after the flag list's answer every flag is placed and drawn, then the frame time while the view
# is dragged round Europe for SECONDS (default 10), split into update, physics, draw list and render. The last line is
# "frame: flags=N mean=... p50=... p99=... max=..." in milliseconds. With --headless, the same without a window (CPU
# time only). It prints figures and never fails a build.
# Usage: bench/worldmap-frame-time.sh [FLAGS] [SECONDS] [--headless]
set -euo pipefail
cd "$(dirname "$0")/.."
flags=10000
seconds=10
extra=()
numbers=0
for a in "$@"; do
  case "$a" in
    --headless) extra+=("$a") ;;
    *) if [ "$numbers" -eq 0 ]; then flags="$a"; else seconds="$a"; fi; numbers=$((numbers + 1)) ;;
  esac
done
dotnet build -c Release src/Desktop -v quiet -nologo >/dev/null
run=(dotnet src/Desktop/bin/Release/net10.0/Tervalor.dll --bench-worldmap "$flags" --size 1280x720 --quit-after "$seconds" "${extra[@]}")
filter() { grep -E '^(bench|frame):'; }
if [[ " ${extra[*]:-} " == *" --headless "* ]]; then
  "${run[@]}" | filter
elif [ -n "${DISPLAY:-}" ]; then
  LIBGL_ALWAYS_SOFTWARE=1 "${run[@]}" | filter
elif command -v xvfb-run >/dev/null; then
  LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1920x1080x24" "${run[@]}" | filter
else
  echo "bench: no display and no xvfb-run; install xvfb (apt-get install -y xvfb xauth libgl1-mesa-dri)"
fi

#!/usr/bin/env bash
# Frame time of the backend showcase with 2,000 extra sprites at 1280 x 720 under Xvfb and Mesa's software
# renderer. It prints figures and never fails a build. Usage: bench/desktop-frame-time.sh [SPRITES] [SECONDS]
set -euo pipefail
cd "$(dirname "$0")/.."
sprites="${1:-2000}"
seconds="${2:-10}"
dotnet build -c Release src/Desktop -v quiet -nologo >/dev/null
run=(dotnet src/Desktop/bin/Release/net10.0/Tervalor.dll --bench "$sprites" --size 1280x720 --quit-after "$seconds")
if [ -n "${DISPLAY:-}" ]; then
  "${run[@]}" | grep '^bench:'
elif command -v xvfb-run >/dev/null; then
  LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1920x1080x24" "${run[@]}" | grep '^bench:'
else
  echo "bench: no display and no xvfb-run; install xvfb (apt-get install -y xvfb xauth libgl1-mesa-dri)"
fi

#!/usr/bin/env bash
# Looks at a live resize in the real window: starts the game under Xvfb, has the window manager
# resize it after 3.5 s (xdotool, as a player dragging the window corner), and writes a screenshot
# at 6 s. Usage: tools/smoke/live-resize.sh OUT.png [WxH, default 1100x700] [game options...]
set -euo pipefail
out="$1"; size="${2:-1100x700}"; shift $(( $# >= 2 ? 2 : 1 ))
command -v xdotool >/dev/null || { echo "needs xdotool (apt-get install -y xdotool)"; exit 1; }
game="$(cd "$(dirname "$0")/../.." && pwd)/src/Desktop/bin/Release/net10.0/Yumlira.dll"
xvfb-run -a -s "-screen 0 2000x1400x24" bash -c '
  dotnet "$0" --screenshot "$1" --exit-after 6 "${@:3}" & pid=$!
  sleep 3.5
  xdotool search --sync --name "Yumlira Cooking" windowsize "${2%x*}" "${2#*x}"
  wait $pid' "$game" "$out" "$size" "$@"

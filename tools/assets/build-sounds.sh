#!/usr/bin/env bash
# Remakes the game's sounds from their recipes (tools/AssetBuilder/Sound): every effect as a
# 16-bit mono WAV, the hub's music loop as OGG Vorbis, and sounds.json with what each measures.
# Nothing recorded goes in: the files are ours, CC0. Needs oggenc (Debian: vorbis-tools).
# It stops, writing nothing wrong, when a sound clips, clicks, is too loud or too long.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
sounds="$root/src/Game/Assets/Sounds"
command -v oggenc >/dev/null || { echo "build-sounds: needs oggenc (apt-get install vorbis-tools)" >&2; exit 1; }

dotnet run --project "$root/tools/AssetBuilder" -c Release -- sounds --out "$sounds"
# The loop as Vorbis at about 64 kbit/s (quality 2): a tenth of the WAV, and a loop
# decodes to exactly its samples, so it still turns without a seam.
oggenc --quiet -q 2 --serial 1 -o "$sounds/kitchen-loop.ogg" "$sounds/kitchen-loop.wav"
rm "$sounds/kitchen-loop.wav"
ls -l "$sounds"

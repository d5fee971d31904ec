#!/usr/bin/env bash
# Draws the game's desktop icon (window, menu entry) in the usual sizes from the chef picture,
# into src/Game/Assets/Icons/. Run it after changing the chef.
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
dotnet run --project "$root/tools/AssetBuilder/AssetBuilder.csproj" -c Release -- \
    icons --pictures "$root/src/Game/Assets/Pictures" --out "$root/src/Game/Assets/Icons"

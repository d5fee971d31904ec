#!/usr/bin/env bash
# Packs every picture of src/Game/Assets/Pictures into the atlas pages and their index
# (src/Game/Assets/Atlas/), which the game uploads whole at start. Run it after adding or
# changing a picture; until then the game loads that picture on its own (a little slower).
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
dotnet run --project "$root/tools/AssetBuilder/AssetBuilder.csproj" -c Release -- \
    atlas --pictures "$root/src/Game/Assets/Pictures" --out "$root/src/Game/Assets/Atlas"

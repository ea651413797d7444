#!/usr/bin/env bash
# Makes the player's builds: for each runtime, a self-contained folder (no .NET needed on the player's
# machine) with ahead-of-time compiled code, no debug symbols and no test content, and an archive of it.
#
#   build/publish.sh                        linux-x64, win-x64 and osx-arm64
#   build/publish.sh linux-x64              just one
#
# Out: artifacts/publish/palmstrike-VERSION-RUNTIME/ and artifacts/publish/palmstrike-VERSION-RUNTIME.tar.gz
# (.zip for Windows). The game in the folder starts from any working folder: it finds its content beside
# its own executable.
set -euo pipefail
cd "$(dirname "$0")/.."

runtimes=("$@")
[ ${#runtimes[@]} -gt 0 ] || runtimes=(linux-x64 win-x64 osx-arm64)
project=src/Palmstrike.Desktop/Palmstrike.Desktop.csproj
version=$(dotnet msbuild "$project" -nologo -getProperty:Version)
out=artifacts/publish
mkdir -p "$out"

for rid in "${runtimes[@]}"; do
  name="palmstrike-$version-$rid"
  folder="$out/$name"
  rm -rf "$folder" "$out/$name.tar.gz" "$out/$name.zip"
  echo "publish: $name"
  dotnet publish "$project" -nologo -c Release -r "$rid" --self-contained \
    -p:PublishReadyToRun=true -p:DebugType=none -p:DebugSymbols=false -o "$folder"
  # Symbols that packages ship beside their libraries are of no use to a player either.
  find "$folder" -name '*.pdb' -delete
  case "$rid" in
    win-*) (cd "$out" && rm -f "$name.zip" && zip -qr "$name.zip" "$name") ; echo "publish: $out/$name.zip" ;;
    *) tar -C "$out" -czf "$out/$name.tar.gz" "$name" ; echo "publish: $out/$name.tar.gz" ;;
  esac
done

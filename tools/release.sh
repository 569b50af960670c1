#!/usr/bin/env bash
# Builds the player's downloads: self-contained, ReadyToRun, one archive per platform in artifacts/.
#   bash tools/release.sh                 # every platform
#   bash tools/release.sh linux-x64       # only these
# Each archive holds the executable, its native libraries and its assets; the Linux one also a desktop entry,
# the icon and a short install note. Nothing here needs the SDK on the player's machine.
set -euo pipefail
cd "$(dirname "$0")/.."

all=(linux-x64 win-x64 osx-arm64)
platforms=("$@")
[ ${#platforms[@]} -eq 0 ] && platforms=("${all[@]}")
for p in "${platforms[@]}"; do
  case " ${all[*]} " in *" $p "*) ;; *) echo "release: unknown platform '$p' (known: ${all[*]})" >&2; exit 2 ;; esac
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
version=$(dotnet msbuild src/BossBash.Desktop/BossBash.Desktop.csproj -getProperty:Version)
out=artifacts
mkdir -p "$out"

for rid in "${platforms[@]}"; do
  name="bossbash-$version-$rid"
  stage="$out/stage/$name"
  rm -rf "$stage"
  echo "release: $name"
  dotnet publish src/BossBash.Desktop/BossBash.Desktop.csproj -c Release -r "$rid" --self-contained \
    -p:PublishReadyToRun=true -p:PlayerRelease=true -p:DebugType=none \
    -o "$stage" --nologo -v quiet
  # Debug symbols and documentation files are for developers, not players.
  find "$stage" \( -name '*.pdb' -o -name '*.xml' -o -name '*.dbg' \) -delete
  case "$rid" in
    linux-*)
      cp tools/release/bossbash.desktop "$stage/bossbash.desktop"
      cp src/BossBash.Desktop/Assets/Icon/bossbash-256.png "$stage/bossbash.png"
      sed "s/@VERSION@/$version/g" tools/release/INSTALL-linux.txt > "$stage/INSTALL.txt"
      chmod +x "$stage/BossBash"
      tar -C "$out/stage" -czf "$out/$name.tar.gz" "$name"
      echo "release: $out/$name.tar.gz ($(du -h "$out/$name.tar.gz" | cut -f1))"
      ;;
    win-*)
      rm -f "$out/$name.zip"
      (cd "$out/stage" && zip -qr9 "../$name.zip" "$name")
      echo "release: $out/$name.zip ($(du -h "$out/$name.zip" | cut -f1))"
      ;;
    osx-*)
      chmod +x "$stage/BossBash"
      tar -C "$out/stage" -czf "$out/$name.tar.gz" "$name"
      echo "release: $out/$name.tar.gz ($(du -h "$out/$name.tar.gz" | cut -f1))"
      ;;
  esac
done
rm -rf "$out/stage"

#!/usr/bin/env bash
# Builds release copies of the game that run without .NET installed: one self-contained folder per platform in
# artifacts/publish/<rid>/ (the program `swivel`, or `swivel.exe` on Windows, with its Content beside it) and an
# archive of each in artifacts/ (swivel-<version>-<rid>.tar.gz, or .zip for Windows).
#
#   tools/publish.sh                 the platform this machine runs
#   tools/publish.sh linux-x64 win-x64 osx-x64 osx-arm64
#
# The code is compiled ahead of time (ReadyToRun) so the game starts without waiting for the JIT, the runtime's
# libraries and the game's together as one composite image (Swivel.r2r.dll): compiled as one, the generic code the
# game instantiates over its own types (lists of its structs, its sorts) is precompiled too, where separately
# compiled assemblies leave it to the JIT at start-up (about 700 methods JIT-compiled in the first frame against
# about 330). It is not trimmed: content files name the game's component types and fields, which are bound by
# reflection at load, so a trimmer cannot see what must stay.
set -euo pipefail
cd "$(dirname "$0")/.."

supported="linux-x64 win-x64 osx-x64 osx-arm64"

host_rid() {
  local os arch
  case "$(uname -s)" in
    Linux) os=linux ;;
    Darwin) os=osx ;;
    MINGW*|MSYS*|CYGWIN*) os=win ;;
    *) echo "publish: unknown operating system '$(uname -s)'; name the platform (one of: $supported)" >&2; exit 2 ;;
  esac
  case "$(uname -m)" in
    x86_64|amd64) arch=x64 ;;
    arm64|aarch64) arch=arm64 ;;
    *) echo "publish: unknown processor '$(uname -m)'; name the platform (one of: $supported)" >&2; exit 2 ;;
  esac
  echo "$os-$arch"
}

if [ $# -eq 0 ]; then
  set -- "$(host_rid)"
fi
for rid in "$@"; do
  case " $supported " in
    *" $rid "*) ;;
    *) echo "publish: unknown platform '$rid'; one of: $supported" >&2; exit 2 ;;
  esac
done

version="$(dotnet msbuild src/Game/Game.csproj -nologo -getProperty:Version)"
mkdir -p artifacts/publish

for rid in "$@"; do
  out="artifacts/publish/$rid"
  echo "publish: $rid -> $out"
  rm -rf "$out"
  dotnet publish src/Game/Game.csproj --nologo -v quiet -c Release -r "$rid" --self-contained true \
    -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true -o "$out"

  # The build names the program after its assembly (Swivel); players start `swivel`. The launcher finds the
  # game's code by its own embedded name, so renaming the launcher alone is safe.
  case "$rid" in
    win-*) exe=swivel.exe; mv "$out/Swivel.exe" "$out/$exe" ;;
    *) exe=swivel; mv "$out/Swivel" "$out/$exe"; chmod +x "$out/$exe" ;;
  esac
  cp src/Game/Content/Icon/swivel.png "$out/swivel.png"
  cp LICENSE* "$out/" 2>/dev/null || true
  if [[ "$rid" == linux-* ]]; then
    cp tools/release/swivel.desktop tools/release/install-desktop-entry.sh "$out/"
    chmod +x "$out/install-desktop-entry.sh"
  fi

  name="swivel-$version-$rid"
  case "$rid" in
    win-*)
      archive="artifacts/$name.zip"
      rm -f "$archive"
      (
        cd artifacts/publish && rm -rf "$name" && cp -r "$rid" "$name"
        if command -v zip >/dev/null; then zip -qr "../$name.zip" "$name"
        elif command -v python3 >/dev/null; then python3 -m zipfile -c "../$name.zip" "$name"
        else echo "publish: making $archive needs zip or python3" >&2; exit 1
        fi
        rm -rf "$name"
      )
      ;;
    *)
      archive="artifacts/$name.tar.gz"
      tar -C artifacts/publish --transform "s|^$rid|$name|" -czf "$archive" "$rid"
      ;;
  esac
  echo "publish: $rid: $(du -sh "$out" | cut -f1) in the folder, $(du -h "$archive" | cut -f1) archived as $archive"
done

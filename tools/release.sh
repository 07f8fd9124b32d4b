#!/usr/bin/env bash
# Builds the release archives into dist/:
#
#   bash tools/release.sh [RID...]     (default: linux-x64 win-x64 osx-arm64 osx-x64)
#
# Each archive holds the whole game, .NET included, so a player needs no SDK:
#   tiltini-<version>-linux-x64.tar.gz   the game, its desktop entry, icons, metainfo, install.sh and uninstall.sh
#   tiltini-<version>-win-x64.zip        a windowed Tiltini.exe with the game's icon
#   tiltini-<version>-osx-<arch>.zip     Tiltini.app, with Info.plist and the .icns icon
# The Linux game is compiled ahead of time (NativeAOT) when built on Linux x64; the others (and Linux built
# elsewhere, which NativeAOT cannot cross-compile) are single-file programs with ReadyToRun code.
# A RID that the window library ships no native part for is refused before anything is built.
# DIST=DIR puts the archives in DIR instead of dist/.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

if [ $# -gt 0 ]; then rids=("$@"); else rids=(linux-x64 win-x64 osx-arm64 osx-x64); fi
for rid in "${rids[@]}"; do
  case "$rid" in -h|--help) sed -n '2,12p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;; esac
done

version=$(dotnet msbuild src/Tiltini/Tiltini.csproj -getProperty:Version -nologo)
host_rid=$(dotnet --info | awk '/^ *RID:/ { print $2; exit }')

# Builds of their own, so that a build or test run beside this one never shares its intermediate files.
artifacts="$PWD/obj/release"

# The window library's native parts, as its package ships them.
dotnet restore -v q --nologo -p:UseArtifactsOutput=true -p:ArtifactsPath="$artifacts/probe" src/Tiltini.Platform.Raylib >/dev/null
packages=$(dotnet msbuild src/Tiltini.Platform.Raylib -getProperty:NuGetPackageRoot -nologo -p:UseArtifactsOutput=true -p:ArtifactsPath="$artifacts/probe")
raylib_version=$(sed -n 's/.*Include="Raylib-cs" Version="\([^"]*\)".*/\1/p' src/Tiltini.Platform.Raylib/Tiltini.Platform.Raylib.csproj)
natives="${packages%/}/raylib-cs/$raylib_version/runtimes"
for rid in "${rids[@]}"; do
  if ! ls "$natives/$rid/native/"*raylib* >/dev/null 2>&1; then
    echo "tools/release.sh: $rid is refused: Raylib-cs $raylib_version has no native window library for it (it has: $(ls "$natives" 2>/dev/null | tr '\n' ' '| sed 's/ $//'))" >&2
    exit 2
  fi
  case "$rid" in linux-*|win-*|osx-*) ;; *) echo "tools/release.sh: $rid is refused: only linux-, win- and osx- archives are made" >&2; exit 2 ;; esac
done

for rid in "${rids[@]}"; do
  case "$rid" in win-*|osx-*) command -v zip >/dev/null 2>&1 || { echo "tools/release.sh: the $rid archive needs zip (apt-get install zip)" >&2; exit 2; } ;; esac
done

dist=$(mkdir -p "${DIST:-dist}" && cd "${DIST:-dist}" && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
publish() { # RID OUT [extra publish options...]
  local rid=$1 out=$2; shift 2
  dotnet publish src/Tiltini -c Release -r "$rid" --self-contained --artifacts-path "$artifacts/$rid" \
    -o "$out" "$@" >"$work/publish-$rid.log" 2>&1 \
    || { tail -n 30 "$work/publish-$rid.log"; echo "tools/release.sh: $rid did not build (log above)" >&2; exit 1; }
  # Debugging symbols stay out of what players download.
  find "$out" -maxdepth 1 \( -name '*.pdb' -o -name '*.dbg' -o -name '*.xml' \) -delete
}

desktop=assets/desktop
today=$(date -u +%Y-%m-%d)

linux_archive() { # RID
  local rid=$1 name="tiltini-$version-$1"
  local root="$work/$name"
  local how=single-file
  if [ "$rid" = "$host_rid" ] && [ "$rid" = linux-x64 ]; then
    # NativeAOT links with the system's C compiler; without one the archive is a single-file program.
    if command -v clang >/dev/null 2>&1 || command -v gcc >/dev/null 2>&1; then how=aot
    else echo "tools/release.sh: no C compiler (gcc or clang) for NativeAOT: $rid is built as a single-file program" >&2; fi
  fi
  if [ "$how" = aot ]; then
    publish "$rid" "$root" -p:PublishAot=true
  else
    publish "$rid" "$root" -p:PublishSingleFile=true
  fi
  cp "$desktop/com.tiltini.game.desktop" "$root/"
  sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$today/" "$desktop/com.tiltini.game.metainfo.xml" >"$root/com.tiltini.game.metainfo.xml"
  cp -r "$desktop/icons" "$root/icons"
  cp tools/release/install.sh tools/release/uninstall.sh "$root/"
  chmod +x "$root/install.sh" "$root/uninstall.sh" "$root/Tiltini"
  cp LICENSE "$root/LICENSE"
  tar -C "$work" -czf "$dist/$name.tar.gz" "$name"
  echo "$dist/$name.tar.gz ($how, $(du -h "$dist/$name.tar.gz" | cut -f1))"
}

windows_archive() { # RID
  local rid=$1 name="tiltini-$version-$1"
  local root="$work/$name"
  publish "$rid" "$root" -p:PublishSingleFile=true
  cp LICENSE "$root/LICENSE.txt"
  rm -f "$dist/$name.zip"
  (cd "$work" && zip -qr9 "$dist/$name.zip" "$name")
  echo "$dist/$name.zip (single-file, $(du -h "$dist/$name.zip" | cut -f1))"
}

mac_archive() { # RID
  local rid=$1 name="tiltini-$version-$1"
  local root="$work/$name"
  local app="$root/Tiltini.app"
  publish "$rid" "$app/Contents/MacOS" -p:PublishSingleFile=true
  mkdir -p "$app/Contents/Resources"
  cp "$desktop/tiltini.icns" "$app/Contents/Resources/tiltini.icns"
  sed -e "s/@VERSION@/$version/g" tools/release/Info.plist >"$app/Contents/Info.plist"
  chmod +x "$app/Contents/MacOS/Tiltini"
  cp LICENSE "$root/LICENSE.txt"
  rm -f "$dist/$name.zip"
  (cd "$work" && zip -qry9 "$dist/$name.zip" "$name")
  echo "$dist/$name.zip (single-file, $(du -h "$dist/$name.zip" | cut -f1))"
}

echo "Tiltini $version"
for rid in "${rids[@]}"; do
  case "$rid" in
    linux-*) linux_archive "$rid" ;;
    win-*) windows_archive "$rid" ;;
    osx-*) mac_archive "$rid" ;;
  esac
done

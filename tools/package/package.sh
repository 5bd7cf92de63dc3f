#!/usr/bin/env bash
# Makes Puzzle Island a program a family can install without the .NET SDK.
#
#   tools/package/package.sh [RID ...]      (default: linux-x64)
#
# For each runtime (linux-x64, win-x64, osx-arm64) a self-contained publish: one executable started by the player,
# the runtime beside it, only that platform's native libraries, and the game's content. For linux-x64 also a
# Debian package (artifacts/package/puzzle-island_<version>_amd64.deb) that installs under /opt/puzzle-island,
# with a launcher on the PATH, a desktop entry and the icon at the usual sizes. Other runtimes get an archive.
set -euo pipefail
cd "$(dirname "$0")/../.."
root=$(pwd)
out="$root/artifacts/package"
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Game.Desktop/Game.Desktop.csproj | head -n 1)
[ -n "$version" ] || { echo "package: no <Version> in src/Game.Desktop/Game.Desktop.csproj" >&2; exit 1; }
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64)

publish() {
  local rid=$1 app=$2
  rm -rf "$app"
  dotnet publish src/Game.Desktop -c Release -r "$rid" --self-contained \
    -p:PublishSingleFile=true -p:DebugType=none -p:GenerateDocumentationFile=false -o "$app" -nologo -v quiet
  # Native libraries of some packages bring their debug symbols; players need none.
  find "$app" -name '*.pdb' -delete
  # What the game reads at run time; the server's sample data and the content READMEs stay behind.
  mkdir -p "$app/content"
  for part in audio categories icons shaders shared; do
    cp -r "content/$part" "$app/content/"
  done
  find "$app/content" -name 'README.md' -delete
}

deb() {
  local app=$1 stage="$out/deb-root"
  rm -rf "$stage"
  mkdir -p "$stage/DEBIAN" "$stage/opt" "$stage/usr/bin" "$stage/usr/share/applications" "$stage/usr/share/doc/puzzle-island"
  cp -r "$app" "$stage/opt/puzzle-island"
  install -m 0755 tools/package/puzzle-island.sh "$stage/usr/bin/puzzle-island"
  install -m 0644 tools/package/puzzle-island.desktop "$stage/usr/share/applications/puzzle-island.desktop"
  install -m 0644 tools/package/copyright "$stage/usr/share/doc/puzzle-island/copyright"
  for png in content/icons/puzzle-island-*.png; do
    local size=${png##*-}; size=${size%.png}
    install -D -m 0644 "$png" "$stage/usr/share/icons/hicolor/${size}x${size}/apps/puzzle-island.png"
  done
  find "$stage" -type d -exec chmod 0755 {} +
  find "$stage/opt" -type f -exec chmod 0644 {} +
  chmod 0755 "$stage/opt/puzzle-island/PuzzleIsland"
  local installed
  installed=$(du -sk --exclude=DEBIAN "$stage" | cut -f1)
  sed -e "s/@VERSION@/$version/" -e "s/@INSTALLED_SIZE@/$installed/" tools/package/control > "$stage/DEBIAN/control"
  local deb="$out/puzzle-island_${version}_amd64.deb"
  dpkg-deb --root-owner-group -Zxz --build "$stage" "$deb" >/dev/null
  rm -rf "$stage"
  echo "package: $deb ($(du -k "$deb" | cut -f1) KiB; installs $installed KiB)"
}

mkdir -p "$out"
for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64 | win-x64 | osx-arm64) ;;
    *) echo "package: unknown runtime '$rid' (linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
  esac
  app="$out/$rid/puzzle-island"
  publish "$rid" "$app"
  echo "package: published $rid to $app ($(du -sk "$app" | cut -f1) KiB)"
  case "$rid" in
    linux-x64) deb "$app" ;;
    win-x64) (cd "$out/$rid" && rm -f "../puzzle-island_${version}_win-x64.zip" && python3 -m zipfile -c "../puzzle-island_${version}_win-x64.zip" puzzle-island) && echo "package: $out/puzzle-island_${version}_win-x64.zip" ;;
    osx-arm64) tar -C "$out/$rid" -czf "$out/puzzle-island_${version}_osx-arm64.tar.gz" puzzle-island && echo "package: $out/puzzle-island_${version}_osx-arm64.tar.gz" ;;
  esac
done

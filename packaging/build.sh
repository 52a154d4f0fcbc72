#!/usr/bin/env bash
# Builds what we hand out, under artifacts/, from self-contained builds (the .NET runtime inside, precompiled):
#   linux    threefold_VERSION_amd64.deb, and threefold-VERSION-linux-x64.tar.gz with an install.sh for systems without dpkg
#   windows  threefold-VERSION-win-x64.zip: Threefold.exe, a windowed program carrying the game's icon
#   macos    threefold-VERSION-osx-arm64.zip: Threefold.app
# Usage: bash packaging/build.sh linux|windows|macos|all ...   (packaging/check.sh checks what it built)
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(dirname "$here")
cd "$root"

app=dev.threefold.game
project=src/Threefold.Desktop/Threefold.Desktop.csproj
out=$root/artifacts

targets=()
for t in "$@"; do
  case $t in
    linux | windows | macos) targets+=("$t") ;;
    all) targets+=(linux windows macos) ;;
    *) echo "build: unknown target '$t' (linux, windows, macos or all)" >&2; exit 2 ;;
  esac
done
if [ ${#targets[@]} -eq 0 ]; then
  echo "usage: bash packaging/build.sh linux|windows|macos|all ..." >&2
  exit 2
fi

version=$(dotnet msbuild "$project" -getProperty:Version)
case $version in
  [0-9]*.[0-9]*.[0-9]*) ;;
  *) echo "build: the project's version '$version' is not MAJOR.MINOR.PATCH" >&2; exit 1 ;;
esac
# Files in the archives carry the time of the last commit, so two builds of one commit lay out the same.
export SOURCE_DATE_EPOCH=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

echo "build: Threefold $version: painting the icons"
dotnet run -c Release --project "$project" -v q -- --write-icons "$work/icons"

publish() { # RID FOLDER [extra publish arguments]
  local rid=$1 dest=$2
  shift 2
  echo "build: publishing $rid"
  dotnet publish "$project" -c Release -r "$rid" --self-contained -p:PublishReadyToRun=true -o "$dest" -v q -nologo "$@" >"$work/publish-$rid.log" 2>&1 \
    || { cat "$work/publish-$rid.log" >&2; echo "build: the $rid publish failed" >&2; exit 1; }
}

stamp() { find "$1" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +; }

# Plain modes: folders and programs 755, the rest 644 (shared libraries too, as Debian has them).
normalise() {
  find "$1" -type d -exec chmod 755 {} +
  find "$1" -type f -exec chmod 644 {} +
}

build_linux() {
  local metainfo=$here/linux/$app.metainfo.xml
  local newest
  newest=$(grep -oE '<release version="[^"]+"' "$metainfo" | head -1 | sed 's/.*version="//; s/"$//')
  if [ "$newest" != "$version" ]; then
    echo "build: the newest release in $(basename "$metainfo") is '$newest', the program's version is '$version': add a release entry" >&2
    exit 1
  fi
  publish linux-x64 "$work/linux-x64"

  local stage=$work/deb usr
  usr=$stage/usr
  mkdir -p "$usr/lib" "$usr/bin" "$usr/share/applications" "$usr/share/metainfo" "$usr/share/icons" "$usr/share/man/man6" "$usr/share/doc/threefold"
  cp -a "$work/linux-x64" "$usr/lib/threefold"
  cp "$here/linux/$app.desktop" "$usr/share/applications/"
  cp "$metainfo" "$usr/share/metainfo/"
  cp -a "$work/icons/hicolor" "$usr/share/icons/"
  sed "s/@VERSION@/$version/" "$here/linux/threefold.6" | gzip -9n >"$usr/share/man/man6/threefold.6.gz"
  cp "$here/linux/copyright" "$usr/share/doc/threefold/copyright"
  normalise "$stage"
  chmod 755 "$usr/lib/threefold/Threefold" "$usr/lib/threefold/createdump"
  ln -s ../lib/threefold/Threefold "$usr/bin/threefold"

  mkdir -p "$stage/DEBIAN"
  local size
  size=$(du -sk --apparent-size "$usr" | cut -f1)
  cat >"$stage/DEBIAN/control" <<EOF
Package: threefold
Version: $version
Architecture: amd64
Maintainer: The Threefold developers <games@threefold.dev>
Installed-Size: $size
Section: games
Priority: optional
Homepage: https://threefold.dev/
Depends: libc6 (>= 2.35), libgcc-s1, libstdc++6, libgl1, libx11-6, libxcursor1, libxi6, libxinerama1, libxrandr2, libicu78 | libicu77 | libicu76 | libicu75 | libicu74 | libicu73 | libicu72 | libicu71 | libicu70
Recommends: libasound2 | libasound2t64 | libpulse0, xdg-utils, xdg-user-dirs
Description: 3D triple-match puzzle
 Toys lie loose in a heap on the board. Click one and it flies into a row of
 seven slots, lining up beside the toys of its kind; three of a kind side by
 side merge and leave. Each level names the toys to collect, and a clock
 runs: collect them all to win, but fill all seven slots and the level is
 lost.
 .
 Two hundred kinds of toy, four power-ups, six skins, a painted picture for
 every level and a special stage every fifth level.
EOF
  chmod 644 "$stage/DEBIAN/control"
  stamp "$stage"
  local deb=$out/threefold_${version}_amd64.deb
  dpkg-deb --root-owner-group -Zxz --build "$stage" "$deb" >/dev/null
  echo "build: $deb ($(du -h "$deb" | cut -f1))"

  # The same tree for systems without dpkg, with its installer on top.
  local name=threefold-$version tree=$work/tar/threefold-$version
  mkdir -p "$tree"
  cp -a "$usr/." "$tree/"
  sed "s/@VERSION@/$version/" "$here/linux/install.sh" >"$tree/install.sh"
  chmod 755 "$tree/install.sh"
  stamp "$tree"
  local tarball=$out/$name-linux-x64.tar.gz
  tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$SOURCE_DATE_EPOCH" -C "$work/tar" -cf - "$name" | gzip -9n >"$tarball"
  echo "build: $tarball ($(du -h "$tarball" | cut -f1))"
}

build_windows() {
  # The .ico goes into Threefold.exe as its resource: Explorer, the task bar and shortcuts show it.
  publish win-x64 "$work/win-x64/Threefold" -p:ApplicationIcon="$work/icons/threefold.ico"
  normalise "$work/win-x64"
  stamp "$work/win-x64"
  local zip=$out/threefold-$version-win-x64.zip
  rm -f "$zip"
  (cd "$work/win-x64" && zip -r -X -9 -q "$zip" Threefold)
  echo "build: $zip ($(du -h "$zip" | cut -f1))"
}

build_macos() {
  local bundle=$work/osx-arm64/Threefold.app
  publish osx-arm64 "$bundle/Contents/MacOS"
  mkdir -p "$bundle/Contents/Resources"
  cp "$work/icons/threefold.icns" "$bundle/Contents/Resources/"
  sed "s/@VERSION@/$version/g" "$here/macos/Info.plist" >"$bundle/Contents/Info.plist"
  printf 'APPL????' >"$bundle/Contents/PkgInfo"
  normalise "$work/osx-arm64"
  chmod 755 "$bundle/Contents/MacOS/Threefold" "$bundle/Contents/MacOS/createdump"
  stamp "$work/osx-arm64"
  local zip=$out/threefold-$version-osx-arm64.zip
  rm -f "$zip"
  # -y keeps links as links; zip keeps the programs' modes, which the Finder restores.
  (cd "$work/osx-arm64" && zip -r -y -X -9 -q "$zip" Threefold.app)
  echo "build: $zip ($(du -h "$zip" | cut -f1))"
}

for t in "${targets[@]}"; do "build_$t"; done

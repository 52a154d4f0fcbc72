#!/usr/bin/env bash
# Checks what packaging/build.sh put under artifacts/:
#   linux    the .deb's fields and contents, its desktop entry and metainfo validated, the man page rendered, the
#            package unpacked into a temporary root and its threefold run there (--version, a short headless
#            autoplay); the .tar.gz holding the same tree, installed with its install.sh into a temporary home and
#            removed again
#   windows  the zip holds Threefold.exe (x64, a windowed program, the icon among its resources) and every native
#            library the game loads, built for x64, the game's own code precompiled for Windows
#   macos    the zip holds Threefold.app with its Info.plist, icon, program and native libraries, all for arm64 and
#            signed (Apple silicon starts nothing unsigned), the game's own code precompiled for macOS
# Usage: bash packaging/check.sh linux|windows|macos|all ...
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(dirname "$here")
cd "$root"

app=dev.threefold.game
out=$root/artifacts
version=$(dotnet msbuild src/Threefold.Desktop/Threefold.Desktop.csproj -getProperty:Version)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

fail() {
  echo "check: $*" >&2
  exit 1
}

# Little-endian integers at a byte offset, read with od.
u16() { od -An -tu2 -j"$2" -N2 "$1" | tr -d ' '; }
u32() { od -An -tu4 -j"$2" -N4 "$1" | tr -d ' '; }
# Big-endian 32-bit integer (Mach-O fat headers, icns, PNG).
be32() { od -An -tx1 -j"$2" -N4 "$1" | tr -d ' \n' | { read -r hex; echo $((16#$hex)); }; }

# The machine field of a PE file; for a precompiled .NET assembly it is the target's, mixed with a mark for the system.
pe_machine() {
  local at
  at=$(u32 "$1" 60)
  [ "$(od -An -c -j"$at" -N2 "$1" | tr -d ' ')" = PE ] || fail "$1 is not a PE file"
  u16 "$1" $((at + 4))
}
pe_subsystem() {
  local at
  at=$(u32 "$1" 60)
  u16 "$1" $((at + 92))
}

png_size() { # FILE -> WIDTHxHEIGHT, or fails when it is no PNG
  [ "$(od -An -tx1 -N8 "$1" | tr -d ' \n')" = 89504e470d0a1a0a ] || fail "$1 is not a PNG"
  echo "$(be32 "$1" 16)x$(be32 "$1" 20)"
}

need_files() { # LISTING FILE...: each name must be a line of the listing
  local listing=$1
  shift
  for f in "$@"; do grep -qxF -- "$f" "$listing" || fail "$(basename "$listing" .list) lacks $f"; done
}

check_linux() {
  local deb=$out/threefold_${version}_amd64.deb tarball=$out/threefold-$version-linux-x64.tar.gz
  [ -f "$deb" ] || fail "no $deb: run bash packaging/build.sh linux"
  [ -f "$tarball" ] || fail "no $tarball: run bash packaging/build.sh linux"

  [ "$(dpkg-deb -f "$deb" Package)" = threefold ] || fail "the package is not named threefold"
  [ "$(dpkg-deb -f "$deb" Version)" = "$version" ] || fail "the package's version is not $version"
  [ "$(dpkg-deb -f "$deb" Architecture)" = amd64 ] || fail "the package is not for amd64"

  dpkg-deb -c "$deb" | awk '{ print $6 }' | sed 's|^\./||; s|/$||' | grep -v '^$' | sort >"$work/deb.list"
  grep -vE '^usr(/|$)' "$work/deb.list" && fail "the package puts files outside /usr"
  local icons=() s
  for s in 16 24 32 48 64 128 256 512; do icons+=("usr/share/icons/hicolor/${s}x$s/apps/$app.png"); done
  need_files "$work/deb.list" usr/bin/threefold usr/lib/threefold/Threefold usr/lib/threefold/Threefold.dll \
    usr/lib/threefold/levels.json usr/lib/threefold/Fonts/Nunito-Regular.ttf usr/lib/threefold/Fonts/Nunito-ExtraBold.ttf \
    usr/lib/threefold/Fonts/OFL.txt usr/lib/threefold/libraylib.so usr/lib/threefold/libSkiaSharp.so \
    usr/lib/threefold/libHarfBuzzSharp.so usr/lib/threefold/libe_sqlite3.so usr/lib/threefold/libcoreclr.so \
    usr/lib/threefold/libhostfxr.so usr/share/applications/$app.desktop usr/share/metainfo/$app.metainfo.xml \
    usr/share/man/man6/threefold.6.gz usr/share/doc/threefold/copyright "${icons[@]}"
  dpkg-deb -c "$deb" | grep -q '\./usr/bin/threefold -> \.\./lib/threefold/Threefold$' || fail "usr/bin/threefold is not a link to the program"

  local sys=$work/root
  dpkg-deb -x "$deb" "$sys"
  desktop-file-validate "$sys/usr/share/applications/$app.desktop" || fail "the desktop entry is not valid"
  grep -qx 'Categories=Game;LogicGame;' "$sys/usr/share/applications/$app.desktop" || fail "the desktop entry's categories are not Game;LogicGame;"
  grep -qx "Icon=$app" "$sys/usr/share/applications/$app.desktop" || fail "the desktop entry does not name the icon $app"
  # The window's X class is its title (the tests check the running window's WM_CLASS against this line).
  grep -qx 'StartupWMClass=Threefold' "$sys/usr/share/applications/$app.desktop" || fail "the desktop entry's StartupWMClass is not Threefold"
  appstreamcli validate --no-net "$sys/usr/share/metainfo/$app.metainfo.xml" || fail "the metainfo is not valid"
  for s in 16 24 32 48 64 128 256 512; do
    [ "$(png_size "$sys/usr/share/icons/hicolor/${s}x$s/apps/$app.png")" = "${s}x$s" ] || fail "the ${s}x$s icon is not $s pixels square"
  done
  local warnings
  warnings=$(LC_ALL=C.UTF-8 MANWIDTH=80 man --warnings -l "$sys/usr/share/man/man6/threefold.6.gz" 2>&1 >/dev/null || true)
  [ -z "$warnings" ] || fail "the man page has faults: $warnings"
  LC_ALL=C.UTF-8 MANWIDTH=80 man -l "$sys/usr/share/man/man6/threefold.6.gz" 2>/dev/null | grep -q -- "--autoplay" || fail "the man page does not render"

  local said
  said=$("$sys/usr/bin/threefold" --version) || fail "the unpacked threefold --version failed"
  [ "$said" = "$version" ] || fail "the unpacked threefold --version says '$said', not $version"
  local data=$work/data play
  mkdir -p "$data"
  play=$("$sys/usr/bin/threefold" --autoplay 1 --headless --seed 1 --data-dir "$data" 2>&1) || fail "the unpacked headless autoplay failed: $play"
  echo "$play" | grep -qE '^level 1 (win|loss) ' || fail "the unpacked headless autoplay played no level: $play"
  # The system's language reaches the game's texts: the cultures and every table are in the published build.
  german="$work/german"
  LANG=de_AT.UTF-8 LC_ALL= LC_MESSAGES= LANGUAGE= "$sys/usr/bin/threefold" --autoplay 1 --headless --seed 1 --data-dir "$german" >/dev/null 2>&1 \
    || fail "the unpacked headless autoplay failed under a German locale"
  grep -q "Language: de, the system's (de-AT)" "$german/threefold.log" || fail "the unpacked threefold does not speak the system's German"
  echo "check: the unpacked package runs: $(echo "$play" | grep -E '^level 1 ' | head -1)"

  # The tarball: the same tree as the package's /usr, with install.sh on top.
  local name=threefold-$version
  tar -tzf "$tarball" | sed 's|/$||' | sort >"$work/tar.list"
  sed "s|^usr|$name|" "$work/deb.list" | { cat; echo "$name/install.sh"; } | sort >"$work/expected.list"
  diff -u "$work/expected.list" "$work/tar.list" >&2 || fail "the tarball does not hold the package's tree and install.sh"
  tar -xzf "$tarball" -C "$work"
  local home=$work/home
  mkdir -p "$home"
  HOME=$home sh "$work/$name/install.sh" >/dev/null || fail "install.sh failed"
  local entry=$home/.local/share/applications/$app.desktop
  [ -f "$entry" ] || fail "install.sh put no desktop entry under ~/.local/share/applications"
  desktop-file-validate "$entry" || fail "the installed desktop entry is not valid"
  grep -qx "Exec=\"$home/.local/bin/threefold\"" "$entry" || fail "the installed desktop entry does not start $home/.local/bin/threefold"
  [ -f "$home/.local/share/icons/hicolor/48x48/apps/$app.png" ] || fail "install.sh put no icons under ~/.local/share/icons"
  [ "$("$home/.local/bin/threefold" --version)" = "$version" ] || fail "the installed threefold does not run"
  HOME=$home sh "$work/$name/install.sh" --uninstall >/dev/null || fail "install.sh --uninstall failed"
  local left
  # The menu's and the icon theme's caches are shared with every other program and stay.
  left=$(find "$home" \( -type f -o -type l \) ! -name mimeinfo.cache ! -name icon-theme.cache)
  [ -z "$left" ] || fail "install.sh --uninstall left files behind: $left"
  echo "check: linux packages are sound"
}

# Managed assemblies precompiled for the target carry its machine (x64 0x8664, arm64 0xAA64) mixed with the system's
# mark: none for Windows, 0x4644 for Apple, 0x7B79 for Linux. IL alone says 0x14C.
precompiled_for() { # ASSEMBLY MACHINE
  local m
  m=$(pe_machine "$1")
  [ "$m" = "$2" ] || fail "$(basename "$1") is not precompiled for the target (machine $m, not $2)"
}

check_windows() {
  local zip=$out/threefold-$version-win-x64.zip
  [ -f "$zip" ] || fail "no $zip: run bash packaging/build.sh windows"
  unzip -Z1 "$zip" | sed 's|/$||' | sort >"$work/win.list"
  need_files "$work/win.list" Threefold/Threefold.exe Threefold/Threefold.dll Threefold/Threefold.Game.dll Threefold/levels.json \
    Threefold/Fonts/Nunito-Regular.ttf Threefold/raylib.dll Threefold/libSkiaSharp.dll Threefold/libHarfBuzzSharp.dll \
    Threefold/e_sqlite3.dll Threefold/coreclr.dll Threefold/clrjit.dll Threefold/hostfxr.dll Threefold/hostpolicy.dll
  unzip -q "$zip" -d "$work/win"
  local dir=$work/win/Threefold exe=$work/win/Threefold/Threefold.exe f
  [ "$(pe_machine "$exe")" = $((0x8664)) ] || fail "Threefold.exe is not for x64"
  [ "$(pe_subsystem "$exe")" = 2 ] || fail "Threefold.exe is not a windowed program (subsystem $(pe_subsystem "$exe"))"
  local pngs
  pngs=$( (LC_ALL=C grep -obUaP '\x89PNG\r' "$exe" || true) | wc -l)
  [ "$pngs" -ge 7 ] || fail "Threefold.exe carries $pngs icon pictures, not the icon's 7"
  for f in raylib.dll libSkiaSharp.dll libHarfBuzzSharp.dll e_sqlite3.dll coreclr.dll; do
    [ "$(pe_machine "$dir/$f")" = $((0x8664)) ] || fail "$f is not for x64"
  done
  precompiled_for "$dir/Threefold.Game.dll" $((0x8664))
  echo "check: the windows build is sound"
}

# The CPU type of a Mach-O file, or of its arm64 slice in a universal one, and whether that slice is signed.
macho_arm64_signed() { # FILE -> 0 when an arm64 image in it carries a code signature
  local f=$1 magic base=0 n i at ncmds cmd size
  magic=$(od -An -tx1 -N4 "$f" | tr -d ' \n')
  if [ "$magic" = cafebabe ]; then
    n=$(be32 "$f" 4)
    base=
    for ((i = 0; i < n; i++)); do
      at=$((8 + i * 20))
      [ "$(be32 "$f" "$at")" = $((0x0100000C)) ] && base=$(be32 "$f" $((at + 8)))
    done
    [ -n "$base" ] || { echo "no arm64 slice"; return 1; }
    magic=$(od -An -tx1 -j"$base" -N4 "$f" | tr -d ' \n')
  fi
  [ "$magic" = cffaedfe ] || { echo "not a 64-bit Mach-O"; return 1; }
  [ "$(u32 "$f" $((base + 4)))" = $((0x0100000C)) ] || { echo "not for arm64"; return 1; }
  ncmds=$(u32 "$f" $((base + 16)))
  at=$((base + 32))
  for ((i = 0; i < ncmds; i++)); do
    cmd=$(u32 "$f" "$at")
    size=$(u32 "$f" $((at + 4)))
    [ "$cmd" = 29 ] && return 0 # LC_CODE_SIGNATURE
    at=$((at + size))
  done
  echo "unsigned"
  return 1
}

check_macos() {
  local zip=$out/threefold-$version-osx-arm64.zip
  [ -f "$zip" ] || fail "no $zip: run bash packaging/build.sh macos"
  unzip -Z1 "$zip" | sed 's|/$||' | sort >"$work/mac.list"
  local c=Threefold.app/Contents
  need_files "$work/mac.list" $c/Info.plist $c/PkgInfo $c/Resources/threefold.icns $c/MacOS/Threefold $c/MacOS/Threefold.dll \
    $c/MacOS/Threefold.Game.dll $c/MacOS/levels.json $c/MacOS/Fonts/Nunito-Regular.ttf $c/MacOS/libraylib.dylib \
    $c/MacOS/libSkiaSharp.dylib $c/MacOS/libHarfBuzzSharp.dylib $c/MacOS/libe_sqlite3.dylib $c/MacOS/libcoreclr.dylib \
    $c/MacOS/libclrjit.dylib $c/MacOS/libhostfxr.dylib $c/MacOS/libhostpolicy.dylib
  unzip -Z -l "$zip" "$c/MacOS/Threefold" | grep -q '^-rwxr-xr-x' || fail "the program in the zip is not executable"
  unzip -q "$zip" -d "$work/mac"
  local contents=$work/mac/$c plist=$work/mac/$c/Info.plist f why
  grep -A1 '<key>CFBundleExecutable</key>' "$plist" | grep -q '<string>Threefold</string>' || fail "Info.plist does not name the program Threefold"
  grep -A1 '<key>CFBundleIconFile</key>' "$plist" | grep -q '<string>threefold.icns</string>' || fail "Info.plist does not name the icon"
  grep -A1 '<key>CFBundleShortVersionString</key>' "$plist" | grep -q "<string>$version</string>" || fail "Info.plist's version is not $version"
  grep -q '@[A-Z_]*@' "$plist" && fail "Info.plist has a placeholder left in it"
  local icns=$contents/Resources/threefold.icns
  [ "$(od -An -c -N4 "$icns" | tr -d ' ')" = icns ] || fail "threefold.icns is not an icns file"
  [ "$(be32 "$icns" 4)" = "$(stat -c %s "$icns")" ] || fail "threefold.icns's length field does not match the file"
  for f in Threefold libraylib.dylib libSkiaSharp.dylib libHarfBuzzSharp.dylib libe_sqlite3.dylib libcoreclr.dylib libclrjit.dylib libhostfxr.dylib libhostpolicy.dylib; do
    why=$(macho_arm64_signed "$contents/MacOS/$f") || fail "$f: $why"
  done
  precompiled_for "$contents/MacOS/Threefold.Game.dll" $((0xAA64 ^ 0x4644))
  echo "check: the macos build is sound"
}

targets=()
for t in "$@"; do
  case $t in
    linux | windows | macos) targets+=("$t") ;;
    all) targets+=(linux windows macos) ;;
    *) fail "unknown target '$t' (linux, windows, macos or all)" ;;
  esac
done
[ ${#targets[@]} -gt 0 ] || { echo "usage: bash packaging/check.sh linux|windows|macos|all ..." >&2; exit 2; }
for t in "${targets[@]}"; do "check_$t"; done

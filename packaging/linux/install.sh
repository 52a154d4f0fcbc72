#!/bin/sh
# Installs Threefold @VERSION@ for one user, without root or dpkg: the program under PREFIX/lib/threefold, the
# threefold command in PREFIX/bin, and the menu entry, icons, metadata and man page under PREFIX/share.
# PREFIX is ~/.local unless --prefix DIR names another. --uninstall takes everything away again (the saves stay).
set -eu

here=$(cd "$(dirname "$0")" && pwd)
app=dev.threefold.game
prefix=${HOME:?HOME is not set}/.local
mode=install

usage() {
  echo "usage: sh install.sh [--prefix DIR] [--uninstall]"
}

while [ $# -gt 0 ]; do
  case $1 in
    --prefix) [ $# -ge 2 ] || { usage >&2; exit 2; }; prefix=$2; shift 2 ;;
    --prefix=*) prefix=${1#--prefix=}; shift ;;
    --uninstall) mode=uninstall; shift ;;
    -h | --help) usage; exit 0 ;;
    *) echo "install.sh: unknown option '$1'" >&2; usage >&2; exit 2 ;;
  esac
done

case $prefix in
  '' ) echo "install.sh: --prefix takes a folder" >&2; exit 2 ;;
  *[\"\`\$\\%\|]* )
    # The menu entry's Exec line would need these escaped; a plain folder name is asked for instead.
    echo "install.sh: the folder '$prefix' has a character the menu entry cannot carry (\" \` \$ \\ % |)" >&2; exit 2 ;;
esac
mkdir -p "$prefix"
prefix=$(cd "$prefix" && pwd)
share=$prefix/share
sizes="16 24 32 48 64 128 256 512"

refresh() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$share/applications" 2>/dev/null || true
  if [ -d "$share/icons/hicolor" ]; then
    touch "$share/icons/hicolor"
    command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$share/icons/hicolor" 2>/dev/null || true
  fi
}

if [ "$mode" = uninstall ]; then
  rm -rf "$prefix/lib/threefold" "$share/doc/threefold"
  rm -f "$prefix/bin/threefold" "$share/applications/$app.desktop" "$share/metainfo/$app.metainfo.xml" "$share/man/man6/threefold.6.gz"
  for s in $sizes; do rm -f "$share/icons/hicolor/${s}x$s/apps/$app.png"; done
  refresh
  echo "Threefold is removed from $prefix (the saves in ${XDG_DATA_HOME:-$HOME/.local/share}/threefold are kept)."
  exit 0
fi

[ -x "$here/lib/threefold/Threefold" ] || { echo "install.sh: run it from the unpacked folder (no lib/threefold/Threefold beside it)" >&2; exit 1; }

mkdir -p "$prefix/lib" "$prefix/bin" "$share/applications" "$share/metainfo" "$share/man/man6" "$share/doc"
# A fresh copy of the program: nothing of an older version stays beside it.
rm -rf "$prefix/lib/threefold.new"
cp -R "$here/lib/threefold" "$prefix/lib/threefold.new"
rm -rf "$prefix/lib/threefold"
mv "$prefix/lib/threefold.new" "$prefix/lib/threefold"
ln -sf ../lib/threefold/Threefold "$prefix/bin/threefold"

# The menu cannot count on PREFIX/bin being on its path: the entry names the program by its full path.
sed -e "s|^Exec=threefold\$|Exec=\"$prefix/bin/threefold\"|" -e "s|^TryExec=threefold\$|TryExec=$prefix/bin/threefold|" \
  "$here/share/applications/$app.desktop" >"$share/applications/$app.desktop"
cp "$here/share/metainfo/$app.metainfo.xml" "$share/metainfo/"
cp "$here/share/man/man6/threefold.6.gz" "$share/man/man6/"
rm -rf "$share/doc/threefold"
cp -R "$here/share/doc/threefold" "$share/doc/threefold"
for s in $sizes; do
  mkdir -p "$share/icons/hicolor/${s}x$s/apps"
  cp "$here/share/icons/hicolor/${s}x$s/apps/$app.png" "$share/icons/hicolor/${s}x$s/apps/"
done
refresh

echo "Threefold @VERSION@ is installed in $prefix: start it from the menu, or with $prefix/bin/threefold."
case ":$PATH:" in
  *":$prefix/bin:"*) ;;
  *) echo "($prefix/bin is not on your PATH, so the command needs its full name until it is.)" ;;
esac
